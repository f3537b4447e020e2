using Zorv.Core.Objects;

namespace Zorv.Shell.Bridge;

/// <summary>The bridge to the host app: command handlers by name, sends to the host, the pending web-view request, the host's cookie.</summary>
public interface INativeApplication
{
    /// <summary>The pending request's header; null when none is stored.</summary>
    NativeRequestCommonHeaderInfo? NativeRequestCommonInfo { get; set; }

    /// <summary>A web-view request awaits its answer.</summary>
    bool IsProcessing { get; set; }

    /// <summary>Registers the one handler of a command name for a plain owner; a second subscription is ignored.</summary>
    void Subscribe(object owner, string key, Action<PublishParameter> action);

    void Subscribe(ZorvMonobehaviour owner, string key, Action<PublishParameter> action);

    /// <summary>Drops the name's handler; nothing when the name is not subscribed.</summary>
    void UnSubscribe(string name);

    /// <summary>Sends one command to the host at once.</summary>
    void SendToNative(string resultCode, string parameter);

    /// <summary>Answers the pending web-view request six frames later.</summary>
    void ReturnToNative(string resultCode, string parameter);

    /// <summary>Sets the stored header's redirect URL, then answers as <see cref="ReturnToNative"/>.</summary>
    void ReturnToNativeWidthLoadUrl(string resultCode, string url, string parameter);

    /// <summary>Notifies a subscribed handler as if the host had sent the command, never as busy.</summary>
    void ExecTest(string nativeApiName, string nativeParameterJson, bool isDecodeExec);

    bool GetNativeCookie(out string? nativeCookie);

    /// <summary>Stores the host's cookie string and publishes "UpdateNativeCookie".</summary>
    void SetNativeCookieInfo(string nativeCookie);

    string? GetNativeCookieString();

    /// <summary>Tells the host that the server is in maintenance.</summary>
    void InMaintenance();

    void RedirectNativeWebview(string url);

    /// <summary>What a command handler receives.</summary>
    public sealed class PublishParameter(bool isProcessing, string? parameter)
    {
        /// <summary>A web-view request was already pending when this command arrived.</summary>
        public bool IsProcessing { get; } = isProcessing;

        public string? Parameter { get; } = parameter;
    }
}
