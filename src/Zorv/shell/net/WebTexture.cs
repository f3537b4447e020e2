/*
 * Ties a downloaded image to its URL and key, so that the life of the cache object decides the
 * life of the texture.
 */
using Platform.Engine.Rendering;
using Zorv.Core.Objects;

namespace Zorv.Shell.Net;

/// <summary>An image of the web-texture cache; disposing it also destroys its texture.</summary>
public abstract class WebTextureBase : ZorvObject, IWebTexture
{
    public long UrlKey { get; set; }

    public string Url { get; set; } = "";

    public Texture2D? UnityTexture { get; set; }

    public override void Dispose()
    {
        if (IsDisposed) return;
        base.Dispose();
        // Skips a texture that was not set or is already released.
        if (UnityTexture is { Texture.IsReleased: false } texture) PresentationSystem.Current.Graphics.ReleaseTexture(texture.Texture);
    }
}

public sealed class WebTexture : WebTextureBase
{
}
