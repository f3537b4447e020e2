/*
 * Checks the senders for textures and audio clips against the embedded server. Textures go through
 * a queue that starts one request at a time, so the order of the callbacks, kept in _textures with
 * their frames, is the main evidence; clips run side by side and gather in _clips. After Start and
 * the sends, AwaitNetwork steps frames of no time until enough answers or dialogs have come.
 * Request counts from the server show whether anything was resent.
 */
using ContentServer;
using Platform.Engine.Audio;
using Zorv.Core.Config;
using Zorv.Presentation.UI;
using Zorv.Shell.Net;
using Zorv.Tests.Core;

namespace Zorv.Tests.Shell.Net;

[Collection(KernelCollection.Name)]
public sealed class MediaSenderTests : IDisposable
{
    private const string Image = "/api/image";
    private const string Clip = "/api/clip";

    private NetWorld _net = null!;
    private readonly List<(string Name, HTTPTextureResponse Response, int Frame)> _textures = [];
    private readonly List<HTTPMediaResponse> _clips = [];

    private NetWorld Start(Dictionary<string, string>? settings = null) => _net = new NetWorld(settings);

    public void Dispose() => _net?.Dispose();

    /// <summary>
    /// Unless isFullUrl is set, the path is joined to the CDN base, which ends in "api/", so
    /// "image?seed=1" arrives at Image. The callback notes the frame it runs in.
    /// </summary>
    private HTTPTextureRequest Texture(string name, string path, bool isDisableError = false, bool isFullUrl = false, string? cookie = null)
    {
        var request = new HTTPTextureRequest(path, cookie, HTTPTextureRequest.Method.GET, r => _textures.Add((name, r, _net.Kernel.FrameCount)), isFullUrl, isDisableError);
        NetWorld.Textures.SendRequestAsync(request, false);
        return request;
    }

    private string[] Answered => _textures.Select(t => t.Name).ToArray();

    [Fact]
    public void Textures_start_one_at_a_time_each_after_the_previous_answer()
    {
        Start();
        Texture("a", "image?seed=1");
        Texture("b", "image?seed=2&w=8");
        Texture("c", "image?seed=3");
        // Sending only queues. One frame then takes out the first request and marks the sender as
        // busy, which leaves two waiting.
        Assert.Equal(3, NetWorld.Textures.ExecHttpRequestQueue.Count);
        _net.Kernel.World.Step(0);
        Assert.Equal(2, NetWorld.Textures.ExecHttpRequestQueue.Count);
        Assert.True(NetWorld.Textures.IsExecHttpSend);
        _net.AwaitNetwork(() => _textures.Count == 3);

        Assert.Equal(["a", "b", "c"], Answered);
        Assert.True(_textures[0].Frame < _textures[1].Frame && _textures[1].Frame < _textures[2].Frame);
        Assert.All(_textures, t => Assert.True(t.Response.IsSuccess()));
        // Only the width is asked for in the query; the height comes out as 16.
        Assert.Equal((8, 16), (_textures[1].Response.GetResponseTexture()!.Width, _textures[1].Response.GetResponseTexture()!.Height));
        Assert.Equal(3, _net.LiveTextures);
    }

    [Fact]
    public void A_failing_texture_is_resent_after_the_ones_queued_behind_it()
    {
        // The interval is 0 because AwaitNetwork moves no frame time, and a longer one would never
        // run out. The rule hits only the first request, so "a" goes behind "b" and "c" and the
        // server sees 3 + 1 requests.
        Start(new() { [ConfigKeys.HttpRetryCount] = "1", [ConfigKeys.HttpRetryIntvlSeconds] = "0" });
        _net.Server.Failures.Set(Image, [FailureRule.Status(404)], times: 1);
        Texture("a", "image?seed=1");
        Texture("b", "image?seed=2");
        Texture("c", "image?seed=3");
        _net.AwaitNetwork(() => _textures.Count == 3);
        Assert.Equal(["b", "c", "a"], Answered);
        Assert.All(_textures, t => Assert.True(t.Response.IsSuccess()));
        Assert.Equal(4, _net.Server.RequestCount(Image));
    }

    public static TheoryData<string, bool> Breakages => new()
    {
        { "image?seed=4", false },
        { "image?broken=1", true },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void With_errors_ignored_a_missing_or_broken_image_is_answered_cancelled_and_the_queue_goes_on(string path, bool broken)
    {
        // A missing image is resent as often as allowed (none here, so the queue order stays plain); a broken one never is.
        Start(new() { [ConfigKeys.HttpRetryCount] = broken ? "2" : "0" });
        if (!broken) _net.Server.Failures.Set(Image, [FailureRule.Status(404)], times: 1);
        Texture("missing", path, isDisableError: true);
        Texture("next", "image?seed=5");
        _net.AwaitNetwork(() => _textures.Count == 2);

        var missing = _textures[0].Response;
        Assert.Equal(["missing", "next"], Answered);
        Assert.True(missing.IsCanceled());
        Assert.False(missing.IsSuccess());
        Assert.Null(missing.FatalErrorException);
        Assert.Null(missing.GetResponseTexture());
        Assert.Equal(broken, missing.IsDataProcessingError());
        Assert.Empty(_net.Dialogs.Calls);
        // One request for each texture: the broken one was not resent although two resends were
        // allowed.
        Assert.Equal(2, _net.Server.RequestCount(Image));
        Assert.Equal(1, _net.LiveTextures);
    }

    [Fact]
    public void The_dialog_of_a_texture_blocks_the_queue_until_it_is_answered()
    {
        Start(new() { [ConfigKeys.HttpRetryCount] = "0" });
        Texture("broken", "image?broken=1");
        Texture("next", "image?seed=5");
        _net.AwaitNetwork(() => _net.Dialogs.Calls.Count == 1);
        // The cut removes the eight characters of " True []", so the rest matches as a prefix
        // whatever error text follows.
        Assert.StartsWith(NetWorld.NetWorkErrorDialog("error:")[..^8], _net.Dialogs.Calls[0]);
        _net.StepSeconds(5);
        Assert.Equal(1, _net.Server.RequestCount(Image));
        Assert.Equal(["Pause"], _net.Loading.Calls);

        _net.Dialogs.LastCallBack!(UIDialogResult.Cancel);
        // Cancel answers within the call, before another frame is stepped; only then does the
        // queue move on to the next texture.
        Assert.Equal(["broken"], Answered);
        Assert.True(_textures[0].Response.IsCanceled());
        _net.AwaitNetwork(() => _textures.Count == 2);
        Assert.True(_textures[1].Response.IsSuccess());
        Assert.Empty(_net.Fades.Calls);
    }

    [Fact]
    public void A_full_url_ignores_the_cdn_base_and_gets_no_cookie_outside_the_allowed_hosts()
    {
        // Neither setting fits the server: success shows that the CDN base was not used, and the
        // server's host is missing from the allowed list, so the cookie must not arrive.
        Start(new() { [ConfigKeys.BaseCDNURL] = "http://127.0.0.1:1/nowhere/", [ConfigKeys.CredentialHosts] = "cdn.example" });
        Texture("full", _net.Url(Image) + "?seed=9", isFullUrl: true, cookie: "session=secret");
        _net.AwaitNetwork(() => _textures.Count == 1);
        Assert.True(_textures[0].Response.IsSuccess());
        Assert.Null(_net.Server.LastRequestHeader(Image, "Cookie"));
    }

    [Fact]
    public void Textures_in_flight_or_queued_when_the_sender_goes_away_are_dropped_without_an_answer()
    {
        Start();
        // The delay keeps the first request open while the sender is disposed; without it the
        // reply could arrive first and be answered.
        _net.Server.Failures.Set(Image, FailureRule.Delay(TimeSpan.FromMilliseconds(200)));
        var inFlight = NetWorld.Textures.SendRequestAsync(new HTTPTextureRequest("image?seed=1", null, HTTPTextureRequest.Method.GET, r => _textures.Add(("in flight", r, 0)), false, false), false);
        Texture("queued", "image?seed=2");
        // This frame starts the first request and leaves the second queued, so that Dispose meets
        // one of each.
        _net.Kernel.World.Step(0);
        _net.AwaitNetwork(() => _net.Server.RequestCount(Image) == 1);
        NetWorld.Textures.Dispose();
        // Waits until the open request has been wound up; the further second then gives a stray
        // callback or resend time to show.
        _net.AwaitNetwork(() => inFlight.IsDisposed);
        _net.StepSeconds(1);
        Assert.Empty(_textures);
        Assert.Equal(1, _net.Server.RequestCount(Image));
        Assert.Equal(0, _net.LiveTextures);
        Assert.Empty(_net.Kernel.Exceptions);
    }

    private HTTPMediaResponse Media(string path, bool isDisableError) =>
        NetWorld.Media.SendRequestAsync(new HTTPMediaRequest(path, null, HTTPMediaRequest.Method.GET, AudioFormat.Mp3, _clips.Add, false, isDisableError), false);

    [Fact]
    public void Clips_arrive_side_by_side_and_a_broken_clip_fails_as_decided()
    {
        Start();
        Media("clip?frames=40", isDisableError: false);
        Media("clip?broken=1", isDisableError: true);
        _net.AwaitNetwork(() => _clips.Count == 2);
        // Clips may finish in either order, so they are found by result and not by index.
        var good = Assert.Single(_clips, c => c.IsSuccess());
        Assert.Equal(AudioFormat.Mp3, good.GetResponseMedia()!.Format);
        var broken = Assert.Single(_clips, c => !c.IsSuccess());
        Assert.True(broken.IsCanceled());
        Assert.Null(broken.GetResponseMedia());
        Assert.Empty(_net.Dialogs.Calls);

        // Without errors ignored the user is asked, with the error text alone, and no fade is forced.
        Media("clip?broken=1", isDisableError: false);
        _net.AwaitNetwork(() => _net.Dialogs.Calls.Count == 1);
        Assert.StartsWith(NetWorld.NetWorkErrorDialog("error:")[..^8], _net.Dialogs.Calls[0]);
        // Decision sends the clip again, which is still broken and opens a second dialog; Cancel
        // then answers it.
        _net.Dialogs.LastCallBack!(UIDialogResult.Decision);
        _net.AwaitNetwork(() => _net.Dialogs.Calls.Count == 2);
        _net.Dialogs.LastCallBack!(UIDialogResult.Cancel);
        Assert.Equal(3, _clips.Count);
        Assert.True(_clips[2].IsCanceled());
        Assert.Equal(["Pause", "Resume", "Pause", "Resume"], _net.Loading.Calls);
        Assert.Empty(_net.Fades.Calls);
        // One for the good clip, one for the ignored one and two for the last: broken data uses
        // none of the two resends allowed by default.
        Assert.Equal(4, _net.Server.RequestCount(Clip));
    }
}
