/*
 * Routes messages between the host and the game's handlers. Both receive methods parse the text
 * and look up a handler in SubscribeInfoNameTable; the web-view path also unpacks a JSON header
 * and opens a pending request, marked by IsProcessing and described by NativeRequestCommonInfo.
 * The handler later calls ReturnToNative, which queues Answer on the main thread; Answer closes
 * the request and sends the result. Outgoing messages end in Send, which logs a failed call
 * instead of throwing. Handlers have to be subscribed before their command arrives.
 */
using System.Text.Json;
using Platform.Engine.Host;
using Platform.Engine.Logging;
using Zorv.Core.Events;
using Zorv.Core.Execution;
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Core.Observation;
using Zorv.Core.Packing;
using Zorv.Core.Services;
using Zorv.Core.Utils;
using Zorv.Shell.App;

namespace Zorv.Shell.Bridge;

/// <summary>
/// The component on "ZorvSystem" that carries all traffic with the host: it splits incoming commands, hands each
/// to the one handler of its name, takes web-view requests (which are answered exactly once) and sends to the host.
/// </summary>
public sealed class ZorvNativeApplication : ServiceMonobehaviourBase, INativeApplication
{
    /// <summary>Frames between <see cref="ReturnToNative"/> and the answer.</summary>
    public const int ReturnDelayCount = 6;

    public const int ReceiveDelayCount = 0;

    public static readonly long UpdateNativeCookieEventId = HashUtils.Create("UpdateNativeCookie");

    // Kinds of failed host calls already logged; a host that is gone would otherwise fill the log every frame.
    private readonly HashSet<string> _loggedSendFailures = [];

    /// <summary>
    /// Header of the pending request, stored before its handler runs and cleared once Answer has
    /// sent with it. It stays null for a first request without a parameter.
    /// </summary>
    public NativeRequestCommonHeaderInfo? NativeRequestCommonInfo { get; set; }

    /// <summary>
    /// True from the moment a web-view request is taken until Answer runs. Handlers receive the
    /// value as it was before their own request, so true tells them another one is still pending.
    /// </summary>
    public bool IsProcessing { get; set; }

    /// <summary>
    /// One handler per command name, compared case-sensitively.
    /// </summary>
    public Dictionary<string, SubscribeInfo> SubscribeInfoNameTable { get; } = new(StringComparer.Ordinal);

    public string? NativeCookieInfo { get; private set; }

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public override void OnAllServiceTerminated()
    {
        base.OnAllServiceTerminated();
        // ToArray takes a snapshot of the names, because UnSubscribe removes entries from the
        // table during the loop.
        foreach (var name in SubscribeInfoNameTable.Keys.ToArray()) UnSubscribe(name);
        SubscribeInfoNameTable.Clear();
    }

    /// <summary>A plain command from the host.</summary>
    [HostCallable]
    public void receiveFromNative(string message)
    {
        var command = NativeCommand.Parse(message);
        // Built-in names are decided before the table is consulted, so a handler subscribed under
        // one of them is not reached from here.
        switch (command.Name)
        {
            // These two are accepted and ignored; without the cases an unsubscribed one would be
            // answered with "not found".
            case NativeApi.ChangedViewController:
            case NativeApi.Log:
                return;
            case NativeApi.Reboot:
                BootStrap.ReBootInit();
                return;
            case NativeApi.Blank:
                ServiceLocator.Get<IApplication>()?.ChangeAppScene(AppScenePathCommon.Blank, null);
                return;
            case NativeApi.SendNativeCookieInfo:
                // A missing parameter is stored as an empty cookie, not null, so GetNativeCookie
                // reports true from then on.
                SetNativeCookieInfo(command.Parameter ?? "");
                return;
        }
        if (SubscribeInfoNameTable.TryGetValue(command.Name, out var info))
        {
            info.OnActionObserverSubject.Notify(new INativeApplication.PublishParameter(IsProcessing, command.Parameter));
            return;
        }
        // Without a handler this name is dropped silently, while any other unknown one, say "Foo",
        // is answered with Failed and "name: Foo not found".
        if (command.Name == NativeApi.OpenDebugLuncher) return;
        SendNotFound(command.Name);
    }

    /// <summary>A web-view request from the host, answered exactly once through <see cref="ReturnToNative"/>.</summary>
    [HostCallable]
    public void receiveFromNativeWebView(string message)
    {
        var command = NativeCommand.Parse(message);
        string? json = null;
        NativeRequestCommonHeaderInfo? header = null;
        if (command.Parameter is not null)
        {
            // Decoding comes before the lookup and before any state changes: a malformed parameter
            // throws NativeRequestFormatException even for an unknown name, and leaves a pending
            // request as it was.
            json = Unpack(command.Name, command.Parameter);
            header = ReadHeader(command.Name, json);
        }
        if (!SubscribeInfoNameTable.TryGetValue(command.Name, out var info))
        {
            SendNotFound(command.Name);
            return;
        }
        var wasProcessing = IsProcessing;
        // Only a taken request stores its header: one that arrives while another is pending must not
        // redirect or un-pause the pending one's answer.
        if (!wasProcessing && header is not null) NativeRequestCommonInfo = header;
        // The handler is notified even when another request is pending, and must check the flag
        // itself. It can already read or change the stored header here.
        info.OnActionObserverSubject.Notify(new INativeApplication.PublishParameter(wasProcessing, json));
        if (wasProcessing) return;
        if (NativeRequestCommonInfo is { IsPauseBGM: true }) Send(NativeApi.PauseBGM, json ?? "");
        Send(NativeApi.EnableUnityInput, "true");
        // Set after the handler returns. A handler that calls ReturnToNative at once still gets
        // its answer through, because Answer runs ReturnDelayCount frames later and by then finds
        // the flag set.
        IsProcessing = true;
    }

    /// <summary>
    /// The first subscription of a key wins; a later one is ignored without an error until
    /// UnSubscribe frees the name.
    /// </summary>
    public void Subscribe(object owner, string key, Action<INativeApplication.PublishParameter> action)
    {
        if (SubscribeInfoNameTable.ContainsKey(key)) return;
        var subject = new Subject<INativeApplication.PublishParameter>(1);
        SubscribeInfoNameTable.Add(key, new SubscribeInfo(subject, subject.AddObserver(action, owner, 0)));
    }

    public void Subscribe(ZorvMonobehaviour owner, string key, Action<INativeApplication.PublishParameter> action)
    {
        if (SubscribeInfoNameTable.ContainsKey(key)) return;
        var subject = new Subject<INativeApplication.PublishParameter>(64);
        SubscribeInfoNameTable.Add(key, new SubscribeInfo(subject, subject.AddObserver(action, owner, 0)));
    }

    public void UnSubscribe(string name)
    {
        if (!SubscribeInfoNameTable.Remove(name, out var info)) return;
        // Both ends are detached: the observer itself and the subject's list, so the removed
        // handler gets no further notifications.
        info.OnActionObserver.Destory();
        info.OnActionObserverSubject.RemoveAll();
    }

    public new void SendToNative(string resultCode, string parameter) => Send(resultCode, parameter);

    public new void ReturnToNative(string resultCode, string parameter)
    {
        var executer = ServiceLocator.Get<IMainThreadExecuter>()
            ?? throw new InvalidOperationException("ReturnToNative needs the main-thread executer");
        // The strings are captured now, but the header and IsProcessing are read when Answer runs,
        // so a redirect URL set in between still counts.
        executer.Execute(() => Answer(resultCode, parameter), ReturnDelayCount);
    }

    /// <summary>
    /// Writes the URL into the pending header, where Answer uses it for a Success result. Without a
    /// header the URL is dropped and the plain result goes out.
    /// </summary>
    public new void ReturnToNativeWidthLoadUrl(string resultCode, string url, string parameter)
    {
        NativeRequestCommonInfo?.SetRedirectUrl(url);
        ReturnToNative(resultCode, parameter);
    }

    /// <summary>
    /// Runs a handler directly, outside the request cycle: it passes false as the processing flag,
    /// stores no header and sends nothing to the host itself. Encoded text is decoded as given,
    /// without the framing characters Unpack strips.
    /// </summary>
    public void ExecTest(string nativeApiName, string nativeParameterJson, bool isDecodeExec)
    {
        if (!SubscribeInfoNameTable.TryGetValue(nativeApiName, out var info)) return;
        var text = isDecodeExec ? StringEncoder.DecodeCompressAndBase64String(nativeParameterJson) : nativeParameterJson;
        info.OnActionObserverSubject.Notify(new INativeApplication.PublishParameter(false, text));
    }

    public new bool GetNativeCookie(out string? nativeCookie)
    {
        nativeCookie = NativeCookieInfo;
        return nativeCookie is not null;
    }

    public void SetNativeCookieInfo(string nativeCookie)
    {
        // Stored before the event is published, since the event carries just its id and listeners
        // have to read the cookie back from here.
        NativeCookieInfo = nativeCookie;
        ServiceLocator.Get<IEventDispatcher>()?.Publish(new EventParameter(UpdateNativeCookieEventId));
    }

    public new string? GetNativeCookieString() => NativeCookieInfo;

    public void InMaintenance() => Send(NativeApi.Maintenance, "");

    public void RedirectNativeWebview(string url) => Send(NativeApi.RedirectNativeWebView, url);

    private void Answer(string resultCode, string parameter)
    {
        // Makes the answer single: a second queued call finds the flag already cleared and sends
        // nothing.
        if (!IsProcessing) return;
        IsProcessing = false;
        if (resultCode is not (NativeApi.Success or NativeApi.SuccessRedirect or NativeApi.Failed)) return;
        var header = NativeRequestCommonInfo;
        // A request without a header sent no "PauseBGM", so there is nothing to resume and no URL
        // to redirect to.
        if (header is null)
        {
            Send(resultCode, parameter);
            return;
        }
        if (resultCode == NativeApi.Success && header.RedirectUrl is { } next)
        {
            // The URL replaces the handler's parameter: ("Success", "x") with next "/top" goes out
            // as ("SuccessRedirect", "/top"). A Failed result keeps its own parameter.
            resultCode = NativeApi.SuccessRedirect;
            parameter = next;
        }
        if (header.IsPauseBGM) Send(NativeApi.ResumeBGM, "");
        Send(resultCode, parameter);
        // Cleared so that a following request without a parameter does not inherit this one's
        // redirect or sound setting.
        NativeRequestCommonInfo = null;
    }

    private void SendNotFound(string name) => Send(NativeApi.Failed, $"name: {name} not found");

    /// <summary>
    /// Every message to the host passes through here. Callers get no sign of a failure, so a
    /// dropped message shows up in the log at most.
    /// </summary>
    private void Send(string name, string parameter)
    {
        var host = World.Host;
        if (host.Endpoint is null)
        {
            LogSendFailureOnce("no host", $"no host is connected; host calls such as \"{name}\" are dropped");
            return;
        }
        try
        {
            host.CallHost(name, parameter);
        }
        catch (Exception e)
        {
            LogSendFailureOnce(e.GetType().FullName!, $"host call \"{name}\" failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void LogSendFailureOnce(string kind, string message)
    {
        // Add returns false for a kind already seen, so a second exception of the same type is not
        // logged, even with another message.
        if (_loggedSendFailures.Add(kind)) Log.Warning(message);
    }

    // The host frames the packed text with one character on each side.
    private static string Unpack(string requestName, string parameter)
    {
        if (parameter.Length < 2)
            throw new NativeRequestFormatException(requestName, "the packed parameter is shorter than its two framing characters");
        try
        {
            // Drops one character at each end: "[abc]" is decoded as "abc".
            return StringEncoder.DecodeCompressAndBase64String(parameter[1..^1]);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            throw new NativeRequestFormatException(requestName, $"the packed parameter does not decode ({e.Message})", e);
        }
    }

    private static NativeRequestCommonHeaderInfo ReadHeader(string requestName, string json)
    {
        try
        {
            JsonUtil<NativeRequestCommonHeaderInfo>.ReadFromString(out var header, json);
            return header;
        }
        catch (JsonException e)
        {
            throw new NativeRequestFormatException(requestName, $"the request is not a JSON header ({e.Message})", e);
        }
    }

    /// <summary>The handler of one command name.</summary>
    public sealed class SubscribeInfo(Subject<INativeApplication.PublishParameter> subject, Observer<INativeApplication.PublishParameter> observer)
    {
        public Subject<INativeApplication.PublishParameter> OnActionObserverSubject { get; } = subject;

        /// <summary>
        /// Kept beside the subject because UnSubscribe needs it to destroy the observer.
        /// </summary>
        public Observer<INativeApplication.PublishParameter> OnActionObserver { get; } = observer;
    }
}
