/*
 * Checks the sender that leaves HTTP requests to the native host, with an in-memory host
 * answering. Start registers the services with recording doubles; Request then sends a message
 * that shows up in Sent, and Reply plays the host's answer and steps a frame. Results are read
 * from _responses for the requester, from the recorded dialogs, loading and fades for the user,
 * and from Maintenances for event listeners. Resend intervals run on stepped frames, so no test
 * waits in real time.
 */
using Platform.Engine.Host;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;
using Zorv.Shell.Net;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Shell.Net;

[Collection(KernelCollection.Name)]
public sealed class NativeHttpSenderTests : IDisposable
{
    private const string Url = "/api/unity/getAssetVersion?type=android&ver=1.0.0";

    private readonly KernelWorld _kernel = new();
    private readonly InMemoryHost _host;
    private readonly RecordingDialogs _dialogs = new();
    private readonly RecordingLoading _loading = new();
    private readonly RecordingFades _fades = new();
    private readonly List<(string Text, bool Cancelled)> _responses = [];

    /// <summary>
    /// Wraps the kernel's bridge, so what the services send lands in _host.Received and _host.Send
    /// goes the other way.
    /// </summary>
    public NativeHttpSenderTests() => _host = new InMemoryHost(_kernel.World.Host);

    private void Start(int retryCount = 2, int retrySeconds = 3)
    {
        ServiceLocator.Add<IConfig>(new FixedConfig(new()
        {
            [ConfigKeys.NativeHttpRetryCount] = retryCount.ToString(),
            [ConfigKeys.NativeHttpRetryIntvlSeconds] = retrySeconds.ToString(),
        }));
        ServiceLocator.Add<IUIDialogRepository>(_dialogs);
        ServiceLocator.Add<IUILoadingRepository>(_loading);
        ServiceLocator.Add<IUIFadeRepository>(_fades);
        ServiceLocator.Add(NativeApplicationFactory.Create(_kernel.SystemObject));
        ServiceLocator.Add(NativeHttpSenderFactory.Create());
        ServiceLocator.Add(NativeSettingRepositoryFactory.Create());
        ServiceLocator.OnAllServiceInitialized();
        // Counts an event only when both its id and its attribute match; another event adds 0.
        KernelWorld.Events.Subscribe(this, e => Maintenances += e.Id == NativeHttpSender.OnMaintenanceEventId && e.CheckAttribute(NativeHttpSender.EventAtt) ? 1 : 0, [NativeHttpSender.EventAtt]);
        _kernel.Step();
    }

    public void Dispose() => _kernel.Dispose();

    private int Maintenances { get; set; }

    private static INativeHttpSender Sender => ServiceLocator.Get<INativeHttpSender>()!;

    private static INativeSettingRepository Settings => ServiceLocator.Get<INativeSettingRepository>()!;

    private List<string> Sent => _host.Received.Select(r => $"{r.Name}({r.Parameter})").ToList();

    private void Request() => Sender.Request(Url, INativeHttpSender.Method.Get, (text, cancelled) => _responses.Add((text, cancelled)));

    /// <summary>
    /// The frame stepped after the message lets the handler run before the caller asserts.
    /// </summary>
    private void Reply(string message)
    {
        _host.Send("ZorvSystem", "receiveFromNative", message);
        _kernel.Step();
    }

    /// <summary>
    /// A frame lasts 1/60 s, so 2.9 s is 174 frames; rounding keeps a float error from dropping
    /// one.
    /// </summary>
    private void StepSeconds(float seconds) => _kernel.Step((int)MathF.Round(seconds * 60));

    [Fact]
    public void A_good_reply_is_handed_to_the_requester()
    {
        Start();
        Request();
        Assert.Equal([$"RequestHttpGet({Url})"], Sent);
        const string body = "{\"code\":0,\"message\":\"\",\"data\":{\"version\":\"1.0.0\"}}";
        Reply("RequestHttpGetSuccess:" + body);
        Assert.Equal([(body, false)], _responses);
    }

    /// <summary>
    /// Either the code or the message is enough to count as maintenance: the second row has code 0,
    /// which with an empty message is a good reply.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":110101,\"message\":\"\"}")]
    [InlineData("{\"code\":0,\"message\":\"under maintenance\"}")]
    public void A_maintenance_reply_tells_the_host_and_the_listeners_but_not_the_requester(string body)
    {
        Start();
        Request();
        Reply("RequestHttpGetSuccess:" + body);
        Assert.Equal("Maintenance()", Sent[^1]);
        Assert.Equal(1, Maintenances);
        Assert.Empty(_responses);
        Assert.Empty(_dialogs.Calls);
    }

    [Fact]
    public void An_error_code_opens_the_fatal_dialog_with_the_url_code_and_message()
    {
        Start();
        Request();
        // The message "Maintenance" with code 5 is not taken for maintenance; it counts as an
        // error, and the requester gets no answer.
        Reply("RequestHttpGetSuccess:{\"code\":5,\"message\":\"Maintenance\"}");
        var fatal = HashUtils.Create("FatalError");
        Assert.Equal([$"Open {fatal} {fatal} api:{Url}は、エラーコード:5とエラーメッセージ:Maintenanceを返しました False []"], _dialogs.Calls);
        Assert.Empty(_responses);
    }

    [Fact]
    public void Failures_are_resent_on_frame_time_then_the_user_is_asked()
    {
        Start();
        Request();
        Reply("RequestHttpGetFailed:timeout");
        // The interval is 3 s, so the resend must fall between 2.9 and 3.1 s after the failure.
        StepSeconds(2.9f);
        Assert.Single(Sent);
        StepSeconds(0.2f);
        Assert.Equal(2, Sent.Count);
        Reply("RequestHttpGetFailed:timeout");
        StepSeconds(3.1f);
        Assert.Equal(3, Sent.Count);
        Assert.Empty(_dialogs.Calls);

        // The third failure finds no resends left and opens the dialog. An empty reason is shown
        // as "unknown".
        Reply("RequestHttpGetFailed:");
        var netWorkError = HashUtils.Create("NetWorkError");
        Assert.Equal([$"Open {HashUtils.Create("Confirm")} {netWorkError} NativeHttpSender error request url:{Url} error:unknown True []"], _dialogs.Calls);
        Assert.Equal(["Pause"], _loading.Calls);
        Assert.Equal(["FadeInCurrentForce"], _fades.Calls);

        // OK: covered again, and the resends start afresh.
        _dialogs.LastCallBack!(UIDialogResult.Decision);
        Assert.Equal(["Pause", "Resume"], _loading.Calls);
        Assert.Equal("FadeOutCurrentForce", _fades.Calls[^1]);
        // After OK the two fresh resends are sends 4 and 5, and the next failure asks again; the
        // first round had three sends, counting the request itself.
        StepSeconds(3.1f);
        Assert.Equal(4, Sent.Count);
        Reply("RequestHttpGetFailed:e");
        StepSeconds(3.1f);
        Assert.Equal(5, Sent.Count);
        Reply("RequestHttpGetFailed:last error");
        Assert.Equal(2, _dialogs.Calls.Count);

        _dialogs.LastCallBack!(UIDialogResult.Cancel);
        // Giving up hands the requester the text of the last failure, marked as cancelled.
        Assert.Equal([("last error", true)], _responses);
        StepSeconds(10);
        Assert.Equal(5, Sent.Count);
    }

    [Fact]
    public void Without_resends_the_first_failure_asks_the_user()
    {
        Start(retryCount: 0);
        Request();
        Reply("RequestHttpGetFailed:offline");
        Assert.Single(_dialogs.Calls);
        Assert.Single(Sent);
    }

    [Fact]
    public void A_failing_post_is_never_resent()
    {
        Start();
        Sender.Request(Url, INativeHttpSender.Method.Post, (_, _) => { });
        Reply("RequestHttpGetFailed:x");
        // Start allows two resends by default and ten seconds cover three intervals, so one
        // message in Sent means the post was left alone.
        StepSeconds(10);
        Assert.Single(Sent);
    }

    [Fact]
    public void A_reply_that_is_no_JSON_is_an_error_of_the_handler()
    {
        Start();
        Request();
        Reply("RequestHttpGetSuccess:<html>");
        // The parse error ends up in the kernel's list instead of leaving Reply, and the requester
        // is not called.
        Assert.Single(_kernel.Exceptions);
        Assert.Empty(_responses);
    }

    /// <summary>
    /// Only "1" switches a setting on, and fields after the second are ignored. With fewer than two
    /// fields both stay off, even for "1", but the sync still counts as complete.
    /// </summary>
    [Theory]
    [InlineData("1,1", true, true, true)]
    [InlineData("1,0", true, false, true)]
    [InlineData("0,1,9", false, true, true)]
    [InlineData("1,yes", true, false, true)]
    [InlineData("1", false, false, true)]
    [InlineData("", false, false, true)]
    public void The_settings_reply_sets_music_and_voice(string reply, bool music, bool voice, bool complete)
    {
        Start();
        Settings.RequestSyncNative();
        Assert.Equal("SyncNativeSetting()", Sent[^1]);
        Assert.False(Settings.IsSyncNativeComplete());
        Reply("SyncNativeSetting:" + reply);
        Assert.Equal((music, voice, complete), (Settings.IsBGMOn, Settings.IsVoiceOn, Settings.IsSyncNativeComplete()));
    }

    /// <summary>
    /// Answers from a fixed table and falls back to the caller's default when a key is missing.
    /// </summary>
    private sealed class FixedConfig(Dictionary<string, string> values) : IConfig, IService
    {
        /// <summary>
        /// Lookups come as hashed keys, so the names are hashed once here; two names with the same
        /// hash would make ToDictionary throw.
        /// </summary>
        private readonly Dictionary<long, string> _values = values.ToDictionary(kv => HashUtils.Create(kv.Key), kv => kv.Value);

        public bool IsConfigValueEnable(long key) => _values.ContainsKey(key);

        public string? GetStr(long key, string? def) => _values.GetValueOrDefault(key, def!);

        /// <summary>
        /// A value that is present but is not a number throws instead of giving the default.
        /// </summary>
        public int GetInt(long key, int def) => _values.TryGetValue(key, out var v) ? int.Parse(v) : def;

        public float GetFloat(long key, float def) => _values.TryGetValue(key, out var v) ? float.Parse(v) : def;

        /// <summary>
        /// Only "1" is true here; "true" reads as false.
        /// </summary>
        public bool GetBool(long key, bool def) => _values.TryGetValue(key, out var v) ? v == "1" : def;

        public void InitializeService()
        {
        }

        public void TerminateService()
        {
        }

        public void OnAllServiceInitialized()
        {
        }

        public void OnAllServiceTerminated()
        {
        }

        public void Dispose()
        {
        }
    }
}
