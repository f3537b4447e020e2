using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>
/// Draw state of one canvas: maps world points to the current viewport's pixels (top-left origin, y down), and carries
/// the alpha, clip rectangle and stencil level of the masks that the hierarchy above a graphic imposes. Graphics under
/// a mask keep their own material: the mask is in the stencil buffer, not in their shader.
/// </summary>
public sealed class UIDrawContext
{
    private readonly DrawSubmitter _submitter;
    private Rect _screenViewport;
    private PixelRect _targetViewport;
    private Matrix4x4 _projection;

    internal UIDrawContext(IGraphicsBackend graphics, DrawSubmitter submitter)
    {
        Graphics = graphics;
        _submitter = submitter;
    }

    public IGraphicsBackend Graphics { get; }
    /// <summary>The canvas's camera, or null for screen-space overlay.</summary>
    public Camera? Camera { get; private set; }
    /// <summary>Product of the canvas group alphas above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;
    /// <summary>Clip rectangle in viewport pixels (y down), or null.</summary>
    public Rect? Clip { get; internal set; }
    /// <summary>How many masks enclose the graphic being drawn: it draws where the stencil holds this value.</summary>
    internal byte MaskLevel { get; set; }
    /// <summary>Set while a mask graphic writes its shape into the stencil.</summary>
    internal StencilMode? MaskWrite { get; set; }
    /// <summary>Scale of the canvas (screen pixels per canvas unit).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    internal void Begin(Camera? camera, Rect screenViewport, PixelRect targetViewport, float scaleFactor)
    {
        Camera = camera;
        _screenViewport = screenViewport;
        _targetViewport = targetViewport;
        _projection = Projection2D.Pixels(targetViewport.Width, targetViewport.Height);
        Alpha = 1f;
        Clip = null;
        MaskLevel = 0;
        MaskWrite = null;
        ScaleFactor = scaleFactor;
    }

    internal void End()
    {
        _submitter.Submit();
        _submitter.SetScissor(null);
    }

    /// <summary>A world point in viewport pixels (top-left origin, y down).</summary>
    public Vector3 ToViewport(Vector3 world)
    {
        var screen = Camera is null ? world : Camera.WorldToScreenPoint(world);
        var sx = _targetViewport.Width / _screenViewport.Width;
        var sy = _targetViewport.Height / _screenViewport.Height;
        return new Vector3((screen.X - _screenViewport.X) * sx, (_screenViewport.Y + _screenViewport.Height - screen.Y) * sy, 0);
    }

    /// <summary>The viewport-pixel bounds of a world rectangle's corners.</summary>
    public Rect BoundsInViewport(ReadOnlySpan<Vector3> worldCorners)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in worldCorners)
        {
            var p = ToViewport(corner);
            (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Adds a quad given by world corners (top-left, top-right, bottom-right, bottom-left) with the current clip and mask.</summary>
    public void AddQuad(Material? material, Texture? texture, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Color colour)
    {
        ApplyScissor();
        _submitter.AddQuad(State(material, BlendMode.Normal), texture, ToViewport(topLeft), ToViewport(topRight), ToViewport(bottomRight), ToViewport(bottomLeft),
            uvTopLeft, uvBottomRight, (colour with { A = colour.A * Alpha }).ToColor32());
    }

    /// <summary>
    /// Draws triangles after the quads added so far, with the current clip and mask. Positions are viewport pixels
    /// (<see cref="ToViewport"/>); colours are used as given, so the caller applies <see cref="Alpha"/>.
    /// </summary>
    public void DrawTriangles(Material? material, Texture? texture, BlendMode blend, ReadOnlySpan<Vector3> viewportPositions, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color32> colours, ReadOnlySpan<int> indices)
    {
        ApplyScissor();
        _submitter.DrawTriangles(State(material, blend) with { Texture = texture }, viewportPositions, uvs, colours, indices);
    }

    // A stencil write draws the shape alone (transparent texels discarded); otherwise the graphic's own material draws, tested against the enclosing masks.
    private DrawCall State(Material? material, BlendMode blend) =>
        MaskWrite is { } write
            ? new DrawCall(null, _projection, blend, Graphics.GetBuiltInShader(BuiltInShader.AlphaClip), null, Stencil: write)
            : new DrawCall(null, _projection, blend, material?.Shader, material?.Uniforms,
                Stencil: MaskLevel == 0 ? StencilMode.Off : new StencilMode(StencilAction.Test, MaskLevel));

    private void ApplyScissor()
    {
        PixelRect? wanted = null;
        if (Clip is { } clip)
        {
            int x0 = (int)MathF.Floor(clip.X), y0 = (int)MathF.Floor(clip.Y);
            int x1 = (int)MathF.Ceiling(clip.X + clip.Width), y1 = (int)MathF.Ceiling(clip.Y + clip.Height);
            wanted = new PixelRect(_targetViewport.X + x0, _targetViewport.Y + y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        _submitter.SetScissor(wanted);
    }
}
