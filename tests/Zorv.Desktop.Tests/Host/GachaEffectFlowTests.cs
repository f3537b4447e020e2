/*
 * Runs the gacha screen in process through BootedSystem and checks its states, set-up, skip button
 * and answer. The constructor steps until the system is executing; Open then sends a packed
 * request and steps until the screen has its timeline player, and StepUntil presses Decision on
 * dialogs that are ready. Step collects the host's calls in _calls, which grows over the whole
 * test and is where the tests look for the answer. Time moves only by these steps of 1/60 s, so
 * frame counts convert exactly to timeline seconds.
 */
using System.Text.Json;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Presentation.Scene;
using Zorv.Shell.Net;
using Zorv.Core.Services;
using Zorv.Game.Gacha;
using Zorv.Shell.App;
using static Zorv.Desktop.Tests.Host.BootedSystem;

namespace Zorv.Desktop.Tests.Host;

/// <summary>
/// A host "GachaEffect" request over the desktop program's content, in process, with the stand-in answering the
/// network and the test pressing the download's confirmation: the screen runs its states on engine time and answers.
/// </summary>
[Collection(DesktopPlatformCollection.Name)]
public sealed class GachaEffectFlowTests : IDisposable
{
    /// <summary>
    /// Four souls by rarity, then the effect numbers. The first of these selects the stage: 1 gives
    /// Gacha_BG_01, and 42, used further down, gives none. Tests vary this text with Replace, so
    /// its exact spelling matters to them.
    /// </summary>
    private const string Summon = "{\"next\":\"http://page/after\",\"data\":{\"rarities\":[3,5,5,1],\"effects\":[1,2,5],\"isTutorial\":false}}";

    private readonly BootedSystem _system;
    private readonly List<string> _calls = [];

    public GachaEffectFlowTests()
    {
        // The download before the screen reboots the system, which leaves its boot parameter for the next start.
        BootStrap.BootParameter = new BootParameter(ZorvApplication.StartKind.InitState);
        _system = new BootedSystem(p => p.Platform.ServerUrl);
        // The game's start hook subscribes the request.
        StepUntil(() => State().GetProperty("executing").GetBoolean());
    }

    public void Dispose()
    {
        _system.Dispose();
        BootStrap.BootParameter = new BootParameter(ZorvApplication.StartKind.InitState);
    }

    /// <summary>
    /// Run returns only the lines printed since the last call, so exactly one is expected here.
    /// Host calls made during steps have already been collected by Step.
    /// </summary>
    private JsonElement State() => _system.Run("{\"op\":\"state\"}").Single();

    private static IApplication App => ServiceLocator.Get<IApplication>()!;

    /// <summary>
    /// Null before the screen opens and after it is gone; a destroyed screen that the search still
    /// finds is passed over.
    /// </summary>
    private static UIGacha? Screen() =>
        EngineObject.Find(ZorvApplication.SystemObjectName)?.GetComponentsInChildren<UIGacha>(true).FirstOrDefault(ui => ui.IsAlive);

    private void Step(int frames = 1) => _calls.AddRange(HostCalls(_system.Run(BootedSystem.Step(frames))));

    /// <summary>
    /// The condition is tested before each frame, so nothing is stepped when it already holds. The
    /// dialog is pressed only once it reports ready.
    /// </summary>
    private void StepUntil(Func<bool> done, int limit = 3000)
    {
        for (var frames = 0; !done(); frames++)
        {
            Assert.True(frames < limit, "the condition did not hold in time; the host got: " + string.Join(" | ", _calls.TakeLast(10)));
            Step();
            if (State().GetProperty("dialog") is { ValueKind: JsonValueKind.Object } dialog && dialog.GetProperty("ready").GetBoolean())
                _system.Run("{\"op\":\"press\",\"button\":\"Decision\"}");
        }
    }

    /// <summary>Sends the request and steps until the gacha screen has begun.</summary>
    private UIGacha Open(string json)
    {
        _system.Run(WebView("GachaEffect:" + Packed(json)));
        StepUntil(() => Screen() is { TimeLinePlayer: not null });
        return Screen()!;
    }

    [Fact]
    public void The_screen_fades_in_shows_the_summon_fades_out_at_the_timelines_signal_and_answers_the_host()
    {
        var screen = Open(Summon);
        // Filled once per frame and only on a change, so each entry is a state the screen entered,
        // without repeats for the frames it stayed there.
        var states = new List<long>();
        // The frame of the answer, or -1 while there is none. If 900 frames (15 s) pass without
        // one, -1 fails the range check below.
        var answered = -1;
        for (var frame = 0; frame < 900 && answered < 0; frame++)
        {
            if (Screen() is { } live && (states.Count == 0 || states[^1] != live.StateMachine.Current)) states.Add(live.StateMachine.Current);
            Step();
            if (_calls.Any(c => c.Contains("SuccessRedirect(http://page/after)", StringComparison.Ordinal))) answered = frame;
        }

        // The unload state answers and leaves within its frame, so the screen is gone before it can be seen there.
        Assert.Equal([UIGacha.State_FadeIn, UIGacha.State_Display, UIGacha.State_FadeOut], states.SkipWhile(s => s != UIGacha.State_FadeIn));
        // The signal at 7.6 s (frame 456), the fade-out, then the answer six frames on.
        Assert.InRange(answered, 462, 530);
        // "Success" also matches SuccessRedirect, so this rules out a second answer of either
        // kind.
        Assert.Single(_calls, c => c.Contains("Success", StringComparison.Ordinal));
        StepUntil(() => App.CurrentAppScene?.Path == "$/Root/Blank");
    }

    [Fact]
    public void The_screen_sets_up_every_soul_the_rank_up_the_cut_in_and_the_stage_and_puts_the_scene_back_after()
    {
        var screen = Open(Summon);
        Step(60);

        var reference = screen.TimeLinePlayer!.EngineObject!.GetComponent<GachaTimeLineObjectReference>()!;
        // Ten slots exist and the summon has four rarities, so the first four are active and the
        // rest stay off.
        Assert.Equal([true, true, true, true, false, false, false, false, false, false], reference.SoulObjects.Select(s => s!.EngineObject.ActiveSelf));
        Assert.True(reference.HasRankUp);
        Assert.True(reference.ShowCutin);
        var stage = screen.StagePrefab!.EngineObject!.GetComponent<GachaStage>()!;
        Assert.Equal("Gacha_BG_01(Clone)", stage.EngineObject.Name);
        Assert.True(stage.GateObject!.ActiveSelf);
        // Souls 1 and 2 are the rarity-5 ones: 2 and 1 rank-ups, each starting from a lower rarity's effect.
        var souls = reference.SoulObjects.Take(4).Select(s => (s!.BeforeSummonEffect!.Name, s.AfterSummonEffect!.Name));
        // The effect before is the rarity less the rank-ups: 5 - 2 = 3 and 5 - 1 = 4. Souls of
        // rarity 3 and 1 have no rank-up, so both their names agree.
        Assert.Equal([("Summon3", "Summon3"), ("Summon3", "Summon5"), ("Summon4", "Summon5"), ("Summon1", "Summon1")], souls);
        // The screen switches the default camera off and the ambient light to flat; both must be
        // back once the blank scene stands.
        Assert.False(ServiceShortcutsCamera()!.ActiveSelf);
        Assert.Equal(AmbientMode.Flat, PresentationSystem.Current.RenderSettings.AmbientMode);

        StepUntil(() => App.CurrentAppScene?.Path == "$/Root/Blank");
        Assert.True(ServiceShortcutsCamera()!.ActiveSelf);
        Assert.Equal(AmbientMode.Skybox, PresentationSystem.Current.RenderSettings.AmbientMode);
    }

    private static EngineObject? ServiceShortcutsCamera()
    {
        var cameras = ServiceLocator.Get<ICameraRepository>()!;
        return cameras.Get(cameras.DefaultCameraHandle)?.EngineObject;
    }

    [Theory]
    [InlineData(1, new[] { 4.0 })]
    [InlineData(2, new[] { 4.0, 7.5 })]
    // The third routine finds no skip frame after 7.5 s when its turn comes.
    [InlineData(3, new[] { 4.0, 7.5 })]
    public void Each_skip_press_covers_the_screen_and_jumps_once_to_the_skip_frame_after_the_time_it_jumps(int presses, double[] landings)
    {
        var screen = Open(Summon);
        Step(30);
        // The presses all come before the next frame, so their routines are pending together and
        // have to take turns.
        for (var i = 0; i < presses; i++) screen.SkipButton!.OnClick.Invoke();
        var before = screen.TimeLinePlayer!.GetCurrentPlayTime();
        var jumps = new List<double>();
        for (var frame = 0; frame < 90; frame++)
        {
            Step();
            var now = screen.TimeLinePlayer.GetCurrentPlayTime();
            // A normal frame adds about 0.017 s, so more than 0.1 s is a jump. The time read
            // already includes that frame's own advance, which is taken off again: 4.017 becomes
            // 4.0.
            if (now - before > 0.1) jumps.Add(Math.Round(now - 1 / 60.0, 2));
            before = now;
        }

        Assert.Equal(landings, jumps);
        StepUntil(() => _calls.Any(c => c.Contains("SuccessRedirect(http://page/after)", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_skip_press_with_no_skip_frame_ahead_does_nothing()
    {
        var screen = Open(Summon);
        Step(30);
        // Two presses use up the skip frames at 4.0 s and 7.5 s, so none lies ahead for the third.
        screen.SkipButton!.OnClick.Invoke();
        screen.SkipButton.OnClick.Invoke();
        StepUntil(() => screen.TimeLinePlayer!.GetCurrentPlayTime() >= 7.5);
        var fades = ServiceLocator.Get<Zorv.Presentation.UI.IUIFadeRepository>()!;
        Step(20);
        var time = screen.TimeLinePlayer!.GetCurrentPlayTime();
        // Remembered rather than assumed false: 20 frames past 7.5 s is about 7.83 s, after the
        // signal at 7.6 s, so the summon's own fade-out may already be covering the screen.
        var covering = fades.IsFadeOut();

        screen.SkipButton.OnClick.Invoke();
        Step();

        // The time moved by one ordinary frame, so the press caused no jump.
        Assert.Equal(time + 1 / 60.0, screen.TimeLinePlayer.GetCurrentPlayTime(), 3);
        Assert.Equal(covering, fades.IsFadeOut());
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_tutorial_summon_clears_the_web_texture_cache_before_it_answers(bool tutorial, int cachedAfter)
    {
        Open(Summon.Replace("\"isTutorial\":false", $"\"isTutorial\":{(tutorial ? "true" : "false")}", StringComparison.Ordinal));
        var cache = (WebTextureRepository)ServiceLocator.Get<IWebTextureRepository>()!;
        // Not awaited: the entry has to be in the map as soon as the call returns, whether or not
        // the picture has arrived.
        cache.AddAsync(new Uri(_system.Platform.Platform.ServerUrl, "cdn/Demo/demo.png").ToString(), null, isFullUrl: true, cookie: null, isDisableError: true);
        Assert.Single(cache.WebTextureMap);

        StepUntil(() => _calls.Any(c => c.Contains("SuccessRedirect", StringComparison.Ordinal)));

        Assert.Equal(cachedAfter, cache.WebTextureMap.Count);
    }

    [Fact]
    public void An_unknown_stage_plays_the_summon_without_one_and_still_answers()
    {
        var screen = Open(Summon.Replace("[1,2,5]", "[42,1,0]", StringComparison.Ordinal));

        Assert.Null(screen.StagePrefab);
        Assert.False(screen.TimeLinePlayer!.EngineObject!.GetComponent<GachaTimeLineObjectReference>()!.ShowCutin);
        StepUntil(() => _calls.Any(c => c.Contains("SuccessRedirect(http://page/after)", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_screen_without_a_summon_leaves_at_once_rather_than_wait()
    {
        // A complete run comes first, so the download and its reboot are over before the screen is
        // entered without a summon.
        Open(Summon);
        StepUntil(() => App.CurrentAppScene?.Path == "$/Root/Blank" && State().GetProperty("executing").GetBoolean());
        GachaRepository.Instance.Entity = null;

        // Enters the screen's scene directly, because a host request would bring a summon with it.
        App.ChangeAppScene(GachaRepository.GachaStatePath, null);
        StepUntil(() => App.CurrentAppScene?.Path == "$/Root/Blank" && Screen() is null && State().GetProperty("executing").GetBoolean());

        Assert.DoesNotContain(_calls, c => c.Contains("Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_timeline_that_stops_unloads_the_screen_at_once_and_answers()
    {
        var screen = Open(Summon);
        Step(60);
        var director = ((TimeLinePlayerBase)screen.TimeLinePlayer!).TimeLineDirector!;
        // Sets the time 0.01 s before the end, less than one frame of about 0.017 s, so the next
        // step runs the timeline out.
        director.Time = director.Duration - 0.01;

        Step(2);
        Assert.Equal(Platform.Engine.Timeline.DirectorState.Stopped, director.State);
        Step(6);

        // Stopping must lead to one answer only, within the eight frames stepped since the time
        // was moved.
        Assert.Single(_calls, c => c.Contains("SuccessRedirect(http://page/after)", StringComparison.Ordinal));
    }
}
