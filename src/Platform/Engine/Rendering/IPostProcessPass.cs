using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>
/// A full-screen effect on a camera's picture: read <paramref name="source"/>, write <paramref name="destination"/>
/// (typically through <see cref="GraphicsBackendExtensions.Blit"/> with a material). Temporary targets come from
/// <see cref="RenderTexturePool"/>.
/// </summary>
public interface IPostProcessPass
{
    bool IsActive { get; }
    void Render(IGraphicsBackend graphics, RenderTexturePool pool, RenderTexture source, RenderTexture destination);
}
