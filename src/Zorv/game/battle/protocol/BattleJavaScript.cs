using Zorv.Game.WebView;

namespace Zorv.Game.Battle;

/// <summary>The page calls of a battle: functions the battle page defines, called without waiting for their results.</summary>
public static class BattleJavaScript
{
    private static WebViewWrapper? webviewWrapper;

    public static void SetWebViewWrapper(WebViewWrapper? wrapper) => webviewWrapper = wrapper;

    public static void Release() => webviewWrapper = null;

    public static void Call(string function) => webviewWrapper?.CallJavaScript(function);

    public static void CallWithArgs(string function, IReadOnlyList<object?> args) => webviewWrapper?.CallJavaScript(function, args);

    /// <summary>Lets the page go on after a step that took time.</summary>
    public static void BattleRestart() => Call("unityBattleRestart");

    /// <summary>Lets the page go on once a side's animation reached its cancel point.</summary>
    public static void BattleRestart(UIBattleSideType type) => CallWithArgs("unityBattleRestart", [(int)type]);

    public static void ExecuteRetire() => Call("executeRetire");

    public static void OpenMenuWindow() => Call("openMenuWindow");

    public static void CloseMenuWindow() => Call("closeMenuWindow");

    public static void ExecuteContinue() => Call("executeContinue");

    public static void ToggleAutoCpButton() => Call("toggleAutoCpButton");

    public static void CharaToggleCpSettingButton(string key) => CallWithArgs("charaToggleCpSettingButton", [key]);
}
