/*
 * Checks H2MDPlayer inside a stepped world: loading, playback timing, looping, the finish event
 * and ownership of the texture. Load opens the asset's movie and puts its first frame on the
 * texture; from then on each world step of a playing movie shows the frame of the current time and
 * only afterwards advances that time. Most expected numbers follow from that order together with
 * the test movies' 10 frames a second. Stop, disabling and finishing rewind the time to 0 but
 * leave the last picture standing.
 */
using Platform.Engine.Logging;
using Zorv.Game.Movie;

namespace Zorv.Tests.Game.Movie;

public sealed class H2MDPlayerTests : IDisposable
{
    private readonly MovieWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A shown frame is the time before the step times 10, rounded down. In the first row the times
    /// are 0, 0.125, 0.25 and so on, giving 0, 1, 2; the eighth step reaches exactly 1.0, which
    /// wraps to 0, so the ninth shows frame 0 and ends at 0.125. In the last row 2.5 wraps to 0.5,
    /// not to 0: the remainder past the end is kept, which gives frame 5.
    /// </summary>
    public static TheoryData<string, int, bool, float, float, int[], float> Timings => new()
    {
        // what, frames (at 10 a second), loop, speed, delta, frame on the texture after each step, time after the last
        { "loop wraps at 1 s", 10, true, 1f, 0.125f, [0, 1, 2, 3, 5, 6, 7, 8, 0], 0.125f },
        { "after the wrap", 10, true, 1f, 0.125f, [0, 1, 2, 3, 5, 6, 7, 8, 0, 1, 2], 0.375f },
        { "half speed", 10, true, 0.5f, 0.125f, [0, 0, 1, 1, 2], 0.3125f },
        { "double speed", 10, true, 2f, 0.125f, [0, 2, 5, 7, 0, 2], 0.5f },
        { "display faster than the movie", 4, false, 1f, 0.05f, [0, 0, 1, 1, 2, 2, 3], 0.35f },
        { "a frame longer than the movie", 10, true, 1f, 2.5f, [0, 5], 0f },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Playing_shows_the_frame_of_the_time_before_each_advance(string what, int frames, bool loop, float speed, float delta, int[] shown, float finalTime)
    {
        var player = world.AddPlayer();
        player.IsLoop = loop;
        player.Speed = speed;
        player.Load(TestMovie.Asset(frames));
        player.Play();

        var seen = new List<int>();
        foreach (var _ in shown)
        {
            world.Step(delta);
            seen.Add(TestMovie.Shown(world.Graphics, player.MovieTexture!));
            // MovieFrame must agree with the pixels after every step, not only at the end.
            Assert.Equal(seen[^1], player.MovieFrame);
        }

        Assert.True(shown.SequenceEqual(seen), $"{what}: {string.Join(",", seen)}");
        // Rounded to five places because steps of 0.05 have no exact binary form and their sum
        // drifts.
        Assert.Equal(finalTime, player.Current, 5);
        Assert.True(player.IsPlaying, what);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_movie_without_loop_ends_on_its_last_frame_and_finishes_once(bool stopOnDisable)
    {
        var player = world.AddPlayer();
        player.StopOnDisable = stopOnDisable;
        var finished = 0;
        player.OnMovieFinished += () => finished++;
        player.Load(TestMovie.Asset(10));
        player.Play();

        // Eight steps of 0.125 bring the time to exactly 1.0, the end, but the finish comes only
        // with the ninth step, which first puts frame 9 on the texture.
        world.Step(0.125f, 8);
        Assert.Equal(0, finished);
        world.Step(0.125f);

        Assert.Equal(1, finished);
        Assert.Equal(9, TestMovie.Shown(world.Graphics, player.MovieTexture!));
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Current);
        // StopOnDisable decides whether the finish also deactivates the player's object; the event
        // and the rewind happen either way.
        Assert.Equal(!stopOnDisable, player.EngineObject.ActiveSelf);
        world.Step(0.125f, 5);
        Assert.Equal(1, finished);
        Assert.Equal(9, TestMovie.Shown(world.Graphics, player.MovieTexture!));
    }

    [Fact]
    public void A_failing_finished_subscriber_does_not_keep_the_others_or_the_deactivation_from_running()
    {
        var player = world.AddPlayer();
        player.StopOnDisable = true;
        var later = 0;
        // The throwing handler is subscribed first, so the later one and the deactivation run only
        // if each handler's exception is caught on its own.
        player.OnMovieFinished += () => throw new InvalidOperationException("subscriber fault");
        player.OnMovieFinished += () => later++;
        player.Load(TestMovie.Asset(2));
        player.Play();

        // Two frames last 0.2 s: the first step passes the end, the second finishes.
        world.Step(0.5f, 2);

        Assert.Equal(1, later);
        Assert.False(player.EngineObject.ActiveSelf);
        Assert.Contains(world.Log, e => e.Type == LogType.Exception && e.Message.Contains("subscriber fault"));
    }

    /// <summary>
    /// The range is 0 to the duration with both ends allowed. NaN has its own row because it
    /// compares false with both limits, so an ordinary clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void SetMovieTime_is_clamped_to_the_movie(float seconds, float expected)
    {
        var player = world.AddPlayer();
        player.Load(TestMovie.Asset(10));

        player.SetMovieTime(seconds);

        Assert.Equal(1f, player.Duration);
        Assert.Equal(expected, player.Current);
    }

    [Fact]
    public void Without_a_movie_time_and_duration_are_zero_and_play_does_nothing()
    {
        var player = world.AddPlayer();

        // With a duration of 0 the clamp leaves only 0, so the requested 3 seconds are lost.
        player.SetMovieTime(3f);
        player.Play();
        world.Step(0.1f);

        Assert.Equal((0f, 0f), (player.Duration, player.Current));
        Assert.False(player.IsPlaying);
        Assert.False(player.IsLoaded);
        Assert.Null(player.MovieTexture);
    }

    [Fact]
    public void Loading_the_asset_already_loaded_does_nothing()
    {
        var player = world.AddPlayer();
        var asset = TestMovie.Asset(10);
        player.Load(asset);
        player.Play();
        world.Step(0.125f, 3);
        var texture = player.MovieTexture;

        player.Load(asset);

        Assert.Equal(1, player.LoadedCount);
        Assert.Same(texture, player.MovieTexture);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.375f, player.Current);
        // Frame 2 belongs to time 0.25, the time before the third advance, while Current is
        // already 0.375.
        Assert.Equal(2, player.MovieFrame);
    }

    [Fact]
    public void Loading_another_asset_shows_its_first_frame_and_releases_the_old_texture()
    {
        var player = world.AddPlayer();
        player.Load(TestMovie.Asset(10));
        var first = player.MovieTexture!;
        Assert.Equal(0, player.MovieFrame);

        player.Load(TestMovie.Asset(5, tint: 3));

        // Here the old texture is released by the player, and the live count of 1 below shows that
        // nothing else is left behind.
        Assert.True(first.Texture.IsReleased);
        Assert.Equal(0, TestMovie.Shown(world.Graphics, player.MovieTexture!, tint: 3));
        Assert.Equal(2, player.LoadedCount);
        Assert.Equal(0.5f, player.Duration);
        Assert.Equal(1, world.Graphics.LiveTextureCount);

        player.Play();
        world.Step(0.125f, 3);
        // Loading during playback stops and rewinds the player; PlayOnLoad is not set, so the new
        // movie waits on its first frame.
        player.Load(TestMovie.Asset(5, tint: 5));
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Current);
        Assert.Equal(0, TestMovie.Shown(world.Graphics, player.MovieTexture!, tint: 5));
    }

    [Fact]
    public void Stop_rewinds_keeping_the_picture_and_play_starts_again_from_the_beginning()
    {
        var player = world.AddPlayer();
        player.Load(TestMovie.Asset(10));
        player.Play();
        world.Step(0.125f, 5);

        player.Stop();
        // MovieFrame goes to -1 although the texture still shows frame 5, so after a stop it no
        // longer tells what is visible.
        Assert.Equal((0f, -1, false), (player.Current, player.MovieFrame, player.IsPlaying));
        Assert.Equal(5, TestMovie.Shown(world.Graphics, player.MovieTexture!));

        player.Play();
        world.Step(0.125f);
        Assert.Equal(0, TestMovie.Shown(world.Graphics, player.MovieTexture!));
    }

    [Fact]
    public void Play_on_load_and_play_on_enable_start_the_movie_and_disabling_stops_it()
    {
        var onLoad = world.AddPlayer();
        onLoad.PlayOnLoad = true;
        onLoad.Load(TestMovie.Asset(10));
        var onEnable = world.AddPlayer();
        // Set after the component is already enabled, so it is the Load below that starts this
        // player: the flag also takes effect when a movie arrives while the player is enabled.
        onEnable.PlayOnEnable = true;
        onEnable.Load(TestMovie.Asset(10));
        Assert.True(onLoad.IsPlaying);
        Assert.True(onEnable.IsPlaying);
        world.Step(0.125f, 3);

        onLoad.EngineObject.SetActive(false);
        onEnable.EngineObject.SetActive(false);
        Assert.Equal((false, 0f), (onLoad.IsPlaying, onLoad.Current));
        Assert.Equal((false, 0f), (onEnable.IsPlaying, onEnable.Current));

        onLoad.EngineObject.SetActive(true);
        onEnable.EngineObject.SetActive(true);
        // PlayOnLoad needs a new load to start again, whereas PlayOnEnable starts at each
        // activation.
        Assert.False(onLoad.IsPlaying);
        Assert.True(onEnable.IsPlaying);
    }

    [Fact]
    public void Flip_fetches_the_rows_in_reverse_order()
    {
        var player = world.AddPlayer();
        // Set before Load, because Load already fetches the first frame.
        player.IsFlip = true;
        player.Load(TestMovie.Asset(3));

        Assert.False(TestMovie.IsUpright(world.Graphics, player.MovieTexture!));
    }

    [Fact]
    public void Destroying_the_player_releases_its_texture()
    {
        var player = world.AddPlayer();
        player.Load(TestMovie.Asset(3));
        var texture = player.MovieTexture!;

        Platform.Engine.Objects.ObjectBase.Destroy(player.EngineObject);
        // The removal is checked after a step, which lets the world carry out the Destroy.
        world.Step(0.1f);

        Assert.True(texture.Texture.IsReleased);
        Assert.Equal(0, world.Graphics.LiveTextureCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_movie_that_does_not_open_warns_shows_nothing_and_ends_at_once(bool loop)
    {
        var player = world.AddPlayer();
        player.IsLoop = loop;
        var finished = 0;
        player.OnMovieFinished += () => finished++;

        player.Load(H2MDAsset.Create(TestMovie.Pack(3)[..25], "broken"));
        player.Play();
        world.Step(0.1f, 2);

        Assert.Null(player.MovieTexture);
        // A broken asset still counts as loaded: the player keeps it with no texture and a
        // duration of 0. Playing it must finish once even with loop on, since a movie of no length
        // has nothing to repeat.
        Assert.True(player.IsLoaded);
        Assert.Equal(1, player.LoadedCount);
        Assert.Equal(0f, player.Duration);
        Assert.Equal(1, finished);
        Assert.Contains(world.Log, e => e.Type == LogType.Warning && e.Message.Contains("'broken'") && e.Message.Contains("status 6"));
        Assert.DoesNotContain(world.Log, e => e.Type == LogType.Exception);
        Assert.Equal(0, world.Graphics.LiveTextureCount);
    }

    [Fact]
    public void A_missing_asset_leaves_the_player_not_loaded()
    {
        var player = world.AddPlayer();
        player.Load(TestMovie.Asset(3));

        player.Load(null);

        // Null, unlike a broken asset, unloads the player completely.
        Assert.False(player.IsLoaded);
        Assert.Null(player.H2MDAsset);
        Assert.Null(player.MovieTexture);
        Assert.Equal(0, world.Graphics.LiveTextureCount);
    }
}
