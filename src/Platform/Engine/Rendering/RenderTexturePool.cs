using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>Temporary render textures by size, kept for reuse between frames.</summary>
public sealed class RenderTexturePool(IGraphicsBackend graphics) : IDisposable
{
    private readonly List<RenderTexture> _free = [];
    private readonly HashSet<RenderTexture> _taken = [];

    /// <summary>Set by the frame renderer while a frame is drawn.</summary>
    internal bool InFrame { get; set; }

    public RenderTexture GetTemporary(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} is not positive");
        var index = _free.FindIndex(t => t.Width == width && t.Height == height);
        RenderTexture texture;
        if (index >= 0)
        {
            texture = _free[index];
            _free.RemoveAt(index);
        }
        else if (InFrame)
        {
            // Creating a render target rebinds the framebuffer on the raylib backend, so pending draws are submitted
            // to the current target first and that target is bound again afterwards.
            var current = graphics.RenderTarget;
            graphics.SetRenderTarget(current);
            texture = graphics.CreateRenderTexture(width, height);
            graphics.SetRenderTarget(current);
        }
        else
        {
            texture = graphics.CreateRenderTexture(width, height);
        }
        _taken.Add(texture);
        return texture;
    }

    public void ReleaseTemporary(RenderTexture texture)
    {
        if (_taken.Remove(texture)) _free.Add(texture);
    }

    public void Dispose()
    {
        foreach (var texture in _free.Concat(_taken))
            if (!texture.IsReleased) graphics.ReleaseRenderTexture(texture);
        _free.Clear();
        _taken.Clear();
    }
}
