/*
 * Tests screen fades: which one is current, which way it points, when its callback runs and how
 * the host drives it. The 2D fades use a manually updated timeline, where time 0 is covered and
 * the end is clear, so fading out runs backwards. The 3D fade plays forwards through a covered
 * centre. Tests give the directors a timeline asset of known length and step the world; the second
 * class sends the same host commands through the real bridge.
 */
using Platform.Engine.Rendering;
using Zorv.Core.Services;
using Platform.Engine.Timeline;
using Zorv.Core.Hash;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Presentation.UI;

[Collection(KernelCollection.Name)]
public sealed class UIFadeTests : IDisposable
{
    private static readonly long Color = HashUtils.Create("Color");
    private static readonly long ChangeImage = HashUtils.Create("ChangeImage");
    private static readonly long Curtain = HashUtils.Create("Curtain");

    /// <summary>
    /// Gone has a row but no template, so it can be asked for but not found.
    /// </summary>
    internal const string Rows = """
    {
      "Config": [ { "Name": "UILayerPath", "Value": "Local/UI/UILayer.prefab" } ],
      "DefaultFade": [
        { "Id": "Color", "Address": "Local/UI/ColorFade.prefab" },
        { "Id": "ChangeImage", "Address": "Local/UI/ChangeImageFade.prefab" },
        { "Id": "Gone", "Address": "Local/UI/NoSuchFade.prefab" },
        { "Id": "Curtain", "Address": "Local/UI/Fade3D.prefab" }
      ]
    }
    """;

    /// <summary>
    /// The director is in Manual mode, so its time moves only when the fade sets it. FADE is
    /// replaced with the full type name; the match is case-sensitive and leaves the object name
    /// "Fade" alone.
    /// </summary>
    internal static string FadeTemplate(Type fade) => """
    {"objects":[{"name":"Fade","transform":{"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}},
      "components":[{"id":1,"type":"Platform.Engine.Timeline.TimelineDirector","fields":{"updateMode":"Manual"}},
        {"id":2,"type":"Platform.Engine.UI.Image"},{"type":"FADE","fields":{"TimeLineDirector":{"ref":1},"Image":{"ref":2}}}]}]}
    """.Replace("FADE", fade.FullName);

    private readonly UIWorld _world = new(
    [
        Template("Local/UI/ColorFade.prefab", FadeTemplate(typeof(UIColorFade))),
        Template("Local/UI/ChangeImageFade.prefab", FadeTemplate(typeof(UIChangeImageFade))),
        Template("Local/UI/Fade3D.prefab", Fade3DTemplate),
    ], Rows);

    /// <summary>A 3D fade: its own camera, a director that plays by itself, the centre at frame 30.</summary>
    private const string Fade3DTemplate = """
    {"objects":[{"name":"Curtain","components":[
      {"id":1,"type":"Platform.Engine.Timeline.TimelineDirector","fields":{"updateMode":"GameTime","wrapMode":"Hold"}},
      {"id":2,"type":"Platform.Engine.Rendering.Camera","fields":{"RenderType":"Overlay"}},
      {"type":"Zorv.Presentation.UI.UIFade3D","fields":{"TimeLineDirector":{"ref":1},"UnityCamera":{"ref":2},"CenterFrame":30}}]}]}
    """;

    private readonly UIFadeRepository _fades;

    public UIFadeTests()
    {
        // The templates contain timeline directors, so these types are registered before the
        // repository starts and the fades are loaded.
        TimelineComponents.RegisterAll(_world.World.World.ComponentTypes);
        _fades = _world.Start<IUIFadeRepository, UIFadeRepository>(UIFadeRepositoryFactory.Create());
        // The templates carry no timeline, so each loaded fade gets one lasting a second; the
        // expected times in the tests rest on that length.
        foreach (var id in new[] { Color, ChangeImage, Curtain }) _fades.Get(id)!.TimeLineDirector!.Asset = new TimelineAsset { Name = "fade", FixedDuration = 1 };
    }

    public void Dispose() => _world.Dispose();

    private UIColorFade ColorFade => (UIColorFade)_fades.Get(Color)!;

    private IUIFadeRepository Fades => _fades;

    private double TimeOf(long id) => _fades.Get(id)!.TimeLineDirector!.Time;

    [Fact]
    public void Before_any_fade_the_screen_reads_uncovered_and_fades_are_hidden_on_the_fade_layer()
    {
        // With no current fade, both "revealed" and "ended" hold, so a caller waiting on either is
        // not held up.
        Assert.True(Fades.IsFadeIn() && Fades.IsFadeEnd());
        Assert.False(Fades.IsFadeOut());
        Assert.Same(_world.Layer.Fade, ColorFade.Transform.Parent);
        Assert.False(ColorFade.EngineObject.ActiveSelf);
        var error = Assert.Throws<KeyNotFoundException>(() => Fades.Get(HashUtils.Create("Gone")));
        Assert.Equal($"fade ui {HashUtils.Create("Gone")} not found please check DefaultFadeData.asset file and set key", error.Message);
    }

    [Fact]
    public void A_timed_fade_runs_on_engine_time_from_its_start_time_and_calls_back_at_its_end()
    {
        var ends = new List<string>();
        // The second argument is how far in to start and the third is the speed. Fading out runs
        // from the end towards 0, so it starts at 1 - 0.25 = 0.75. Three steps of 0.125 s at speed
        // 2 cover exactly that.
        Fades.FadeOut(Color, 0.25f, 2f, () => ends.Add("out"));
        Assert.True(ColorFade.EngineObject.ActiveSelf && Fades.IsFadeOut());
        Assert.Equal(0.75, TimeOf(Color), 3);
        _world.Step(3, 0.125f);
        Assert.Equal(0, TimeOf(Color), 3);
        Assert.Empty(ends);
        // Reaching time 0 does not call back in the same step; the end is noticed one step later.
        _world.Step(1, 0.125f);
        Assert.Equal(["out"], ends);
        Assert.True(ColorFade.EngineObject.ActiveSelf && Fades.IsFadeEnd());

        Fades.FadeIn(Color, 0, 1, () => ends.Add("in"));
        // Fading in runs from 0 up to 1, so ten steps of 0.1 s reach the end and the eleventh
        // calls back. A finished reveal is hidden, whereas a finished cover stays active.
        _world.Step(10, 0.1f);
        Assert.Equal(["out"], ends);
        _world.Step(1, 0.1f);
        Assert.Equal(["out", "in"], ends);
        Assert.False(ColorFade.EngineObject.ActiveSelf);
        Assert.Equal(1, TimeOf(Color), 3);
    }

    [Fact]
    public void Forced_fades_show_their_end_at_once_and_call_a_pending_callback_once()
    {
        var ends = 0;
        Fades.FadeIn(Color, 0, 1, () => ends++);
        // The forced cover interrupts the reveal and calls its pending callback at once. The later
        // steps show that it does not run a second time.
        Fades.FadeOutForce(Color);
        Assert.Equal(1, ends);
        Assert.True(Fades.IsFadeOut());
        Assert.Equal(0, TimeOf(Color));
        _world.Step(5);
        Assert.Equal(1, ends);
        Assert.True(ColorFade.EngineObject.ActiveSelf);

        // A fade out of another fade hides the covering one at once; the new one starts from its own start time.
        Fades.FadeOut(ChangeImage, 0, 1, null);
        Assert.False(ColorFade.EngineObject.ActiveSelf);
        Assert.Equal(1, TimeOf(ChangeImage));

        Fades.FadeEndForce();
        Assert.False(_fades.Get(ChangeImage)!.EngineObject.ActiveSelf);
        // Ending by force hides the fade but keeps it as the current one.
        Assert.Same(_fades.Get(ChangeImage), _fades.CurrentDisplayFade);
    }

    [Fact]
    public void FadeEndForce_drops_the_pending_callback_and_FadeInForce_keeps_it()
    {
        var ends = new List<string>();
        Fades.FadeOut(Color, 0, 1, () => ends.Add("kept"));
        // The screen is revealed immediately, but the callback of the interrupted cover is still
        // pending and runs during the steps that follow.
        Fades.FadeInForce();
        Assert.False(ColorFade.EngineObject.ActiveSelf);
        _world.Step(70);
        Assert.Equal(["kept"], ends);

        Fades.FadeOut(Color, 0, 1, () => ends.Add("dropped"));
        Fades.FadeEndForce();
        _world.Step(70);
        Assert.Equal(["kept"], ends);
    }

    [Fact]
    public void The_host_commands_answer_FadeInEnd_once_per_reveal_and_are_ignored_while_a_request_is_pending()
    {
        var host = _world.Host;
        // Nothing covers the screen yet, so the reveal counts as done and is answered straight
        // away.
        host.Deliver("FadeInCurrent");
        Assert.Equal([("FadeInEnd", "")], host.Sent);

        host.Deliver("FadeOut", "Color");
        Assert.True(Fades.IsFadeOut());
        _world.Step(70);
        host.Deliver("FadeIn", "Color");
        // The second request arrives while the first reveal is running and adds no answer of its
        // own: two messages in all, counting the first one above.
        host.Deliver("FadeIn", "Color");
        _world.Step(70);
        Assert.Equal(2, host.Sent.Count);

        host.Deliver("FadeOutCurrent");
        _world.Step(70);
        host.Deliver("FadeInCurrent");
        _world.Step(70);
        Assert.Equal(3, host.Sent.Count);

        // While the host is marked as processing, both commands are dropped: the screen stays
        // revealed and no answer is sent.
        host.IsProcessing = true;
        host.Deliver("FadeOut", "Color");
        host.Deliver("FadeInCurrent");
        Assert.True(Fades.IsFadeIn());
        Assert.Equal(3, host.Sent.Count);
    }

    [Fact]
    public void The_current_variants_act_only_when_the_current_fade_points_the_other_way()
    {
        var ends = 0;
        // No current fade exists, so there is nothing to run and both callbacks are called at
        // once.
        Fades.FadeInCurrent(0, 1, () => ends++);
        Fades.FadeOutCurrent(0, 1, () => ends++);
        Assert.Equal(2, ends);
        Assert.True(Fades.IsFadeIn());

        Fades.SetCurrentFade(Color);
        Fades.FadeOutCurrentForce();
        Assert.True(Fades.IsFadeOut() && ColorFade.EngineObject.ActiveSelf);
        // The fade already points out, so this repeat changes nothing; the reveal that follows
        // still works.
        Fades.FadeOutCurrentForce();
        Fades.FadeInCurrentForce();
        Assert.True(Fades.IsFadeIn());
        // The forced reveal changes the direction at once, but the object is checked as hidden
        // only after a step.
        _world.Step();
        Assert.False(ColorFade.EngineObject.ActiveSelf);

        Fades.ClearCurrentFade();
        Assert.Null(_fades.CurrentDisplayFade);
    }

    [Fact]
    public void The_change_image_fade_shows_each_image_once_per_cycle_of_covers()
    {
        var fade = (UIChangeImageFade)_fades.Get(ChangeImage)!;
        var texture = Texture2D.Solid(2, 2, new Platform.Engine.Graphics.Color32(0, 0, 0));
        fade.SpriteList = [.. Enumerable.Range(0, 3).Select(i => new Sprite(texture, new Platform.Engine.Rect(0, 0, 2, 2), new(0.5f, 0.5f), name: $"image{i}"))];
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Fades.FadeOutForce(ChangeImage);
            shown.Add(fade.Image!.Sprite!.Name);
            Fades.FadeIn(ChangeImage, 0, 1, null);
            // The image changes only when covering starts; revealing must keep the one already on
            // screen.
            Assert.Equal(shown[^1], fade.Image.Sprite!.Name);
        }
        // The order is not fixed, so the names are sorted before comparing: three covers use three
        // different images.
        Assert.Equal(["image0", "image1", "image2"], shown.Order());
        Fades.FadeOut(ChangeImage, 0, 1, null);
        // The fourth cover begins a new cycle: the list is refilled with three images and one is
        // taken, leaving two.
        Assert.Equal(2, fade.DisplaySpriteList.Count);
    }

    [Fact]
    public void The_colour_fade_takes_its_colour_and_a_2D_fade_keeps_the_fade_guard_down()
    {
        ColorFade.SetColor(1, 1, 1, 1);
        Assert.Equal(new Platform.Engine.Color(1, 1, 1, 1), ColorFade.Image!.Color);
        Fades.FadeOutForce(Color);
        _world.Step();
        Assert.False(Fades.IsDisplay3DFade());
        Assert.False(_world.Layers.GetFadeGuard().EngineObject.ActiveSelf);
    }

    [Fact]
    public void A_3D_fade_runs_its_director_by_itself_and_the_fade_guard_is_up_while_it_is_shown()
    {
        var curtain = (UIFade3D)_fades.Get(Curtain)!;
        var guard = _world.Layers.GetFadeGuard().EngineObject;
        Assert.Null(curtain.Transform.Parent);
        // Centre frame 30 is 0.5 s, which means 60 timeline frames per second.
        Assert.Equal(0.5, curtain.CenterTime);
        var baseCamera = new Platform.Engine.Objects.EngineObject("Main").AddComponent<Camera>();
        Fades.PushFadeCamera(baseCamera);
        // Pushing the same camera again must not stack the fade camera twice.
        Fades.PushFadeCamera(baseCamera);
        Assert.Equal([curtain.UnityCamera!], baseCamera.Stack);

        var ends = new List<string>();
        // Covering runs forwards from 0 to the centre at 0.5, which takes 0.25 s at speed 2. Ten
        // steps of 0.02 s reach only 0.4; the next ten pass the centre, and the time must then
        // rest at exactly 0.5.
        Fades.FadeOut(Curtain, 0, 2, () => ends.Add("covered"));
        Assert.True(guard.ActiveSelf && Fades.IsFadeOut() && Fades.IsDisplay3DFade());
        _world.Step(10, 0.02f);
        Assert.Empty(ends);
        _world.Step(10, 0.02f);
        Assert.Equal(["covered"], ends);
        Assert.Equal(0.5, curtain.TimeLineDirector!.Time);
        _world.Step(5);
        Assert.True(curtain.EngineObject.ActiveSelf && guard.ActiveSelf);

        // Revealing goes on from the centre to the end, 0.5 s at speed 1, and 35 steps give 0.7 s.
        // Only then are the fade hidden and the guard lowered.
        Fades.FadeIn(Curtain, 0, 1, () => ends.Add("uncovered"));
        _world.Step(35, 0.02f);
        Assert.Equal(["covered", "uncovered"], ends);
        Assert.False(curtain.EngineObject.ActiveSelf);
        Assert.False(guard.ActiveSelf);
    }
}

/// <summary>The host's fade commands through the real bridge, answered to a host that records what it receives.</summary>
[Collection(KernelCollection.Name)]
public sealed class UIFadeHostTests : IDisposable
{
    private readonly UIWorld _world = new(
    [
        Template("Local/UI/ColorFade.prefab", UIFadeTests.FadeTemplate(typeof(UIColorFade))),
        Template("Local/UI/ChangeImageFade.prefab", UIFadeTests.FadeTemplate(typeof(UIChangeImageFade))),
    ], UIFadeTests.Rows);

    private readonly Platform.Engine.Host.InMemoryHost _host;
    private readonly UIFadeRepository _fades;

    public UIFadeHostTests()
    {
        TimelineComponents.RegisterAll(_world.World.World.ComponentTypes);
        // Takes out the bridge already registered and puts in the real one before the fade
        // repository starts, so that host commands reach the repository through it.
        ServiceLocator.Remove<Zorv.Shell.Bridge.INativeApplication>();
        ServiceLocator.Add(Zorv.Shell.Bridge.NativeApplicationFactory.Create(_world.World.SystemObject));
        _host = new Platform.Engine.Host.InMemoryHost(_world.World.World.Host);
        _fades = _world.Start<IUIFadeRepository, UIFadeRepository>(UIFadeRepositoryFactory.Create());
        _fades.Get(HashUtils.Create("Color"))!.TimeLineDirector!.Asset = new TimelineAsset { Name = "fade", FixedDuration = 0.5 };
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The message is a command name, optionally followed by a colon and its parameter. The step
    /// lets the bridge pass it on before the test looks at the result.
    /// </summary>
    private void FromHost(string message)
    {
        _host.Send("ZorvSystem", "receiveFromNative", message);
        _world.Step();
    }

    [Fact]
    public void A_reveal_asked_by_the_host_is_answered_FadeInEnd_when_it_ends()
    {
        FromHost("FadeOut:Color");
        Assert.True(((IUIFadeRepository)_fades).IsFadeOut());
        _world.Step(40);
        FromHost("FadeIn:Color");
        // The reveal lasts 0.5 s, so one step after the request it is too early for an answer.
        Assert.DoesNotContain(_host.Received, r => r.Name == UIFadeRepository.FadeInEndCommand);
        _world.Step(40);
        Assert.Equal([(UIFadeRepository.FadeInEndCommand, "")], _host.Received.Where(r => r.Name == UIFadeRepository.FadeInEndCommand));

        // The screen is already clear, so this request is answered without another fade and brings
        // the count to two.
        FromHost("FadeInCurrent");
        Assert.Equal(2, _host.Received.Count(r => r.Name == UIFadeRepository.FadeInEndCommand));
    }
}
