using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything after the cameras, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed <see cref="Canvas.PlaneDistance"/> in front of <see cref="Canvas.WorldCamera"/>, filling its view, drawn with it.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. Each frame a root canvas sizes its rect transform to the screen (or its camera's viewport)
/// divided by <see cref="ScaleFactor"/>. Its graphics draw depth first in sibling order, so later siblings are on top;
/// overlay canvases draw by <see cref="SortingOrder"/>, canvases with a camera sort with its renderers. A canvas in camera mode without a camera behaves as an overlay; with a
/// camera that is off it is not drawn.
/// </summary>
public sealed class Canvas : Behaviour
{
    [field: SerializeField]
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    [field: SerializeField]
    public Camera? WorldCamera { get; set; }
    [field: SerializeField]
    public float PlaneDistance { get; set; } = 100f;
    /// <summary>With a camera: sorts with that camera's renderers, like theirs (see <see cref="FrameRenderer"/>).</summary>
    [field: SerializeField]
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    [field: SerializeField]
    public int SortingOrder { get; set; }
    /// <summary>Screen pixels per canvas unit; set by a <see cref="CanvasScaler"/> when there is one.</summary>
    [field: SerializeField]
    public float ScaleFactor { get; set; } = 1f;
    /// <summary>Canvas units per sprite pixel at 1:1, as images with sprites size themselves.</summary>
    [field: SerializeField]
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.EngineObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) return false;
            return true;
        }
    }

    /// <summary>The root canvas above this one (itself when root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.EngineObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) root = c;
            return root;
        }
    }

    internal bool DrawsAsOverlay => RenderMode == RenderMode.ScreenSpaceOverlay || !WorldCamera;

    /// <summary>The camera to convert screen points with: null for overlay.</summary>
    public Camera? EventCamera => DrawsAsOverlay ? null : WorldCamera;

    /// <summary>Forces every root canvas of the current world to the current screen size now.</summary>
    public static void ForceUpdateCanvases() => PresentationSystem.Current.UpdateCanvases();

    protected override void Awake()
    {
        EngineObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => PresentationSystem.Of(World).Register(this);

    protected override void OnDisable() => PresentationSystem.Of(World).Unregister(this);

    internal void FitToScreen(int screenWidth, int screenHeight)
    {
        var rect = (RectTransform)Transform;
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) ScaleFactor = scaler.ComputeScaleFactor(screenWidth, screenHeight);
        var scale = ScaleFactor > 0 ? ScaleFactor : 1f;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        if (DrawsAsOverlay)
        {
            rect.SizeDelta = new Vector2(screenWidth, screenHeight) / scale;
            rect.LocalRotation = Quaternion.Identity;
            rect.LocalScale = new Vector3(scale, scale, scale);
            rect.Position = new Vector3(screenWidth / 2f, screenHeight / 2f, 0);
            return;
        }
        var camera = WorldCamera!;
        if (!camera.IsActiveAndEnabled) return;
        var viewport = camera.PixelRect;
        var viewHeight = camera.Orthographic ? 2 * camera.OrthographicSize : 2 * PlaneDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var unitsPerPixel = viewport.Height > 0 ? viewHeight / viewport.Height : 1f;
        rect.SizeDelta = viewport.Size / scale;
        rect.Rotation = camera.Transform.Rotation;
        var worldScale = unitsPerPixel * scale;
        var parentScale = rect.Parent?.LossyScale ?? Vector3.One;
        rect.LocalScale = new Vector3(worldScale / parentScale.X, worldScale / parentScale.Y, worldScale / parentScale.Z);
        rect.Position = camera.Transform.Position + camera.Transform.Forward * PlaneDistance;
    }

    internal void Draw(UIDrawContext context, Camera? camera, Rect screenViewport, PixelRect targetViewport)
    {
        context.Begin(DrawsAsOverlay ? null : camera, screenViewport, targetViewport, ScaleFactor);
        try
        {
            DrawTree(context, Transform);
        }
        finally
        {
            context.End();
        }
    }

    private void DrawTree(UIDrawContext context, Transform node)
    {
        var o = node.EngineObject;
        if (!o.ActiveInHierarchy) return;
        var (alpha, clip, maskLevel) = (context.Alpha, context.Clip, context.MaskLevel);
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            context.Alpha = group.IgnoreParentGroups ? group.Alpha : context.Alpha * group.Alpha;
        if (context.Alpha > 0)
        {
            var mask = o.GetComponent<Mask>() is { IsActiveAndEnabled: true } m && node is RectTransform ? m : null;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
                if (mask is not null && !mask.ShowMaskGraphic) continue;
                Draw(context, graphic);
            }
            if (node is RectTransform rect && o.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true })
            {
                var bounds = context.BoundsInViewport(rect.GetWorldCorners());
                context.Clip = context.Clip is { } outer ? Intersect(outer, bounds) : bounds;
            }
            // Past 255 nested masks the stencil cannot count further; deeper ones no longer mask.
            var pushed = mask is not null && maskLevel < byte.MaxValue;
            if (pushed)
            {
                WriteMask(context, mask!, StencilAction.Increment, maskLevel);
                context.MaskLevel = (byte)(maskLevel + 1);
            }
            var children = node.Children;
            for (var i = 0; i < children.Count; i++) DrawTree(context, children[i]);
            if (pushed)
            {
                context.MaskLevel = maskLevel;
                WriteMask(context, mask!, StencilAction.Decrement, (byte)(maskLevel + 1));
            }
        }
        (context.Alpha, context.Clip, context.MaskLevel) = (alpha, clip, maskLevel);
    }

    /// <summary>
    /// Writes the mask's shape into the stencil where it holds <paramref name="reference"/>: the shape of the graphic
    /// on the mask's object (its sprite's opaque texels; the whole rectangle for a graphic without a texture). A mask
    /// without a graphic masks everything below it away.
    /// </summary>
    private void WriteMask(UIDrawContext context, Mask mask, StencilAction action, byte reference)
    {
        context.MaskWrite = new StencilMode(action, reference, StencilOnly: true);
        try
        {
            var components = mask.EngineObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { IsActiveAndEnabled: true } graphic) Draw(context, graphic);
        }
        finally
        {
            context.MaskWrite = null;
        }
    }

    private void Draw(UIDrawContext context, Graphic graphic)
    {
        try
        {
            graphic.DrawTo(context);
        }
        catch (Exception e)
        {
            World.Log.Exception(e);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
