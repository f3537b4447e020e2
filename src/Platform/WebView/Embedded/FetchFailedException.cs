namespace Platform.WebView.Embedded;

/// <summary>A document or script could not be fetched; <see cref="Code"/> is a <see cref="WebViewErrorCodes"/> value or an HTTP status.</summary>
internal sealed class FetchFailedException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}

/// <summary>A fetched document or script.</summary>
/// <param name="Uri">Where it finally came from (after redirects).</param>
/// <param name="Redirected">Whether the server redirected the request.</param>
internal sealed record FetchedResource(Uri Uri, int Status, string Text, bool Redirected);
