/*
 * Exercises the timeline players, the repository that creates them from prefabs, and the helpers
 * for tracks and frame skips. Each test gets its player through Create, which adds a prefab to the
 * repository and then gives its director a fresh demo timeline. Time moves only when the test
 * steps the world or sets it directly, so the expected times can be worked out by hand. The
 * panel's active state shows whether the activation track was bound and evaluated.
 */
using Platform.Engine.Objects;
using Platform.Engine.Timeline;
using Platform.Engine.Timeline.Tracks;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Presentation.Scene;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation.UI;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Presentation.Scene;

[Collection(KernelCollection.Name)]
public sealed class TimeLinePlayerTests : IDisposable
{
    private const string Stepped = "Local/TimeLine/Stepped.prefab";
    private const string Automatic = "Local/TimeLine/Automatic.prefab";

    /// <summary>
    /// Builds the prefab JSON by replacing the upper-case words PLAYER and MODE. The director has
    /// id 1 and the player's TimeLineDirector field refers to that id, so the two must stay in
    /// step. The skip frames 120 and 60 are deliberately not in ascending order, which the skip
    /// test relies on.
    /// </summary>
    private static string PlayerTemplate(Type player, string mode) => """
    {"objects":[{"name":"TimeLine","components":[
      {"id":1,"type":"Platform.Engine.Timeline.TimelineDirector","fields":{"updateMode":"MODE"}},
      {"type":"PLAYER","fields":{"TimeLineDirector":{"ref":1}}},
      {"type":"Zorv.Presentation.Scene.TimeLineSkipController","fields":{"frames":[120,60]}}]}]}
    """.Replace("PLAYER", player.FullName).Replace("MODE", mode);

    private readonly UIWorld _world = new(
    [
        Template(Stepped, PlayerTemplate(typeof(ZorvTimeLinePlayer), "Manual")),
        Template(Automatic, PlayerTemplate(typeof(ZorvAutomaticTimeLinePlayer), "GameTime")),
    ]);

    private readonly ITimeLinePlayerRepository _players;
    private readonly EngineObject _panel = new("Panel");

    public TimeLinePlayerTests()
    {
        // The prefabs name their components by type, so both sets of types are registered before a
        // player can be created.
        TimelineComponents.RegisterAll(_world.World.World.ComponentTypes);
        TimeLinePlayerComponents.RegisterAll(_world.World.World.ComponentTypes);
        _players = ServiceLocator.Add(TimeLinePlayerRepositoryFactory.Create(_world.World.SystemObject));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A 2 s timeline at 30 frames a second that shows the panel from 0.5 s to 1.5 s.</summary>
    private static TimelineAsset Timeline() => new()
    {
        Name = "demo",
        FrameRate = 30,
        FixedDuration = 2,
        Tracks = [new ActivationTrack { Name = "PanelTrack", Clips = [new TimelineClip { Start = 0.5, Duration = 1 }] }],
    };

    /// <summary>
    /// The prefab carries no timeline, so one is assigned here; a test that calls the repository
    /// directly has a director without this asset.
    /// </summary>
    private TimeLinePlayerBase Create(string address)
    {
        var player = (TimeLinePlayerBase)_players.Get(_players.Add(address))!;
        player.TimeLineDirector!.Asset = Timeline();
        return player;
    }

    [Fact]
    public void The_stepped_player_binds_plays_clamps_at_the_end_and_holds_while_paused()
    {
        var player = (ZorvTimeLinePlayer)Create(Stepped);
        Assert.Same(_world.World.SystemObject.Transform, player.Transform.Parent);
        Assert.Equal("TimeLine", player.EngineObject.Name);
        var events = new List<string>();
        player.played += _ => events.Add("played");
        player.stopped += _ => events.Add("stopped");

        player.Play(0, [new ITimeLinePlayer.BindInfo { BindTrackName = "PanelTrack", BindObject = _panel }]);
        Assert.Equal(["played"], events);
        // Play evaluates the start time at once: 0 lies before the clip's start at 0.5, so the
        // panel is hidden before a frame has run.
        Assert.False(_panel.ActiveSelf);
        var times = new List<double>();
        for (var i = 0; i < 4; i++)
        {
            _world.Step(1, 0.75f);
            times.Add(player.GetCurrentPlayTime());
        }
        // Steps of 0.75 s give 0.75 and 1.5; the third would reach 2.25 but is clamped to the
        // duration of 2, where the fourth stays too.
        Assert.Equal([0.75, 1.5, 2.0, 2.0], times);
        Assert.True(player.IsEnd());
        Assert.Equal(2, player.GetPlayTime());

        // Null bindings leave the earlier ones in place: the panel is still driven, and it shows
        // at 0.5 because the clip's start counts as inside it.
        player.Play(0.5, null);
        Assert.True(_panel.ActiveSelf);
        player.Pause();
        _world.Step(3, 0.25f);
        Assert.Equal(0.5, player.GetCurrentPlayTime());
        // Pausing holds the time at 0.5 through three frames, yet the reported state remains
        // Playing, so this state can't be used to detect a pause.
        Assert.Equal(DirectorState.Playing, player.GetCurrentState());
        // With false the call does not halt playback but lifts the pause: the next step moves the
        // time from 0.5 to 0.75.
        player.Stop(false);
        _world.Step(1, 0.25f);
        Assert.Equal(0.75, player.GetCurrentPlayTime());

        player.ResetTime(0.25);
        // Two Play calls have raised "played" only once, and "stopped" has been raised by the time
        // ResetTime returns.
        Assert.Equal(["played", "stopped"], events);
        _world.Step(1, 0.25f);
        // The step adds nothing to 0.25, as the player no longer plays, and the panel is hidden
        // because 0.25 lies before the clip.
        Assert.Equal((0.25, false, false), (player.GetCurrentPlayTime(), player.IsPlay, _panel.ActiveSelf));
    }

    [Fact]
    public void The_automatic_player_runs_by_itself_and_ends_with_its_director()
    {
        var player = (ZorvAutomaticTimeLinePlayer)Create(Automatic);
        var stops = 0;
        player.stopped += _ => stops++;
        player.Play(1.0, []);
        Assert.False(player.IsEnd());
        _world.Step(1, 0.5f);
        Assert.Equal(1.5, player.GetCurrentPlayTime(), 3);
        // Stop(false) leaves a running director alone. Two more steps then take it from 1.5 past
        // the end at 2, which raises "stopped" once.
        player.Stop(false);
        Assert.Equal(DirectorState.Playing, player.GetCurrentState());
        _world.Step(2, 0.5f);
        Assert.True(player.IsEnd());
        Assert.Equal(1, stops);

        player.Play(0, null);
        Assert.False(player.IsEnd());
        // Stop(true) ends the playback immediately, without waiting for a frame or for the
        // timeline's end.
        player.Stop(true);
        Assert.True(player.IsEnd());
    }

    [Fact]
    public void Binding_a_track_the_timeline_lacks_raises_and_ends_the_rest_of_the_list()
    {
        var player = Create(Stepped);
        var other = new EngineObject("Other");
        // The bad entry comes first on purpose: the exception leaves the loop before the valid
        // PanelTrack entry is reached, so that track stays unbound.
        var error = Assert.Throws<ArgumentException>(() => player.Bind(
        [
            new ITimeLinePlayer.BindInfo { BindTrackName = "NoSuchTrack", BindObject = other },
            new ITimeLinePlayer.BindInfo { BindTrackName = "PanelTrack", BindObject = _panel },
        ]));
        Assert.Contains("NoSuchTrack", error.Message);
        Assert.Null(player.TimeLineDirector!.GetBinding(player.TimeLineDirector.Asset!.FindTrack("PanelTrack")!));
        Assert.Null(TimeLineUtil.GetTrack<ActivationTrack>(player.TimeLineDirector, "NoSuchTrack"));
        Assert.NotNull(TimeLineUtil.GetTrack<ActivationTrack>(player.TimeLineDirector, "PanelTrack"));
        // The name matches but the track is an ActivationTrack, so asking for another type gives
        // null instead of a cast error.
        Assert.Null(TimeLineUtil.GetTrack<SignalTrack>(player.TimeLineDirector, "PanelTrack"));
        // 15 frames at 30 frames a second make 0.5 s.
        Assert.Equal(0.5, TimeLineUtil.FrameToDuration(player.TimeLineDirector, 15));
    }

    [Fact]
    public void Skips_go_to_the_first_later_frame_in_array_order()
    {
        var player = Create(Stepped);
        var skip = player.GetComponent<TimeLineSkipController>()!;
        var director = player.TimeLineDirector!;
        director.Time = 1.999;
        // 1.999 s times 30 is 59.97, which is cut down to frame 59 and not rounded to 60.
        Assert.Equal(59, director.CurrentFrame);
        director.Time = 10 / 30.0;
        skip.SkipNextFrame();
        // From frame 10 both 120 and 60 are ahead; 120 wins because it comes first in the array,
        // though 60 is nearer.
        Assert.Equal(120, director.CurrentFrame);
        Assert.False(skip.IsNextFrame(0));
        director.Time = 130 / 30.0;
        skip.SkipNextFrame();
        // No entry lies after frame 130, so the skip leaves the time alone.
        Assert.Equal(130, director.CurrentFrame);

        skip.frames = [60];
        director.Time = 1.999;
        Assert.True(skip.IsNextFrame(0));
        skip.frames = [];
        skip.SkipNextFrame();
        // With no skip frames at all the call goes to the end of the timeline, here from 1.999 to
        // 2; this differs from a list whose entries have all been passed.
        Assert.Equal(2, director.Time);
    }

    [Fact]
    public void Players_die_with_their_app_scene_and_unknown_handles_answer_null()
    {
        var handle = _players.Add(Stepped);
        Assert.True(_players.IsAddEnd(handle) && _players.IsAddAllEnd());
        Assert.Null(_players.Get(new Handle(9)));
        Assert.False(_players.IsAddEnd(new Handle(9)));
        // Removing an unknown handle must not throw.
        _players.Remove(new Handle(9));
        // Ending the app state lifetime takes the player with it; the handle is looked up after
        // one more frame.
        KernelWorld.Lifetimes.UnResister(SystemLifeTime.AppStateEnd);
        _world.Step();
        Assert.Null(_players.Get(handle));
    }
}
