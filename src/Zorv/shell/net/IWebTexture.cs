using Platform.Engine.Rendering;

namespace Zorv.Shell.Net;

/// <summary>An image fetched by URL and kept by the web-texture cache; requesters never destroy it.</summary>
public interface IWebTexture
{
    /// <summary>The name hash of the URL.</summary>
    long UrlKey { get; set; }

    string Url { get; set; }

    Texture2D? UnityTexture { get; set; }
}
