using System.Net;

namespace Zorv.Shell.Net;

/// <summary>The process's one HTTP client. Cookies and redirects are handled per request by <see cref="WebTransfer"/>.</summary>
public static class HttpTransport
{
    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // Time-outs are counted on the frame clock by each transfer.
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
