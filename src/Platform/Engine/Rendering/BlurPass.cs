using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>
/// A separable Gaussian blur: the picture is scaled down by 2^<see cref="Downsample"/>, blurred horizontally and
/// vertically <see cref="Iterations"/> times with the tap offset growing each time, and scaled back up.
/// </summary>
public sealed class BlurPass : IPostProcessPass
{
    public bool IsActive { get; set; } = true;
    public int Iterations { get; set; } = 2;
    public int Downsample { get; set; } = 1;
    public float Spread { get; set; } = 1f;

    public void Render(IGraphicsBackend graphics, RenderTexturePool pool, RenderTexture source, RenderTexture destination)
    {
        var blur = graphics.GetBuiltInShader(BuiltInShader.GaussianBlur);
        var shift = Math.Clamp(Downsample, 0, 6);
        int width = Math.Max(1, source.Width >> shift), height = Math.Max(1, source.Height >> shift);
        var a = pool.GetTemporary(width, height);
        var b = pool.GetTemporary(width, height);
        try
        {
            graphics.Blit(source.Texture, a);
            for (var i = 0; i < Math.Max(1, Iterations); i++)
            {
                var radius = Spread * (1 + i);
                graphics.Blit(a.Texture, b, blur, GraphicsBackendExtensions.GaussianBlurStep(a.Texture, horizontal: true, radius));
                graphics.Blit(b.Texture, a, blur, GraphicsBackendExtensions.GaussianBlurStep(b.Texture, horizontal: false, radius));
            }
            graphics.Blit(a.Texture, destination);
        }
        finally
        {
            pool.ReleaseTemporary(a);
            pool.ReleaseTemporary(b);
        }
    }
}
