/*
 * Plays the opening movie inside the test process and checks what the host receives when it is
 * tapped away, runs to its end, or is entered without a request. A test boots to the title, hands
 * the request to the fake host and steps frames until the movie scene executes. It notes the
 * length of the host's received list at a chosen moment and later looks only at what was added
 * after it. The blank scene is where each flow ends.
 */
using Platform.Engine.Timeline;
using Zorv.Game;
using Zorv.Game.Title;
using Zorv.Shell.Bridge;
using static Zorv.Desktop.Tests.Title.TitleSystem;

namespace Zorv.Desktop.Tests.Title;

/// <summary>The host's "playOpeningMovie" request over the built content: the movie app scene, its end or a tap, the answer.</summary>
[Collection(DesktopPlatformCollection.Name)]
public sealed class OpeningMovieTests
{
    private const string Title = "$/Root/Title";
    private const string Blank = "$/Root/Blank";

    private static string Request(string json) => ZorvProjectNativeApi.OpeningMovie + ":" + Host.BootedSystem.Packed(json);

    /// <summary>
    /// Waits in a fixed order: the title must execute before the request is sent, and the movie
    /// object is looked up only once its scene executes. The director may start later than that, so
    /// the method returns only when it is playing, which lets callers count frames from there.
    /// </summary>
    private static UIOpeningMovie RequestAndShow(TitleSystem system, string json = "{\"ignorePause\":0}")
    {
        system.StepUntilExecuting(Title);
        system.Host.WebView(Request(json));
        system.StepUntilExecuting(OpeningMovieRepository.OpeningMovieStatePath);
        var movie = Single<UIOpeningMovie>();
        system.StepUntil(() => movie.MovieDirector!.State == DirectorState.Playing);
        return movie;
    }

    /// <summary>
    /// Gives the host calls received since an earlier count, so that calls from the boot or the
    /// request itself do not disturb the check.
    /// </summary>
    private static List<string> After(TitleSystem system, int count) => [.. system.Host.Received.Skip(count)];

    [Fact]
    public void A_tap_ends_the_movie_at_once_and_a_second_request_while_the_first_is_pending_is_ignored()
    {
        using var system = new TitleSystem();
        system.StepUntilExecuting(Title);
        var sent = system.Host.Received.Count;
        system.Host.WebView(Request("{\"ignorePause\":0}"));
        // Arrives before a frame has handled the first request, and must add no second pause or
        // input call.
        system.Host.WebView(Request("{\"ignorePause\":0}"));
        system.Step();
        Assert.Equal([NativeApi.PauseBGM + ":{\"ignorePause\":0}", NativeApi.EnableUnityInput + ":true"], After(system, sent));
        system.StepUntilExecuting(OpeningMovieRepository.OpeningMovieStatePath);
        var movie = Single<UIOpeningMovie>();
        // The scene can execute before the guard that takes the tap is active, so the tap has to
        // wait for it.
        system.StepUntil(() => movie.TouchGuard!.ActiveSelf);
        Assert.True(movie.SkipButton!.ActiveSelf);

        sent = system.Host.Received.Count;
        var guard = movie.TouchGuard!.GetComponent<Zorv.Game.Widgets.UITapEventListener>()!;
        Assert.Equal(1, guard.onClick.PersistentListenerCount);
        guard.onClick.Invoke();
        // Checked without stepping a frame: the click itself stops the director and hides the
        // guard.
        Assert.Equal(DirectorState.Stopped, movie.MovieDirector!.State);
        Assert.False(movie.TouchGuard!.ActiveSelf);
        system.StepUntil(() => system.Host.Received.Contains(NativeApi.Success));
        // Past where the movie would have ended by itself: still one answer.
        system.Step(400);
        Assert.Equal([NativeApi.ResumeBGM, NativeApi.Success], After(system, sent).Where(c => c is NativeApi.ResumeBGM or NativeApi.Success));
        Assert.True(IsExecuting(Blank));
        Assert.False(Bridge.IsProcessing);
    }

    [Theory]
    [InlineData("1,1", 1f)]
    [InlineData("0,0", 0f)]
    public void The_movie_plays_to_its_end_at_the_host_volumes_and_answers_with_the_redirect(string settings, float volume)
    {
        using var system = new TitleSystem(settings);
        var movie = RequestAndShow(system, "{\"next\":\"http://next/\",\"ignorePause\":1}");
        Assert.Equal((volume, volume), (movie.MusicSource!.Volume, movie.TitleCall!.Volume));
        var sent = system.Host.Received.Count;
        var frames = system.StepUntil(() => system.Host.Received.Contains(NativeApi.SuccessRedirect + ":http://next/"));
        // The count began with the director already playing, so the frames stepped, turned into
        // seconds, must cover its whole duration. A shorter time would mean the answer came before
        // the movie's end.
        Assert.True(frames * Frame >= movie.MovieDirector!.Duration, $"answered after {frames} frames");
        // This request has ignorePause set to 1, and no music resume may reach the host; the tap
        // test sends 0 and expects one.
        Assert.DoesNotContain(NativeApi.ResumeBGM, After(system, sent));
        system.StepUntilExecuting(Blank);
    }

    [Fact]
    public void Entered_without_its_parameter_the_movie_plays_and_leaves_without_answering()
    {
        using var system = new TitleSystem();
        system.StepUntilExecuting(Title);
        // Enters the scene directly, without a host request, so there is nobody to answer.
        App.ChangeAppScene(OpeningMovieRepository.OpeningMovieStatePath, null);
        system.StepUntilExecuting(OpeningMovieRepository.OpeningMovieStatePath);
        Assert.Null(Single<UIOpeningMovie>().Parameters);
        var sent = system.Host.Received.Count;
        system.StepUntilExecuting(Blank);
        // The prefix match also catches an answer that carries text after the command name.
        Assert.DoesNotContain(After(system, sent), c => c.StartsWith(NativeApi.Success, StringComparison.Ordinal));
    }
}
