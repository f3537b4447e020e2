using ContentServer;

namespace Platform.WebView.Tests;

/// <summary>
/// The embedded content server on a free port over a temporary content root; test pages and scripts are
/// written under its "pages/" folder. Names are paths below that folder, starting with "/".
/// </summary>
public sealed class TestPages : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("webview-pages-").FullName;

    public TestPages()
    {
        Directory.CreateDirectory(System.IO.Path.Combine(root, "pages"));
        Server = EmbeddedContentServer.StartAsync(new ContentServerOptions { ContentRoot = root }).GetAwaiter().GetResult();
    }

    public EmbeddedContentServer Server { get; }

    /// <summary>The request path of a page: "/x.html" is served at "/pages/x.html".</summary>
    public static string Path(string name) => "/pages" + name;

    /// <summary>The absolute URL of a page; the name may carry a query.</summary>
    public string Url(string name) => Server.Domain.TrimEnd('/') + Path(name);

    /// <summary>Writes a page or script; its content type follows the extension.</summary>
    public void Write(string name, string text) => File.WriteAllText(System.IO.Path.Combine(root, "pages", name.TrimStart('/')), text);

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(root, recursive: true);
    }
}
