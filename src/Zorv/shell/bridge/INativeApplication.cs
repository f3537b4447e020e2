using Zorv.Core.Objects;

namespace Zorv.Shell.Bridge;

/// <summary>The bridge to the host app: command handlers by name, sends to the host, the pending web-view request, the host's cookie.</summary>
public interface INativeApplication
{
    /// <summary>The pending request's header; null when none is stored.</summary>
    NativeRequestCommonHeaderInfo? NativeRequestCommonInfo { get; set; }

    bool IsProcessing { get; set; }

    /// <summary>Registers the one handler of a command name for a plain owner; a second subscription is ignored.</summary>
    void Subscribe(object owner, string key, Action<PublishParameter> action);

    void Subscribe(ZorvMonobehaviour owner, string key, Action<PublishParameter> action);

    void SendToNative(string resultCode, string parameter);

    /// <summary>Answers the pending web-view request six frames later.</summary>
    void ReturnToNative(string resultCode, string parameter);

    void ReturnToNativeWidthLoadUrl(string resultCode, string url, string parameter);

    bool GetNativeCookie(out string? nativeCookie);

    void SetNativeCookieInfo(string nativeCookie);

    string? GetNativeCookieString();

    /// <summary>What a command handler receives.</summary>
    public sealed class PublishParameter(bool isProcessing, string? parameter)
    {
        /// <summary>A web-view request was already pending when this command arrived.</summary>
        public bool IsProcessing { get; } = isProcessing;

        public string? Parameter { get; } = parameter;
    }
}
