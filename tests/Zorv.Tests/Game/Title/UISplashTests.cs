using Platform.Engine.Objects;
using Zorv.Game.Title;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;

namespace Zorv.Tests.Game.Title;

[Collection(KernelCollection.Name)]
public sealed class UISplashTests : IDisposable
{
    private readonly AssetWorld _world = new([AssetWorld.Template("Local/UI/Other.prefab", AssetWorld.TemplateJson("Other"))]);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Without_title_call_voices_the_start_fails_loudly_after_hiding_the_button()
    {
        // Left inactive so that it does not start: the start routine needs nothing but the asset system.
        var title = new EngineObject("Title");
        title.SetActive(false);
        var splash = title.AddComponent<UISplash>();
        splash.TouchStartButton = new EngineObject("TouchStart");

        splash.OnTouchStartButton();
        Assert.False(splash.TouchStartButton.ActiveSelf);
        // The lookup completes off the frame thread: the bound is in frames and generous.
        for (var frames = 0; !_world.Kernel.Exceptions.Any() && frames < 100_000; frames++) _world.Kernel.Step();
        var error = Assert.Single(_world.Kernel.Exceptions);
        Assert.Contains("\"titlecall\"", error.Message);
    }
}
