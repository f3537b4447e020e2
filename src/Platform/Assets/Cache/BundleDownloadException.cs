namespace Platform.Assets.Cache;

/// <summary>A bundle download that failed in transfer (status, connection, time-out); the inner exception says how.</summary>
public sealed class BundleDownloadException(string bundle, Uri url, Exception inner)
    : Exception($"bundle '{bundle}' download from {url} failed: {inner.Message}", inner)
{
    public string Bundle { get; } = bundle;
}
