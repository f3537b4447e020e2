using Zorv.Core.Assets;

namespace Zorv.Debug.Settings;

/// <summary>
/// A developer's own start-up settings, read from the built-in resources when a development build has them. Only
/// <see cref="IsDebugMenuOpened"/> is read here; the rest serve development start-up code.
/// </summary>
public sealed class DevelopUserSetting
{
    public const string FilePath = "DevelopUserSetting";

    /// <summary>The built-in address the resource name stands for.</summary>
    public const string Address = "Local/Resources/" + FilePath + ".asset";

    private static DevelopUserSetting? _instance;

    public string InitState { get; set; } = "";
    public bool IsInitStateEnable { get; set; }
    public bool IsDebugMenuOpened { get; set; }
    public string LoadNativeWebViewUrl { get; set; } = "";
    public bool IsQuestBattleStartOn { get; set; }
    public bool IsEnemySelectBattleStartOn { get; set; }
    public bool IsForceBattleReset { get; set; }
    public string DebugBattleStartState { get; set; } = "";
    public string BattleUserId { get; set; } = "";
    public string BattleQuestId { get; set; } = "";
    public string BattleEnemyIdList { get; set; } = "";

    public static bool IsFileExist() => AddressableUtil.IsAddressExists(Address);

    /// <summary>The resource, loaded once; without it, defaults, kept as well.</summary>
    public static DevelopUserSetting Get() =>
        _instance ??= (IsFileExist() ? AddressableUtil.LoadAsset<DevelopUserSetting>(Address, out _) : null) ?? new DevelopUserSetting();

}
