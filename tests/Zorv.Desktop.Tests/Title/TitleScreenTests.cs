/*
 * Walks the title screen through its flows inside the test process: start, asset check, skip,
 * cache clear and reboot. Each test boots until the title timeline plays, invokes button events
 * directly and steps frames until a condition holds, then compares the scene, the dialogs and the
 * calls the host received. A saved flag decides whether a start downloads silently or asks first.
 * A restart is recognised by the bridge being a different object, since the title scene looks the
 * same before and after.
 */
using Zorv.Core.Services;
using Zorv.Data.SaveFile;
using Zorv.Desktop.Host;
using Zorv.Game;
using Zorv.Game.Title;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;
using static Zorv.Desktop.Tests.Title.TitleSystem;

namespace Zorv.Desktop.Tests.Title;

/// <summary>The title screen over the built content: its start, asset check, skip and cache-clear flows, stepped by frames.</summary>
[Collection(DesktopPlatformCollection.Name)]
public sealed class TitleScreenTests
{
    private const string Title = "$/Root/Title";
    private const string Blank = "$/Root/Blank";

    /// <summary>
    /// An executing title scene is not enough, as its timeline may not run yet. The splash is
    /// returned only once the director plays, which the skip and start button checks depend on.
    /// </summary>
    private static UISplash BootToTitle(TitleSystem system)
    {
        system.StepUntilExecuting(Title);
        var splash = Single<UISplash>();
        system.StepUntil(() => splash.TitleDirector!.State == Platform.Engine.Timeline.DirectorState.Playing);
        return splash;
    }

    /// <summary>
    /// Reads the command names by reflection, so a command added to the class is covered without a
    /// change here. Each public static field there must hold a string, or the cast fails while this
    /// test class is being initialised.
    /// </summary>
    private static readonly HashSet<string> NativeCommandNames =
        [.. typeof(NativeApi).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static).Select(f => (string)f.GetValue(null)!)];

    private static void WaitForStartButton(TitleSystem system, UISplash splash) => system.StepUntil(() => splash.TouchStartButton!.ActiveSelf);

    [Fact]
    public void The_start_hook_subscribes_the_game_requests_and_subscribes_them_again_after_a_reboot()
    {
        using var system = new TitleSystem();
        string[] requests = [ZorvProjectNativeApi.Battle, ZorvProjectNativeApi.GachaEffect, ZorvProjectNativeApi.OpeningMovie, ZorvProjectNativeApi.DownloadAsset];
        // The bridge also takes the host's plain commands; of the web-view requests it takes exactly these.
        string[] WebViewRequests() => [.. Bridge.SubscribeInfoNameTable.Keys.Where(k => !NativeCommandNames.Contains(k)).Order(StringComparer.Ordinal)];
        system.StepUntilExecuting(Title);
        // Both sides are sorted ordinally, so the order of subscription does not matter, but a
        // missing or an additional request fails.
        Assert.Equal(requests.Order(StringComparer.Ordinal), WebViewRequests());

        var before = Bridge;
        system.Host.Native(NativeApi.Reboot);
        // The title is still executing when the reboot is asked for, so that condition alone would
        // hold at once. Waiting for another bridge object makes sure that the subscriptions
        // checked next belong to the restarted system.
        system.StepUntil(() => !ReferenceEquals(Bridge, before) && IsExecuting(Title));
        Assert.Equal(requests.Order(StringComparer.Ordinal), WebViewRequests());
    }

    /// <summary>
    /// The first number of the setting drives the music and the second the title call: "1,0" gives
    /// volumes 1 and 0. The mixed cases would expose the two being swapped.
    /// </summary>
    [Theory]
    [InlineData("1,1", 1f, 1f)]
    [InlineData("0,0", 0f, 0f)]
    [InlineData("1,0", 1f, 0f)]
    [InlineData("0,1", 0f, 1f)]
    public void Music_and_title_call_follow_the_host_settings_and_the_silent_call_is_still_waited_for(string settings, float music, float voice)
    {
        using var system = new TitleSystem(settings);
        var splash = BootToTitle(system);
        Assert.Equal((music, voice), (splash.MusicSource!.Volume, splash.TitleCall!.Volume));
        WaitForStartButton(system, splash);

        Assert.Equal(1, ButtonOf(splash, "TouchStart").OnClick.PersistentListenerCount);
        ButtonOf(splash, "TouchStart").OnClick.Invoke();
        // No frame is stepped between the click and this check, so the button has to hide within
        // the click itself.
        Assert.False(splash.TouchStartButton!.ActiveSelf);
        system.StepUntil(() => splash.TitleCall.IsPlaying || splash.TitleCall.Clip is not null);
        var clip = splash.TitleCall.Clip!;
        var frames = system.StepUntil(() => system.Host.Received.Contains(NativeApi.RequestHttpGet + ":/api/unity/getAssetVersion?type=android&ver=1.0.0"));
        // The count starts only after the step in which the clip was found, so one frame is taken
        // off the expected time. The rest, clip length plus tail, must pass before the version
        // request even at volume 0.
        Assert.True(frames * Frame >= clip.Length + UISplash.TitleCallTail - Frame, $"the asset check began {frames} frames after the {clip.Length} s call");
        Assert.False(splash.MusicSource.IsPlaying);
    }

    [Fact]
    public void The_first_start_pre_downloads_silently_and_hands_over_only_once_the_next_app_scene_executes()
    {
        using var system = new TitleSystem();
        var splash = BootToTitle(system);
        // The flag being unset is the precondition for the silent path; the test of the full check
        // sets it by hand.
        Assert.False(App.SaveData!.IsAllDownloadSuccessOnce);
        WaitForStartButton(system, splash);
        ButtonOf(splash, "TouchStart").OnClick.Invoke();

        var asked = false;
        // The condition doubles as a probe: each time it is evaluated it records whether a dialog
        // is open, so one that appears and closes again on the way is still noticed.
        system.StepUntil(() =>
        {
            asked |= SystemProbe.TopmostDialog() is not null;
            return App.CurrentAppScene?.Path == Blank;
        });
        Assert.False(asked);
        // At this moment the next scene is the current one but does not execute yet. The host must
        // not be told to change over until it does, which the checks below confirm in that order.
        Assert.False(IsExecuting(Blank));
        Assert.DoesNotContain(NativeApi.ChangeNextViewController, system.Host.Received);
        system.StepUntil(() => system.Host.Received.Contains(NativeApi.ChangeNextViewController));
        Assert.True(IsExecuting(Blank));
        // Leaves time for a repeated call to show before the single one is asserted.
        system.Step(120);
        Assert.Single(system.Host.Received, NativeApi.ChangeNextViewController);
    }

    [Fact]
    public void A_full_check_that_is_declined_returns_to_the_title_ready_to_start_again_and_a_confirmed_one_leaves()
    {
        using var system = new TitleSystem();
        var splash = BootToTitle(system);
        // Makes this start count as a later one, which asks for confirmation instead of
        // downloading silently.
        App.SaveData!.IsAllDownloadSuccessOnce = true;
        WaitForStartButton(system, splash);
        ButtonOf(splash, "TouchStart").OnClick.Invoke();

        Assert.Equal("ConfirmDialog", SystemProbe.NameOf(system.Press("Cancel")));
        system.StepUntil(() => splash.TouchStartButton!.ActiveSelf);
        // Some more frames show that the title stays in its display state and does not move on
        // after the refusal.
        system.Step(30);
        Assert.True(splash.StateMachine.CheckState(Zorv.Core.Hash.HashUtils.Create("State_Display")));
        Assert.True(IsExecuting(Title));
        Assert.DoesNotContain(NativeApi.ChangeNextViewController, system.Host.Received);

        ButtonOf(splash, "TouchStart").OnClick.Invoke();
        system.Press("Decision");
        // Keeps stepping until the hand-over, pressing a dialog only when it is ready to take the
        // press.
        system.StepUntil(() =>
        {
            // After the automatic retries the user is asked; this one always tries again.
            if (SystemProbe.TopmostDialog() is { } retry && SystemProbe.IsReady(retry)) SystemProbe.Press("Decision");
            return system.Host.Received.Contains(NativeApi.ChangeNextViewController);
        });
        Assert.True(IsExecuting(Blank));
    }

    [Fact]
    public void A_first_start_whose_pre_download_fails_uncovers_the_title_and_shows_the_start_prompt_again()
    {
        // The fault rule makes requests under /api/ fail with status 500, so the asset version
        // cannot be fetched and the first start ends in a dialog.
        using var system = new TitleSystem("1,1", "--server-faults=/api/*=500");
        var splash = BootToTitle(system);
        WaitForStartButton(system, splash);
        ButtonOf(splash, "TouchStart").OnClick.Invoke();

        // The asset version cannot be had; the user gives up when asked.
        system.Press("Cancel");
        system.StepUntil(() => splash.TouchStartButton!.ActiveSelf);
        system.Step(30);
        // The fade must have opened again; otherwise the start prompt would be active behind a
        // covered screen.
        Assert.True(ServiceLocator.Get<IUIFadeRepository>()!.IsFadeIn());
        Assert.True(splash.StateMachine.CheckState(Zorv.Core.Hash.HashUtils.Create("State_Display")));
        Assert.True(IsExecuting(Title));
        Assert.DoesNotContain(NativeApi.ChangeNextViewController, system.Host.Received);
    }

    [Fact]
    public void Skip_jumps_behind_a_colour_fade_to_the_next_skip_frame_and_does_nothing_past_the_last()
    {
        using var system = new TitleSystem();
        var splash = BootToTitle(system);
        var director = splash.TitleDirector!;
        var fades = ServiceLocator.Get<IUIFadeRepository>()!;
        Assert.False(splash.TouchStartButton!.ActiveSelf);

        // Pressed twice with no frame between. The fade must be under way afterwards, and the
        // landing range checked below has to hold in spite of the second press.
        ButtonOf(splash, "SkipButton").OnClick.Invoke();
        ButtonOf(splash, "SkipButton").OnClick.Invoke();
        Assert.False(fades.IsFadeEnd());
        system.StepUntil(() => director.CurrentFrame >= splash.TimeLineSkipController!.Frames[^1]);
        Assert.True(splash.TouchStartButton.ActiveSelf);
        system.StepUntil(fades.IsFadeEnd);
        // The timeline goes on while the fade finishes, so the frame may lie up to 40 past the
        // last skip frame. If that were 300, 300 to 340 would pass.
        Assert.InRange(director.CurrentFrame, splash.TimeLineSkipController!.Frames[^1], splash.TimeLineSkipController.Frames[^1] + 40);

        var frame = director.CurrentFrame;
        ButtonOf(splash, "SkipButton").OnClick.Invoke();
        // Past the last skip frame a press starts no fade, and the next step moves the timeline by
        // exactly one frame, as in normal play.
        Assert.True(fades.IsFadeEnd());
        system.Step();
        Assert.Equal(frame + 1, director.CurrentFrame);
    }

    [Theory]
    [InlineData("Cancel")]
    [InlineData("Decision")]
    public void Cache_clear_asks_first_and_only_when_confirmed_wipes_the_cache_and_version_tells_the_host_and_restarts(string answer)
    {
        using var system = new TitleSystem();
        var splash = BootToTitle(system);
        var saves = ServiceLocator.Get<ISaveFileSaveLoader>()!;
        // Puts a saved version and a cached file in place, so that both the clearing and the
        // keeping can be observed.
        saves.Save(ZorvComSaveFileName.DownloadAssetVersion, new DownloadAssetVersionSaveData { DownloadAssetVersion = "1.0.0" });
        var cached = Path.Combine(system.Platform.Platform.Assets.CacheRoot, "probe.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.WriteAllText(cached, "kept until a confirmed clear");
        var bridge = Bridge;

        ButtonOf(splash, "CacheClearButton").OnClick.Invoke();
        Assert.Equal("ConfirmDialog", SystemProbe.NameOf(system.Press(answer)));
        // Gives a confirmed clear time to finish, and a cancelled one time to show that nothing is
        // removed.
        system.Step(30);
        if (answer == "Cancel")
        {
            Assert.True(File.Exists(cached));
            Assert.True(saves.IsFileExist(ZorvComSaveFileName.DownloadAssetVersion));
            Assert.DoesNotContain(NativeApi.ClearCache, system.Host.Received);
            Assert.Null(SystemProbe.TopmostDialog());
            Assert.Same(bridge, Bridge);
            return;
        }
        Assert.False(File.Exists(cached));
        Assert.False(saves.IsFileExist(ZorvComSaveFileName.DownloadAssetVersion));
        Assert.Contains(NativeApi.ClearCache, system.Host.Received);
        // The clear is done but the restart is not: the same bridge is still in place and the
        // title executes until the alert is confirmed.
        Assert.True(ServiceLocator.Get<ISaveFileSaveLoader>() is not null && IsExecuting(Title) && ReferenceEquals(bridge, Bridge));
        Assert.Equal("AlertDialog", SystemProbe.NameOf(system.Press("Decision")));
        system.StepUntil(() => !ReferenceEquals(Bridge, bridge) && IsExecuting(Title));
        // Leaves the cache root in place whether or not the clear removed it; the call does
        // nothing if the folder exists.
        Directory.CreateDirectory(system.Platform.Platform.Assets.CacheRoot);
    }
}
