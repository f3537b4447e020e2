using System.Globalization;

namespace Zorv.Game.Battle;

public static partial class BattleLogLoader
{
    /// <summary>The battle configuration; its avatar part maps are required and read at construction.</summary>
    public sealed class ConfigLogData : LogData
    {
        private const string PlayerPartsKey = "playerMotionPartNameListMapByMLayerPageViewCategoryId";
        private const string EnemyPartsKey = "motionPartNameListMapByMLayerPageViewCategoryId";
        private const string ImageEffectKey = "mCharaImageEffectImageIdMap";

        public ConfigLogData(IReadOnlyDictionary<string, object?> logData) : base(logData)
        {
            PlayerAvatarPartsName = ReadPartNames(logData, PlayerPartsKey);
            EnemyAvatarPartsName = ReadPartNames(logData, EnemyPartsKey);
            UIImageEffect = CreateDic<string, string>(logData.GetValueOrDefault(ImageEffectKey));
        }

        /// <summary>1 for low quality, anything else normal.</summary>
        public int UnityBattleQuality => GetValue<int>("unityBattleQuality");

        /// <summary>Actor animations run at the repeat-mode speed.</summary>
        public bool EnableBattleRepeatMode => GetValue<bool>("enableBattleRepeatMode");

        /// <summary>Replaces "%USERNAME%" in scenarios.</summary>
        public string UserName => GetValue<string>("userName");

        /// <summary>The player actor's avatar slots by part category.</summary>
        public IReadOnlyDictionary<int, IReadOnlyList<string>> PlayerAvatarPartsName { get; }

        /// <summary>The generic enemy actor's avatar slots by part category.</summary>
        public IReadOnlyDictionary<int, IReadOnlyList<string>> EnemyAvatarPartsName { get; }

        /// <summary>The H2MD portrait id by character key; empty when the page sends none.</summary>
        public IReadOnlyDictionary<string, string> UIImageEffect { get; }

        private static Dictionary<int, IReadOnlyList<string>> ReadPartNames(IReadOnlyDictionary<string, object?> logData, string key)
        {
            if (!logData.TryGetValue(key, out var value) || value is not IReadOnlyDictionary<string, object?> map)
                throw new FormatException($"the battle configuration needs \"{key}\" as an object");
            var result = new Dictionary<int, IReadOnlyList<string>>();
            foreach (var (category, names) in map)
            {
                if (!int.TryParse(category, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                    throw new FormatException($"\"{key}\": the part category \"{category}\" is not a decimal integer");
                if (names is not IReadOnlyList<object?> list)
                    throw new FormatException($"\"{key}\": the part names of category {category} are not an array");
                if (!result.TryAdd(id, CreateArray<string>(list)))
                    throw new FormatException($"\"{key}\": the part category {id} is given twice");
            }
            return result;
        }
    }
}
