namespace Zorv.Shell.Bridge;

/// <summary>The common header of a web-view request.</summary>
public sealed class NativeRequestCommonHeaderInfo
{
    /// <summary>URL for the host's web view after success; a "Success" answer becomes "SuccessRedirect" with it.</summary>
    public string? next { get; set; }

    /// <summary>1: enter the requested app scene directly, without the asset-download detour.</summary>
    public int ignoreChk { get; set; }

    /// <summary>1: send neither "PauseBGM" when the request is taken nor "ResumeBGM" before its answer.</summary>
    public int ignorePause { get; set; }

    public bool IsFoceAssetDonwloadEnable => ignoreChk != 1;

    public bool IsPauseBGM => ignorePause != 1;

    public string? RedirectUrl => next;

    public void SetRedirectUrl(string? url) => next = url;
}
