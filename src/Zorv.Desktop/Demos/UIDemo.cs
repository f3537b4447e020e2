using Platform.Engine;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Presentation.UI;

namespace Zorv.Desktop.Demos;

/// <summary>
/// Window demo "--demo ui": the UI layer template with the "Connect" loading indicator, two queued toasts, the
/// "Basic" and "Ring" tap effects where the mouse clicks, a looping sprite animation and a movie UI.
/// </summary>
public static class UIDemo
{
    public const int Width = 450, Height = 800;

    public static void Build(EngineWorld world, PresentationSystem system)
    {
        DemoServices.Start(world);
        DemoServices.AddStage();
        var screen = DemoServices.AddScreen("Local/Demo/UIDemoScreen.prefab");
        screen.GetComponentInChildren<SpriteAnimation>()!.PlaySpriteAnime(null);
        ServiceLocator.Get<IUILoadingRepository>()!.Display(HashUtils.Create("Connect"));
        var toasts = ServiceLocator.Get<IUINotificationRepository>()!;
        toasts.Display("ようこそ！ UI デモです", true);
        toasts.Display("二件目のお知らせが続きます", true);
        new EngineObject("RingTaps").AddComponent<RingTaps>();
    }

    /// <summary>The touch service shows "Basic" under the finger; the ring effect joins it on each new touch.</summary>
    private sealed class RingTaps : Behaviour
    {
        private static readonly long Ring = HashUtils.Create("Ring");

        protected override void Update()
        {
            foreach (var touch in PresentationSystem.Of(World).Touches.Touches)
                if (touch.Phase == TouchPhase.Began) ServiceLocator.Get<IUITapEffectRepository>()!.Display(Ring, touch.Position);
        }
    }
}
