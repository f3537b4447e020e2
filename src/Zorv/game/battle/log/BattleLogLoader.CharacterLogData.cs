namespace Zorv.Game.Battle;

public static partial class BattleLogLoader
{
    /// <summary>One battle character of the page's player or enemy list.</summary>
    public sealed class CharacterLogData : LogData
    {
        private readonly Dictionary<int, int> motionImageIdMap = new();

        /// <summary>
        /// "_motionImageIdMap" holds either a boss's skeleton ("spineId") or the avatar image of each part
        /// category; the latter throws <see cref="FormatException"/> when a key or value is not an integer.
        /// </summary>
        public CharacterLogData(IReadOnlyDictionary<string, object?> logData) : base(logData)
        {
            if (!logData.TryGetValue("_motionImageIdMap", out var value) || value is not IReadOnlyDictionary<string, object?> map) return;
            if (map.TryGetValue("spineId", out var spineId))
            {
                IsBoss = true;
                BossSpineId = spineId switch
                {
                    long id => unchecked((int)id),
                    IReadOnlyDictionary<string, object?> inner when inner.Values.FirstOrDefault() is long id => unchecked((int)id),
                    _ => 0,
                };
                return;
            }
            try
            {
                foreach (var (category, imageId) in map)
                    motionImageIdMap.Add(BattleUtility.Convert<int>(category), BattleUtility.Convert<int>(imageId));
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                throw new FormatException($"\"_motionImageIdMap\" must map distinct integer part categories to integer image ids: {e.Message}", e);
            }
        }

        public bool IsBoss { get; }

        public int BossSpineId { get; }

        /// <summary>Avatar image id by part category; empty for a boss.</summary>
        public IReadOnlyDictionary<int, int> MotionImageIdMap => motionImageIdMap;

        /// <summary>The key the HUD commands name this character by.</summary>
        public string Key => GetValue<string>("_key");
        public string Name => GetValue<string>("_name");
        public int UCharaId => GetValue<int>("_uCharaId");
        public int UMasterId => GetValue<int>("_uMasterId");
        public int MCharaId => GetValue<int>("_mCharaId");
        public int Level => GetValue<int>("_level");

        // Hit points and shields are decimal numbers of any size, kept as text.
        public string Hp => GetValue<string>("_hp");
        public string CurrentHp => GetValue<string>("_currentHp");
        public string Shield => GetValue<string>("_shield");
        public string MaxShield => GetValue<string>("_maxShield");

        public long Sp => GetValue<long>("_sp");
        public long CurrentSp => GetValue<long>("_currentSp");
        public long Cp => GetValue<long>("_cp");
        public long CurrentCp => GetValue<long>("_currentCp");
        public bool EnableCpGauge => GetValue<bool>("_enableCpGauge");

        /// <summary>The icon image id.</summary>
        public string ImageBase => GetValue<string>("_imageBase");
        public string ImagePath => GetValue<string>("_imagePath");
        public int MElementId => GetValue<int>("_mElementId");
        public int MCharaSkinId => GetValue<int>("_mCharaSkinId");
        public int NewLiberationLevel => GetValue<int>("_newLiberationLevel");
        public int AvatarForgingLevel => GetValue<int>("_avatarForgingLevel");
        public int ReincarnationLevel => GetValue<int>("_reincarnationLevel");
        public int ShieldTurn => GetValue<int>("_shieldTurn");
        public int AvatarCount => GetValue<int>("_avatarCount");
        public int DeadCount => GetValue<int>("_deadCount");

        /// <summary>This character is shown as the skeletal actor.</summary>
        public bool ActorFlg => GetValue<bool>("_actorFlg");
        public int SideType => GetValue<int>("_sideType");
        public string Size => GetValue<string>("_size");
        public int VoiceNumber => GetValue<int>("_voiceNumber");
        public string BattleSideLog => GetValue<string>("_battleSideLog");

        /// <summary>This character gets a panel.</summary>
        public bool VisibleFlg => GetValue<bool>("_visibleFlg");

        /// <summary>This character gets the support panel.</summary>
        public bool VisibleSupportCharaFlg => GetValue<bool>("_visibleSupportCharaFlg");
    }
}
