/*
 * Turns the world's cameras and canvases into one frame, with Render as the entry point. Render
 * hands each base camera to RenderStack, which picks a target, clears it, and calls DrawCamera for
 * the base and then its overlays; DrawCamera draws what CollectVisible gathered and ordered by
 * SortKey. World renderers and UI share one DrawSubmitter that holds quads back, so it must be
 * submitted before a target, viewport or clear changes, or the quads land in the wrong place. The
 * working lists are fields refilled on each use, so rendering must not be re-entered.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.UI;

namespace Platform.Engine.Rendering;

/// <summary>
/// Draws a frame: every enabled base camera by depth (its world renderers and screen-space-camera canvases, then
/// each overlay camera of its stack with theirs, then its post passes), and last the screen-space-overlay canvases
/// by sorting order, and the development UI above all. Within one camera, renderers and canvases sort together, back to front: sorting layer, then
/// sorting order, then farther first (a canvas counts at its plane distance), then creation; so a particle system or
/// a skeleton can sit between two canvases of one camera.
/// </summary>
public sealed class FrameRenderer : IFrameRenderer
{
    private readonly PresentationSystem _system;
    private readonly DrawContext _context;
    private readonly UIDrawContext _ui;
    /// <summary>
    /// List.Sort is not stable, so equal depths fall back to the creation index; otherwise cameras
    /// of one depth could swap places between frames.
    /// </summary>
    private static readonly Comparison<Camera> ByDepth = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.CreationIndex.CompareTo(b.CreationIndex);
    private static readonly Comparison<Canvas> BySortingOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.CreationIndex.CompareTo(b.CreationIndex);

    /// <summary>
    /// Exactly one of Renderer and Canvas is set in each entry; DrawCamera relies on this when it
    /// treats a null renderer as a canvas.
    /// </summary>
    private readonly List<(Renderer? Renderer, Canvas? Canvas, SortKey Key)> _visible = [];
    private readonly List<Camera> _baseCameras = [];
    private readonly List<Canvas> _overlays = [];
    private readonly List<IPostProcessPass> _passes = [];
    private string? _screenshotPath;

    internal FrameRenderer(PresentationSystem system)
    {
        _system = system;
        _context = new DrawContext(system.Graphics);
        // Passing the world context's submitter keeps UI quads and world quads in one queue, so
        // they reach the backend in the order they were drawn.
        _ui = new UIDrawContext(system.Graphics, _context.Submitter);
        Pool = new RenderTexturePool(system.Graphics);
    }

    public RenderTexturePool Pool { get; }

    /// <summary>Called with the backend after everything is drawn and before the frame is presented (pixel read-back, tests).</summary>
    public event Action<IGraphicsBackend>? FrameDrawn;

    /// <summary>Writes the next rendered frame to a PNG file.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Only one request is held: a second call before the next frame replaces the first path.
        _screenshotPath = path;
    }

    public void Render(EngineWorld world)
    {
        var g = _system.Graphics;
        // Runs before BeginFrame and outside the try, so an exception here leaves no frame open.
        _system.UpdateCanvases();
        g.BeginFrame();
        try
        {
            _baseCameras.Clear();
            // Overlay cameras are left out here because RenderStack draws them through their base
            // camera's stack.
            foreach (var camera in _system.CameraList)
                if (camera.IsActiveAndEnabled && camera.RenderType == CameraRenderType.Base) _baseCameras.Add(camera);
            _baseCameras.Sort(ByDepth);
            foreach (var camera in _baseCameras) RenderStack(camera);

            // Submits what is still queued while the old target is bound, then forgets the
            // scissor, which the target change clears.
            _context.Submitter.ResetTargetState();
            g.SetRenderTarget(null);
            _overlays.Clear();
            foreach (var canvas in _system.CanvasList)
                if (canvas.IsActiveAndEnabled && canvas.DrawsAsOverlay && canvas.IsRootCanvas) _overlays.Add(canvas);
            _overlays.Sort(BySortingOrder);
            if (_overlays.Count > 0)
            {
                g.SetViewport(new PixelRect(0, 0, g.ScreenWidth, g.ScreenHeight));
                foreach (var canvas in _overlays)
                    canvas.Draw(_ui, null, new Rect(0, 0, g.ScreenWidth, g.ScreenHeight), new PixelRect(0, 0, g.ScreenWidth, g.ScreenHeight));
            }
            // Flushes the canvases before the viewport is set again and the development UI draws,
            // which keeps that UI on top.
            _context.Submitter.Submit();
            g.SetViewport(new PixelRect(0, 0, g.ScreenWidth, g.ScreenHeight));
            _system.DevGui.Run(_context.Submitter);

            if (_screenshotPath is { } path)
            {
                // Cleared before saving, so a save that throws is not tried again on every later
                // frame.
                _screenshotPath = null;
                g.SaveScreenshot(path);
            }
            // Handlers run before EndFrame, while the finished picture can still be read; if one
            // throws, the finally block still ends the frame.
            FrameDrawn?.Invoke(g);
        }
        finally
        {
            g.EndFrame();
        }
    }

    private void RenderStack(Camera camera)
    {
        var g = _system.Graphics;
        var viewport = camera.PixelRect;
        // A viewport under one pixel skips the whole stack, overlays and passes included.
        if (viewport.Width < 1 || viewport.Height < 1) return;
        var targetSize = camera.TargetSize;
        var passes = _passes;
        passes.Clear();
        if (camera.RenderPostProcessing)
            foreach (var pass in camera.PostProcessPasses)
                if (pass.IsActive) passes.Add(pass);
        // With no active pass the camera draws straight into its target; otherwise it draws into a
        // temporary picture of viewport size that the passes work on.
        RenderTexture? picture = passes.Count > 0 ? Pool.GetTemporary((int)viewport.Width, (int)viewport.Height) : null;

        if (picture is not null)
        {
            _context.Submitter.ResetTargetState();
            g.SetRenderTarget(picture);
            // The picture is cleared whatever the flags say. DepthOnly and Nothing get
            // transparent, so the final blend lets the target's earlier content show through where
            // nothing was drawn.
            g.Clear(camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox ? camera.BackgroundColor.ToColor32() : Color32.Transparent, true);
            DrawSky(camera);
        }
        else
        {
            _context.Submitter.ResetTargetState();
            g.SetRenderTarget(camera.TargetTexture);
            g.SetViewport(ToTargetPixels(viewport, targetSize.Y));
            if (camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) g.Clear(camera.BackgroundColor.ToColor32(), true);
            else if (camera.ClearFlags == CameraClearFlags.DepthOnly) g.Clear(null, true);
            DrawSky(camera);
        }

        // A temporary picture is the camera's viewport alone.
        var targetViewport = picture is null ? ToTargetPixels(viewport, targetSize.Y) : new PixelRect(0, 0, picture.Width, picture.Height);
        DrawCamera(camera, targetViewport);
        var stack = camera.Stack;
        for (var i = 0; i < stack.Count; i++)
        {
            var overlay = stack[i];
            if (!overlay.IsActiveAndEnabled) continue;
            _context.Submitter.Submit();
            // Clearing depth alone keeps the colour drawn so far, while nothing the earlier
            // cameras wrote to depth can hide the overlay. Nothing keeps that depth too.
            if (overlay.ClearFlags != CameraClearFlags.Nothing) g.Clear(null, true);
            DrawCamera(overlay, targetViewport);
        }
        _context.Submitter.Submit();

        if (picture is null) return;
        var source = picture;
        // Each pass reads the previous result, which goes back to the pool once read. With two
        // passes, picture feeds the first temporary, that feeds the second, and the second is what
        // gets drawn to the target.
        foreach (var pass in passes)
        {
            var destination = Pool.GetTemporary(source.Width, source.Height);
            pass.Render(g, Pool, source, destination);
            Pool.ReleaseTemporary(source);
            source = destination;
        }
        _context.Submitter.ResetTargetState();
        g.SetRenderTarget(camera.TargetTexture);
        var pixels = ToTargetPixels(viewport, targetSize.Y);
        g.SetViewport(pixels);
        // Blending is skipped only when the background is sure to cover the viewport: a solid
        // colour with alpha 1 or more, or an existing sky box. The default background has alpha 0
        // and so blends.
        var opaque = (camera.ClearFlags == CameraClearFlags.SolidColor && camera.BackgroundColor.A >= 1f)
            || (camera.ClearFlags == CameraClearFlags.Skybox && _system.RenderSettings.Skybox is not null);
        Span<Vector3> corners = [new(0, 0, 0), new(pixels.Width, 0, 0), new(pixels.Width, pixels.Height, 0), new(0, pixels.Height, 0)];
        g.DrawTriangles(new DrawCall(source.Texture, Projection2D.Pixels(pixels.Width, pixels.Height), opaque ? BlendMode.Opaque : BlendMode.Normal),
            corners, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], [Color32.White, Color32.White, Color32.White, Color32.White], [0, 1, 2, 0, 2, 3]);
        Pool.ReleaseTemporary(source);
    }

    /// <summary>
    /// Without a sky box the cleared background colour stays. A failing sky is logged and the
    /// camera's renderers are still drawn.
    /// </summary>
    private void DrawSky(Camera camera)
    {
        if (camera.ClearFlags != CameraClearFlags.Skybox || _system.RenderSettings.Skybox is not { } sky) return;
        try
        {
            SkyboxMaterial.Draw(_system.Graphics, camera, sky);
        }
        catch (Exception e)
        {
            _system.World.Log.Exception(e);
        }
    }

    /// <summary>One camera's world renderers and canvases, sorted together, into the current target's viewport.</summary>
    private void DrawCamera(Camera camera, PixelRect targetViewport)
    {
        // The context is shared by all cameras, so camera, matrix and lighting must be set before
        // any renderer draws.
        _context.Camera = camera;
        _context.ViewProjection = camera.ViewProjectionMatrix;
        _context.Lighting = _system.RenderSettings.Uniforms();
        CollectVisible(camera);
        foreach (var (renderer, canvas, _) in _visible)
        {
            // Caught per item, so one failing renderer or canvas is logged and the loop goes on to
            // the next.
            try
            {
                if (renderer is not null) renderer.Draw(_context);
                else canvas!.Draw(_ui, camera, camera.PixelRect, targetViewport);
            }
            catch (Exception e)
            {
                _system.World.Log.Exception(e);
            }
        }
        _context.Submitter.Submit();
    }

    private void CollectVisible(Camera camera)
    {
        _visible.Clear();
        var layers = _system.SortingLayers;
        var view = camera.WorldToCameraMatrix;
        foreach (var renderer in _system.RendererList)
        {
            // The mask holds one bit per layer: layer 3 tests bit 8, so a mask of 8 shows only
            // that layer.
            if (!renderer.IsActiveAndEnabled || (camera.CullingMask & (1 << renderer.EngineObject.GetLayer())) == 0) continue;
            var depth = Vector3.Transform(renderer.Transform.Position, view).Z;
            var group = renderer.EngineObject.GetComponentInParent<SortingGroup>();
            var own = (layers.IndexOf(renderer.SortingLayerName), renderer.SortingOrder);
            // Members of an enabled group share the group's first four values, which keeps them
            // adjacent, and use their own values to sort inside it. A disabled group is ignored,
            // and the renderer's own values then fill both halves.
            var key = group is { IsActiveAndEnabled: true }
                ? new SortKey(layers.IndexOf(group.SortingLayerName), group.SortingOrder, Vector3.Transform(group.Transform.Position, view).Z, group.CreationIndex, own.Item1, own.SortingOrder, depth, renderer.CreationIndex)
                : new SortKey(own.Item1, own.SortingOrder, depth, renderer.CreationIndex, own.Item1, own.SortingOrder, depth, renderer.CreationIndex);
            _visible.Add((renderer, null, key));
        }
        foreach (var canvas in _system.CanvasList)
        {
            // Canvases are chosen by their assigned camera, not by the culling mask; only root
            // canvases are listed.
            if (!canvas.IsActiveAndEnabled || canvas.DrawsAsOverlay || canvas.WorldCamera != camera || !canvas.IsRootCanvas) continue;
            var layer = layers.IndexOf(canvas.SortingLayerName);
            _visible.Add((null, canvas, new SortKey(layer, canvas.SortingOrder, canvas.PlaneDistance, canvas.CreationIndex, layer, canvas.SortingOrder, canvas.PlaneDistance, canvas.CreationIndex)));
        }
        _visible.Sort(static (a, b) => a.Key.CompareTo(b.Key));
    }

    /// <summary>
    /// Flips y from a bottom-left to a top-left origin: in a target 1080 high, a viewport at y 0
    /// with height 270 starts at 1080 - 0 - 270 = 810.
    /// </summary>
    private static PixelRect ToTargetPixels(Rect bottomLeft, float targetHeight) =>
        new((int)bottomLeft.X, (int)(targetHeight - bottomLeft.Y - bottomLeft.Height), (int)bottomLeft.Width, (int)bottomLeft.Height);

    /// <summary>Back to front: layer, order, then farther first; a group's members stay together, sorted the same way inside.</summary>
    private readonly record struct SortKey(int Layer, int Order, float Depth, long Unit, int OwnLayer, int OwnOrder, float OwnDepth, long Creation)
        : IComparable<SortKey>
    {
        public int CompareTo(SortKey o)
        {
            var c = Layer.CompareTo(o.Layer);
            if (c == 0) c = Order.CompareTo(o.Order);
            // The operands are swapped to put larger depths first: 10 sorts before 4, so nearer
            // things are painted over farther ones.
            if (c == 0) c = o.Depth.CompareTo(Depth);
            // Separates two groups, or a group and a lone renderer, that tie on layer, order and
            // depth; without it their members would interleave by the inner values.
            if (c == 0) c = Unit.CompareTo(o.Unit);
            if (c == 0) c = OwnLayer.CompareTo(o.OwnLayer);
            if (c == 0) c = OwnOrder.CompareTo(o.OwnOrder);
            if (c == 0) c = o.OwnDepth.CompareTo(OwnDepth);
            if (c == 0) c = Creation.CompareTo(o.Creation);
            return c;
        }
    }
}
