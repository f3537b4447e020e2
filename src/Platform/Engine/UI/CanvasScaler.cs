using Platform.Engine.Objects;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.UI;

public enum ScaleMode
{
    /// <summary>The canvas keeps <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>The canvas scales with the screen relative to <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend of width and height matching by <see cref="CanvasScaler.MatchWidthOrHeight"/> (0 width, 1 height), in log space.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference resolution stays visible (the canvas grows along one axis).</summary>
    Expand,
    /// <summary>The canvas never exceeds the reference resolution (cropping along one axis).</summary>
    Shrink,
}

/// <summary>Sets its canvas's scale factor from the screen size each frame, so the UI follows window resizes.</summary>
public sealed class CanvasScaler : Behaviour
{
    [field: SerializeField]
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    [field: SerializeField]
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);
    [field: SerializeField]
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    [field: SerializeField]
    public float MatchWidthOrHeight { get; set; }
    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    [field: SerializeField]
    public float ScaleFactor { get; set; } = 1f;
    [field: SerializeField]
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
        if (UiScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return ScaleFactor;
        var w = screenWidth / ReferenceResolution.X;
        var h = screenHeight / ReferenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
