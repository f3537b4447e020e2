/*
 * Checks which script text each BattleJavaScript call evaluates in the page, using a fake web view
 * that records evaluations. The view factory and the stored wrapper are static, so the class swaps
 * the factory in its constructor and undoes both in Dispose. Calls are followed by a world step
 * before the evaluations are compared.
 */
using Zorv.Game.Battle;
using Zorv.Game.WebView;
using Zorv.Tests.Core;
using Zorv.Tests.Game.WebView;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class BattleJavaScriptTests : IDisposable
{
    private readonly KernelWorld world = new();
    private readonly FakeWebView view = new();
    private readonly Func<Platform.WebView.IWebView> factory = InAppWebView.ViewFactory;

    public BattleJavaScriptTests() => InAppWebView.ViewFactory = () => view;

    public void Dispose()
    {
        BattleJavaScript.Release();
        InAppWebView.ViewFactory = factory;
        world.Dispose();
    }

    [Fact]
    public void Page_calls_go_to_the_stored_wrapper_only()
    {
        var wrapper = WebViewWrapper.Create(null, "http://127.0.0.1:1/", "unity-web-view", false, false, 1, 1, null, 0);
        // No wrapper is stored yet, so this call has to vanish; it must not be queued and turn up
        // in the final list.
        BattleJavaScript.BattleRestart();
        world.Step();
        Assert.Empty(view.Evaluations);

        BattleJavaScript.SetWebViewWrapper(wrapper);
        BattleJavaScript.BattleRestart();
        BattleJavaScript.BattleRestart(UIBattleSideType.Enemy);
        BattleJavaScript.ExecuteRetire();
        BattleJavaScript.OpenMenuWindow();
        BattleJavaScript.CloseMenuWindow();
        BattleJavaScript.ExecuteContinue();
        BattleJavaScript.ToggleAutoCpButton();
        BattleJavaScript.CharaToggleCpSettingButton("p\"1");
        BattleJavaScript.CallWithArgs("custom", ["a", 3]);
        world.Step();
        BattleJavaScript.Release();
        BattleJavaScript.Call("afterRelease");
        world.Step();

        Assert.Equal([
            "unityBattleRestart()", "unityBattleRestart(2)", "executeRetire()", "openMenuWindow()", "closeMenuWindow()",
            "executeContinue()", "toggleAutoCpButton()", "charaToggleCpSettingButton(\"p\\u00221\")", "custom(\"a\",3)",
        ], view.Evaluations.Select(e => e.Script));
    }
}
