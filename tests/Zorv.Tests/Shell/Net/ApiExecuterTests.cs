/*
 * Runs API requests through the real executer against an embedded content server and checks how
 * each one ends. Start builds the network world and registers a user data container, Run attaches
 * two journal entries to an API and executes it, and AwaitNetwork then steps until the reply has
 * been handled. Tests compare the journal, the stored reply and what the server or host received.
 * Server failure rules have to be set before the request they should affect is run.
 */
using ContentServer;
using Zorv.Core.Services;
using Zorv.Data.Model;
using Zorv.Shell.Bridge;
using Zorv.Shell.Net;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Shell.Net;

[Collection(KernelCollection.Name)]
public sealed class ApiExecuterTests : IDisposable
{
    private const string VersionPath = EmbeddedContentServer.AssetVersionPath;

    /// <summary>
    /// Built by Start and not by a constructor, so a test can pass its own settings. Tests that
    /// only build requests or messages leave it null, hence the null check in Dispose.
    /// </summary>
    private NetWorld _net = null!;
    private readonly List<string> _journal = [];

    private NetWorld Start(Dictionary<string, string>? settings = null)
    {
        _net = new NetWorld(settings);
        // Replies are stored in this container, so it must be registered before an API runs or
        // Stored is read.
        ServiceLocator.Add<IDataModelContainer>(new UserDataOnly());
        return _net;
    }

    public void Dispose() => _net?.Dispose();

    private IApi Run(IApi api)
    {
        // OnEnd is attached before Execute so that no ending can be missed. The journal then shows
        // both the order, OnEnd ahead of the callback, and the cancelled flag each one received.
        api.OnEnd = cancelled => _journal.Add($"end {cancelled}");
        return NetWorld.Apis.Execute(api, cancelled => _journal.Add($"callback {cancelled}"));
    }

    private static DownloadAssetVersionApiRequest VersionQuery()
    {
        var request = new DownloadAssetVersionApiRequest { AppVersion = "1.2.0" };
        request.SetTypeAndroid();
        return request;
    }

    /// <summary>
    /// Null until a reply has been stored, and again after null is set, which is how the tests tell
    /// a stored reply from a dropped one.
    /// </summary>
    private static DownloadAssetVersion? Stored => ServiceLocator.Get<IDataModelContainer>()!.GetUserData<DownloadAssetVersion>();

    [Fact]
    public void The_four_transports_complete_their_api_objects()
    {
        Start();
        var viaSender = Run(VersionQuery().CreateUnityApi());
        _net.AwaitNetwork(() => viaSender.IsEnd);
        Assert.Equal(_net.Server.Domain, Stored!.data!.domain);
        // Clears the first reply; otherwise the domain check after the host request would pass on
        // the old data.
        ServiceLocator.Get<IDataModelContainer>()!.SetUserData<DownloadAssetVersion>(null);

        var viaHost = Run(VersionQuery().CreateApi());
        Assert.Equal(ApiType.NativeWeb, viaHost.ApiType);
        _net.AwaitNetwork(() => viaHost.IsEnd);
        Assert.Contains($"RequestHttpGet({VersionPath}?type=android&ver=1.2.0)", _net.Host.Received);
        Assert.Equal(_net.Server.Domain, Stored!.data!.domain);
        // One request per transport: the count proves that the host path really reached the server
        // and that neither path asked twice.
        Assert.Equal(2, _net.Server.RequestCount(VersionPath));

        var image = new GetWebTextureApiRequest { Url = "image?seed=3&w=4&h=2" };
        var viaTextures = Run(image.CreateApi());
        var clip = new GetWebMediaApiRequest { Url = "clip" };
        var viaMedia = Run(clip.CreateApi());
        // Both are started before the wait, so either may finish first. The journal check still
        // holds, because each API writes the same pair of entries.
        _net.AwaitNetwork(() => viaTextures.IsEnd && viaMedia.IsEnd);
        Assert.Equal((4, 2), (image.UnityTexture!.Width, image.UnityTexture.Height));
        Assert.NotNull(clip.UnityAudio);
        Assert.All([viaSender, viaHost, viaTextures, viaMedia], api => Assert.False(api.IsCanceld));
        Assert.Equal(Enumerable.Repeat(new[] { "end False", "callback False" }, 4).SelectMany(x => x), _journal);
    }

    [Fact]
    public void Cancel_before_the_reply_skips_the_handler_and_ends_cancelled()
    {
        Start();
        var api = Run(VersionQuery().CreateUnityApi());
        // Cancelled before the world steps again. The API still has to be awaited, since its end
        // is reported through OnEnd and the callback with true.
        api.Cancel();
        _net.AwaitNetwork(() => api.IsEnd);
        Assert.True(api.IsCanceld);
        Assert.Null(Stored);
        Assert.Equal(["end True", "callback True"], _journal);
    }

    [Fact]
    public void A_reply_that_does_not_map_ends_the_api_cancelled()
    {
        Start();
        // The redirect makes the version query receive the clip, which cannot be mapped to
        // DownloadAssetVersion, so nothing is stored and the API ends as cancelled although a
        // reply did arrive.
        _net.Server.Failures.Set(VersionPath, FailureRule.Redirect("/api/clip"));
        var api = Run(VersionQuery().CreateUnityApi());
        _net.AwaitNetwork(() => api.IsEnd);
        Assert.True(api.IsCanceld);
        Assert.Null(Stored);
        Assert.Equal(["end True", "callback True"], _journal);
    }

    [Fact]
    public void A_maintenance_reply_is_stored_through_the_sender_and_stops_at_the_host_sender()
    {
        Start();
        _net.Server.Failures.Set(VersionPath, FailureRule.Maintenance());
        var viaSender = Run(VersionQuery().CreateUnityApi());
        _net.AwaitNetwork(() => viaSender.IsEnd);
        // Through the sender a maintenance reply counts as a normal one: it is stored and the API
        // ends with false.
        Assert.True(Stored!.IsMaintenance());

        var viaHost = Run(VersionQuery().CreateApi());
        _net.AwaitNetwork(() => _net.Host.Received.Contains("Maintenance()"));
        // The host was told of the maintenance, yet the API must stay open. The extra seconds give
        // a late ending time to appear, and the journal must still hold only the sender's pair.
        _net.StepSeconds(5);
        Assert.False(viaHost.IsEnd);
        Assert.Equal(["end False", "callback False"], _journal);
    }

    [Fact]
    public void A_texture_missing_with_errors_ignored_ends_cancelled_without_texture()
    {
        // With no retries the 404 is final at once; IsDisableError then has to keep the error
        // dialog from opening.
        Start(new() { [Zorv.Core.Config.ConfigKeys.HttpRetryCount] = "0" });
        _net.Server.Failures.Set("/api/image", FailureRule.Status(404));
        var request = new GetWebTextureApiRequest { Url = "image", IsDisableError = true };
        var api = Run(request.CreateApi());
        _net.AwaitNetwork(() => api.IsEnd);
        Assert.True(api.IsCanceld);
        Assert.Null(request.UnityTexture);
        Assert.Empty(_net.Dialogs.Calls);
    }

    [Fact]
    public void An_api_of_a_transport_that_is_not_built_never_starts_and_never_ends()
    {
        Start();
        var api = new AddressableApi();
        // Execute hands back the same object even when nothing will run it, so a caller waiting on
        // IsEnd would wait forever.
        Assert.Same(api, Run(api));
        _net.StepSeconds(1);
        Assert.False(api.IsEnd);
        Assert.Empty(_journal);
    }

    [Fact]
    public void The_sample_upload_posts_its_json_and_stores_the_reply()
    {
        Start();
        // The non-ASCII name shows that the text survives encoding in both directions.
        var api = Run(new TestWebApiRequest { no = 7, name = "名前" }.CreateApi());
        _net.AwaitNetwork(() => api.IsEnd);
        var stored = ServiceLocator.Get<IDataModelContainer>()!.GetUserData<TestWebApiResult>()!;
        Assert.Equal((0, 7, "名前"), (stored.code, stored.no, stored.name));
        Assert.Equal("application/json", _net.Server.LastRequestHeader("/sample/json/upload", "Content-Type"));
    }

    [Fact]
    public void The_web_hook_message_names_the_sender_the_colour_and_the_text()
    {
        // Each colour channel is clamped to 0..1 and scaled to two hex digits: 1.5 becomes FF, 0.5
        // becomes 127.5 and rounds to 80, and -1 becomes 00.
        Assert.Equal("{\"username\":\"bot\",\"color\":\"FF8000\",\"fields\":[{\"title\":\"\",\"value\":\"hi\"}]}",
            SlackChannel.MessageJson("bot", "hi", new Platform.Engine.Color(1.5f, 0.5f, -1f)));
    }

    [Fact]
    public void The_version_query_needs_a_type()
    {
        Assert.Equal("/api/unity/getAssetVersion?type=android&ver=1.2.0", ((NativeWebApi)VersionQuery().CreateApi()).WebApiUrl);
        // Without a type both factory methods throw while building the request, so nothing is sent
        // and no world is needed here.
        var untyped = new DownloadAssetVersionApiRequest { AppVersion = "1.2.0" };
        Assert.Equal("DownloadAssetVersionApiRequest type not found error.", Assert.Throws<InvalidOperationException>(untyped.CreateApi).Message);
        Assert.Throws<InvalidOperationException>(untyped.CreateUnityApi);
    }

    private sealed class AddressableApi : ApiBase
    {
        public override ApiType ApiType => ApiType.Addressable;
    }

    /// <summary>Only the user data of the container; the replies are stored there.</summary>
    private sealed class UserDataOnly : RecordingService, IDataModelContainer
    {
        private readonly Dictionary<Type, object?> _data = [];

        public Zorv.Data.Master.Common.MemoryDatabase CommonMaster => throw new NotSupportedException();

        public Zorv.Data.Master.Project.MemoryDatabase ProjectMaster => throw new NotSupportedException();

        public AppConstSettings? ProjectConst => null;

        public T? GetUserData<T>() where T : class, IUserData, new() => _data.GetValueOrDefault(typeof(T)) as T;

        /// <summary>
        /// Keyed by the type argument, so a second reply of the same type replaces the first, and a
        /// stored null reads back just like a missing entry.
        /// </summary>
        public void SetUserData<T>(T? userData) where T : class, IUserData, new() => _data[typeof(T)] = userData;
    }
}
