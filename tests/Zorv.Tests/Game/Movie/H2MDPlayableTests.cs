/*
 * Checks that an H2MD timeline clip drives the movie player bound to its track. The constructor
 * builds a three-second timeline with one clip from 0.5 to 1.5, and a loaded but inactive player,
 * so any showing, playing or hiding seen later comes from the clip. Tests then step the world and
 * read the player's state.
 */
using Platform.Engine.Objects;
using Platform.Engine.Timeline;
using Zorv.Game.Movie;

namespace Zorv.Tests.Game.Movie;

public sealed class H2MDPlayableTests : IDisposable
{
    private readonly MovieWorld world = new();
    private readonly TimelineDirector director;
    private readonly TestPlayer player;

    public H2MDPlayableTests()
    {
        // Registered before the parse, because the JSON refers to the track and the clip's asset
        // by the type name H2MD.
        H2MDPlayableTrack.Register(TimelineTypeRegistry.Of(world.World));
        var timeline = TimelineAsset.Parse("""
            { "duration": 3.0, "tracks": [ { "type": "H2MD", "name": "cutin",
                "clips": [ { "start": 0.5, "duration": 1.0, "asset": { "type": "H2MD" } } ] } ] }
            """, "cutin");
        player = world.AddPlayer("CutIn");
        player.Load(TestMovie.Asset(10));
        player.EngineObject.SetActive(false);
        director = new EngineObject("Director").AddComponent<TimelineDirector>();
        director.Asset = timeline;
        director.SetBinding("cutin", player.EngineObject);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_clip_shows_and_plays_the_player_at_the_clip_time_and_hides_it_after()
    {
        director.Play();
        var shown = new List<(bool Active, int Frame)>();
        for (var i = 0; i < 8; i++)
        {
            world.Step(0.25f);
            // Frames follow from clip time at 10 a second: timeline 0.75 is clip time 0.25, so
            // frame 2, and 1.25 gives frame 7. At 1.5 the player is already hidden, so the clip's
            // end is exclusive.
            shown.Add((player.EngineObject.ActiveSelf, player.IsPlaying ? player.MovieFrame : -1));
        }

        // Timeline 0.25 .. 2.0: the clip covers 0.5 up to 1.5, local time 0 up to 1.
        Assert.Equal([(false, -1), (true, 0), (true, 2), (true, 5), (true, 7), (false, -1), (false, -1), (false, -1)], shown);
        Assert.Equal(0f, player.Current);
    }

    [Fact]
    public void Pausing_the_timeline_hides_and_stops_the_player()
    {
        director.Play();
        world.Step(0.25f, 3);
        Assert.True(player.IsPlaying);

        // No step follows, so the pause itself must hide and rewind the player.
        director.Pause();

        Assert.False(player.EngineObject.ActiveSelf);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Current);
    }

    [Fact]
    public void Without_a_bound_player_the_clip_does_nothing()
    {
        director.SetBinding("cutin", null);
        director.Play();

        // Four steps reach 1.0, well inside the clip, where a bound player would be visible.
        world.Step(0.25f, 4);

        Assert.False(player.EngineObject.ActiveSelf);
        Assert.False(player.IsPlaying);
    }
}
