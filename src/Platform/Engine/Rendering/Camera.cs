using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Colour (background colour, alpha included) and depth.</summary>
    SolidColor,
    DepthOnly,
    Nothing,
    /// <summary>Depth, and colour to the sky box of <see cref="RenderSettings.Skybox"/> (the background colour without one).</summary>
    Skybox,
}

/// <summary>A base camera renders on its own, then its stack; an overlay camera renders only in a base camera's stack.</summary>
public enum CameraRenderType
{
    Base,
    Overlay,
}

/// <summary>
/// Looks along its object's forward axis (+z) with y up and draws the renderers whose layer is in
/// <see cref="CullingMask"/>. Base cameras draw by <see cref="Depth"/>, lowest first, each followed by the overlay
/// cameras of its <see cref="Stack"/> in order (overlays never clear colour). Screen coordinates are pixels of the
/// screen with the origin at the bottom-left and y up; <see cref="Rect"/> is the viewport as fractions of the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    [field: SerializeField]
    public float Depth { get; set; }
    [field: SerializeField]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    [field: SerializeField]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);
    [field: SerializeField]
    public int CullingMask { get; set; } = ObjectLayers.Everything;
    [field: SerializeField]
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    [field: SerializeField]
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [field: SerializeField]
    public float FieldOfView { get; set; } = 60f;
    [field: SerializeField]
    public float NearClipPlane { get; set; } = 0.3f;
    [field: SerializeField]
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Viewport as fractions of the target: x, y from the bottom-left, width, height.</summary>
    [field: SerializeField]
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    [field: SerializeField]
    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;
    /// <summary>Runs this camera's <see cref="PostProcessPasses"/> after its stack; off skips them.</summary>
    [field: SerializeField]
    public bool RenderPostProcessing { get; set; }
    /// <summary>Full-screen passes applied to the camera's picture, in order, when post-processing is on.</summary>
    public List<IPostProcessPass> PostProcessPasses { get; } = [];
    /// <summary>Renders into this texture instead of the screen (base cameras).</summary>
    [field: SerializeField]
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Overlay cameras drawn after this base camera, in order.</summary>
    public IReadOnlyList<Camera> Stack => CameraStack;

    [field: SerializeField]
    private List<Camera> CameraStack { get; set; } = [];

    /// <summary>The enabled base camera with the lowest depth in the current world, or null.</summary>
    public static Camera? Main =>
        PresentationSystem.Current.Cameras.Where(c => c.IsActiveAndEnabled && c.RenderType == CameraRenderType.Base)
            .OrderBy(c => c.Depth).ThenBy(c => c.CreationIndex).FirstOrDefault();

    /// <summary>Enabled cameras of the current world.</summary>
    public static IReadOnlyList<Camera> AllCameras => PresentationSystem.Current.Cameras.Where(c => c.IsActiveAndEnabled).ToArray();

    /// <summary>Appends an overlay camera to the stack unless it is there already.</summary>
    public void AddToStack(Camera overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (ReferenceEquals(overlay, this)) throw new ArgumentException("a camera cannot stack itself", nameof(overlay));
        if (!CameraStack.Contains(overlay)) CameraStack.Add(overlay);
    }

    public bool RemoveFromStack(Camera overlay) => CameraStack.Remove(overlay);

    public bool StackContains(Camera overlay) => CameraStack.Contains(overlay);

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (TargetTexture is { } target) return new Vector2(target.Width, target.Height);
            var graphics = PresentationSystem.Of(World).Graphics;
            return new Vector2(graphics.ScreenWidth, graphics.ScreenHeight);
        }
    }

    /// <summary>The viewport in pixels, origin bottom-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            var x0 = Math.Clamp(Rect.X, 0, 1);
            var y0 = Math.Clamp(Rect.Y, 0, 1);
            var x1 = Math.Clamp(Rect.X + Rect.Width, 0, 1);
            var y1 = Math.Clamp(Rect.Y + Rect.Height, 0, 1);
            return new Rect(MathF.Round(x0 * size.X), MathF.Round(y0 * size.Y), MathF.Round((x1 - x0) * size.X), MathF.Round((y1 - y0) * size.Y));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space (camera at the origin looking along +z).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var inverse)
            ? inverse
            : Matrix4x4.Identity;

    /// <summary>Camera space to clip space (row vectors; depth -1 at the near plane, +1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                var halfHeight = OrthographicSize;
                var halfWidth = halfHeight * Aspect;
                return new Matrix4x4(
                    1 / halfWidth, 0, 0, 0,
                    0, 1 / halfHeight, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var scale = 1 / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                scale / Aspect, 0, 0, 0,
                0, scale, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Screen pixels (x, y) and z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        var r = PixelRect;
        var depth = Vector3.Transform(world, WorldToCameraMatrix).Z;
        return new Vector3(r.X + (ndc.X + 1) / 2 * r.Width, r.Y + (ndc.Y + 1) / 2 * r.Height, depth);
    }

    /// <summary>The world point at screen pixels (x, y) and z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = ScreenToCameraDirection(new Vector2(screen.X, screen.Y));
        var cameraPoint = Orthographic ? new Vector3(local.X, local.Y, screen.Z) : local * screen.Z;
        return Vector3.Transform(cameraPoint, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    /// <summary>The ray from the camera through a screen point (orthographic: from the near plane along forward).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var rotation = Transform.Rotation;
        var local = ScreenToCameraDirection(screen);
        if (Orthographic)
        {
            var origin = Transform.Position + Vector3.Transform(new Vector3(local.X, local.Y, NearClipPlane), rotation);
            return new Ray(origin, Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation)));
        }
        return new Ray(Transform.Position + Vector3.Transform(local * NearClipPlane, rotation), Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        var r = PixelRect;
        return new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height);
    }

    protected override void OnEnable() => PresentationSystem.Of(World).Register(this);

    protected override void OnDisable() => PresentationSystem.Of(World).Unregister(this);

    /// <summary>Orthographic: the camera-space x, y of the point (z unused); perspective: the direction with z = 1.</summary>
    private Vector3 ScreenToCameraDirection(Vector2 screen)
    {
        var r = PixelRect;
        var ndcX = (screen.X - r.X) / r.Width * 2 - 1;
        var ndcY = (screen.Y - r.Y) / r.Height * 2 - 1;
        if (Orthographic) return new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, 0);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector3(ndcX * tan * Aspect, ndcY * tan, 1);
    }
}
