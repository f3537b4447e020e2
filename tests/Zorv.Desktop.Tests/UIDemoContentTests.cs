/*
 * Builds the two UI demos on a headless platform and checks what they show as simulated time
 * passes. Each test builds its demo, fetches the repositories from ServiceLocator, and alternates
 * Step with assertions, so every check depends on the total time stepped before it. Items are
 * looked up by the hash of their name.
 */
using Platform.Engine.UI;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Desktop.Demos;
using Zorv.Presentation.UI;

namespace Zorv.Desktop.Tests;

/// <summary>The UI demos on the built content, headless: the content the services build from, and what the demos show.</summary>
[Collection(DesktopPlatformCollection.Name)]
public sealed class UIDemoContentTests
{
    /// <summary>
    /// Advances the world in 1/60 s frames until the requested time is covered; 0.5 s takes about
    /// 30 frames. No real time is waited for.
    /// </summary>
    private static void Step(HeadlessPlatform headless, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60) headless.World.Step(1f / 60);
    }

    [Fact]
    public void The_UI_demo_shows_the_connect_indicator_the_queued_toasts_in_turn_and_a_tap_effect_where_it_is_asked()
    {
        using var headless = new HeadlessPlatform();
        var exceptions = new List<string>();
        // Subscribed before the demo is built, so exceptions logged during the build count too;
        // the assertion at the end reports them.
        headless.World.Log.MessageReceived += e =>
        {
            if (e.Type == Platform.Engine.Logging.LogType.Exception) exceptions.Add(e.Message);
        };
        UIDemo.Build(headless.World, headless.Presentation);
        var loading = (UILoadingRepository)ServiceLocator.Get<IUILoadingRepository>()!;
        var toasts = (UINotificationRepository)ServiceLocator.Get<IUINotificationRepository>()!;
        var taps = (UITapEffectRepository)ServiceLocator.Get<IUITapEffectRepository>()!;
        // The layers draw in this order, later ones over earlier ones; the fade guard covers the fades.
        var layers = ServiceLocator.Get<IUILayerRepository>()!;
        long[] order = [UILayerID.UILayer_UI, UILayerID.UILayer_Modal, UILayerID.UILayer_Dialog, UILayerID.UILayer_Fade, UILayerID.UILayer_Loading, UILayerID.UILayer_Notification, UILayerID.UILayer_Debug, UILayerID.UILayer_TapEffect];
        var indices = order.Select(id => layers.GetLayer(id).GetSiblingIndex()).ToArray();
        // Comparing the indices with their sorted copy proves the order without fixing the
        // numbers, so other siblings may sit between the layers.
        Assert.Equal(indices.Order(), indices);
        // Entries 3 and 4 are the fade and loading layers, and the guard must lie strictly between
        // them: above the fades, yet below the loading indicator.
        Assert.InRange(layers.GetFadeGuard().GetSiblingIndex(), indices[3] + 1, indices[4] - 1);
        Assert.Same(layers.GetLayer(UILayerID.UILayer_Modal), layers.GetModalGuard().Parent);
        Assert.Equal(HashUtils.Create("Connect"), loading.CurrentLoadingId);
        Assert.NotNull(loading.Get(HashUtils.Create("Basic")));
        Assert.NotNull(toasts.Get(HashUtils.Create("NotificationSmall")));

        // The same notification object shows both messages in turn, so this one reference serves
        // for all the checks: the first text at 0.5 s, the second at 3 s, and nothing playing at 6
        // s.
        var toast = (UINotificationBase)toasts.CurrentDisplayNotification!;
        Step(headless, 0.5f);
        Assert.Equal("ようこそ！ UI デモです", toast.text!.Value);
        Assert.True(toast.IsPlay());
        Step(headless, 2.5f);
        Assert.Equal("二件目のお知らせが続きます", toast.text.Value);
        Step(headless, 3f);
        Assert.False(toast.IsPlay());

        var ring = taps.Get(HashUtils.Create("Ring"))!;
        taps.Display(HashUtils.Create("Ring"), new(100, 200));
        Assert.True(ring.EngineObject.ActiveSelf);
        // The tap at (100, 200) must have moved the ring away from its resting position at X zero.
        Assert.NotEqual(0, ring.Transform.LocalPosition.X);
        Assert.Empty(exceptions);
    }

    [Fact]
    public void The_dialogs_demo_opens_the_confirm_dialog_with_the_size_in_the_message_and_the_colour_fade_covers_and_uncovers()
    {
        using var headless = new HeadlessPlatform();
        DialogsDemo.Build(headless.World, headless.Presentation);
        var dialogs = (UIDialogRepository)ServiceLocator.Get<IUIDialogRepository>()!;
        var confirm = dialogs.Get(HashUtils.Create("Confirm"))!;
        Step(headless, 0.5f);
        Assert.Equal("12.50MBのデータをダウンロードします。\nよろしいですか？", confirm.Description!.Value);
        // The guard over the dialog is inactive once the opening has finished, half a second in.
        Assert.False(confirm.TouchGuardOver!.ActiveSelf);
        ((UIConfirmDialog)confirm).OnClickDecision();
        Step(headless, 0.5f);
        Assert.False(confirm.EngineObject.ActiveSelf);

        var fades = (UIFadeRepository)ServiceLocator.Get<IUIFadeRepository>()!;
        var colour = fades.Get(HashUtils.Create("Color"))!;
        var group = colour.GetComponent<CanvasGroup>()!;
        // The forced fade-out gives the fade-in below a fully covered screen to start from.
        fades.FadeOutForce(HashUtils.Create("Color"));
        Step(headless, 0.1f);
        Assert.Equal(1f, group.Alpha, 2);
        fades.FadeIn(HashUtils.Create("Color"), 0, 1, null);
        Step(headless, 0.25f);
        // A wide range around one half proves that the fade is gradual without depending on its
        // exact curve or frame count.
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Step(headless, 0.5f);
        // After 0.75 s in all the fade has ended, and its object is switched off rather than left
        // transparent.
        Assert.False(colour.EngineObject.ActiveSelf);
        Assert.True(fades.IsFadeEnd());
    }
}
