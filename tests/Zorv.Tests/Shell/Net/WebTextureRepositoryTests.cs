/*
 * Runs the web texture cache against a test server and checks what requesters are told, how many
 * downloads are made and which textures stay alive. A test queues requests through Add or WebUtil,
 * then calls AwaitNetwork with the condition it waits for, and only then checks the results. The
 * cache is reached through a static member of NetWorld, while the world and the answer list are
 * fields that xUnit creates afresh for each test and disposes after it.
 */
using ContentServer;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Shell.Net;
using Zorv.Tests.Core;

namespace Zorv.Tests.Shell.Net;

[Collection(KernelCollection.Name)]
public sealed class WebTextureRepositoryTests : IDisposable
{
    private const string Path = "image?seed=7";

    /// <summary>
    /// With no retries, a failure rule set for one request makes that download fail for good, and
    /// the request counts below stay exact.
    /// </summary>
    private readonly NetWorld _net = new(new() { [Zorv.Core.Config.ConfigKeys.HttpRetryCount] = "0" });
    private readonly List<string> _answers = [];

    public void Dispose() => _net.Dispose();

    private static WebTextureRepository Cache => NetWorld.WebTextures;

    /// <summary>
    /// Counted by path without the query, so every seed adds to the same number, and a request
    /// answered with 404 counts too.
    /// </summary>
    private int Downloads => _net.Server.RequestCount("/api/image");

    /// <summary>
    /// The cache is read inside the callback, so the text records whether the texture was there at
    /// the moment of the answer, not when the test checks it.
    /// </summary>
    private void Add(string name, string url = Path, bool isFullUrl = false, bool isDisableError = false) =>
        Cache.AddAsync(url, () => _answers.Add($"{name} {Cache.Get(url)?.UnityTexture is not null}"), isFullUrl, null, isDisableError);

    [Fact]
    public void One_download_answers_every_requester_in_order_and_later_ones_at_once()
    {
        Add("first");
        Add("second");
        Add("third");
        Assert.False(Cache.IsAddAllEnd());
        _net.AwaitNetwork(() => _answers.Count == 3);
        Assert.Equal(["first True", "second True", "third True"], _answers);
        Assert.Equal(1, Downloads);
        var texture = Cache.Get(Path)!;
        Assert.Equal((HashUtils.Create(Path), Path), (texture.UrlKey, texture.Url));

        // This request is left pending with no callback. The next Add must be answered before it
        // returns, since no AwaitNetwork follows.
        Cache.AddAsync("other", null, false, null, true);
        Add("again");
        Assert.Equal("again True", _answers[^1]);
        Assert.Equal(Path, Cache.FinalLoadedUrl);
        Assert.True(Cache.IsAddEnd(Path));
    }

    [Fact]
    public void A_relative_path_and_the_full_url_of_one_image_are_two_entries()
    {
        Add("relative");
        // Both names reach the same image on the server, but entries go by the URL text as passed,
        // hence two downloads.
        Add("full", _net.Url("/api/" + Path), isFullUrl: true);
        _net.AwaitNetwork(() => _answers.Count == 2);
        Assert.Equal(2, Downloads);
        Assert.Equal(2, Cache.WebTextureMap.Count);
        Assert.NotSame(Cache.Get(Path), Cache.Get(_net.Url("/api/" + Path)));
        Assert.True(Cache.IsAddAllEnd());
    }

    [Fact]
    public void A_failed_download_with_errors_ignored_answers_without_texture_and_the_next_request_downloads_again()
    {
        // Only the first request fails. Both requesters share it, and "retry" makes the second
        // request, which gives 2 downloads.
        _net.Server.Failures.Set("/api/image", [FailureRule.Status(404)], times: 1);
        Add("first", isDisableError: true);
        Add("waiting", isDisableError: true);
        _net.AwaitNetwork(() => _answers.Count == 2);
        Assert.Equal(["first False", "waiting False"], _answers);
        Assert.Null(Cache.Get(Path));
        Assert.Empty(_net.Dialogs.Calls);

        Add("retry", isDisableError: true);
        _net.AwaitNetwork(() => _answers.Count == 3);
        Assert.Equal("retry True", _answers[^1]);
        Assert.Equal(2, Downloads);
    }

    [Fact]
    public void A_failed_download_that_does_not_ignore_errors_ends_in_the_fatal_error_dialog()
    {
        _net.Server.Failures.Set("/api/image", [FailureRule.Status(404)], times: 1);
        Add("first");
        _net.AwaitNetwork(() => _net.Dialogs.Calls.Count == 1);
        // Cancelling the first dialog leads to the fatal one, which is therefore Calls[1]. The
        // requester is never answered on this path.
        _net.Dialogs.LastCallBack!(Zorv.Presentation.UI.UIDialogResult.Cancel);
        _net.AwaitNetwork(() => _net.Dialogs.Calls.Count == 2);
        var fatal = HashUtils.Create("FatalError");
        Assert.Equal($"Open {fatal} {fatal} texture not found {Path} False []", _net.Dialogs.Calls[1]);
        Assert.Empty(_answers);
        Assert.Empty(Cache.WebTextureMap);
    }

    [Fact]
    public void ClearCache_while_loading_still_answers_and_drops_the_late_image()
    {
        Add("before");
        // The map empties at once while the download is still running. Its requester later gets
        // "before False", and "after" needs a second download.
        Cache.ClearCache();
        Assert.Empty(Cache.WebTextureMap);
        _net.AwaitNetwork(() => _answers.Count == 1);
        Assert.Equal(["before False"], _answers);
        Assert.Equal(0, _net.LiveTextures);

        Add("after");
        _net.AwaitNetwork(() => _answers.Count == 2);
        Assert.Equal("after True", _answers[^1]);
        Assert.Equal(2, Downloads);
        Cache.ClearCache();
        Assert.Null(Cache.Get(Path));
        Assert.Equal(0, _net.LiveTextures);
    }

    [Fact]
    public void Remove_and_the_end_of_the_lifetime_destroy_the_texture_and_the_entry()
    {
        Add("a");
        Add("b", "image?seed=8");
        _net.AwaitNetwork(() => _answers.Count == 2);
        Assert.Equal(2, _net.LiveTextures);

        Cache.Remove(Path);
        Assert.False(Cache.IsAddEnd(Path));
        Assert.Equal(1, _net.LiveTextures);

        // Ending the AppEnd lifetime must clear the entry that Remove left, taking live textures
        // from 1 to 0.
        KernelWorld.Lifetimes.UnResister(SystemLifeTime.AppEnd);
        Assert.Empty(Cache.WebTextureMap);
        Assert.Equal(0, _net.LiveTextures);
    }

    [Fact]
    public void LoadWebTexture_hands_over_the_texture_object_or_null()
    {
        _net.Server.Failures.Set("/api/image", [FailureRule.Status(404)], times: 1);
        var results = new List<IWebTexture?>();
        WebUtil.LoadWebTexture("image?seed=1", results.Add, "session=1", false, true);
        // A different seed keeps this request apart from the failed one, so results holds null
        // first and then a texture.
        WebUtil.LoadWebTexture("image?seed=2", results.Add, "session=1", false, true);
        _net.AwaitNetwork(() => results.Count == 2);
        Assert.Null(results[0]);
        Assert.Equal("image?seed=2", results[1]!.Url);
        Assert.Equal("session=1", _net.Server.LastRequestHeader("/api/image", "Cookie"));
    }
}
