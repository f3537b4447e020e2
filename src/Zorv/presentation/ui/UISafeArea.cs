using System.Numerics;
using Platform.Engine;
using Platform.Engine.Display;
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;

namespace Zorv.Presentation.UI;

/// <summary>Fits a rectangle to the screen's safe area when created, and widens its canvas's reference resolution to match.</summary>
public sealed class UISafeArea : Behaviour
{
    public RectTransform? SafeArea;

    protected override void Awake()
    {
        var config = ServiceLocator.Get<IConfig>();
        var design = new Vector2(config?.GetFloat(HashUtils.Create("DesignWidth"), 0f) ?? 0f, config?.GetFloat(HashUtils.Create("DesignHeight"), 0f) ?? 0f);
        var fit = Fit(new Vector2(Screen.Width, Screen.Height), Screen.SafeArea, design);
        if (GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ScreenMatchMode = ScreenMatchMode.Expand;
            scaler.ReferenceResolution = fit.ReferenceResolution;
        }
        if (SafeArea is null) return;
        SafeArea.AnchoredPosition = Vector2.Zero;
        SafeArea.SizeDelta = Vector2.Zero;
        SafeArea.AnchorMin = fit.AnchorMin;
        SafeArea.AnchorMax = fit.AnchorMax;
    }

    /// <summary>The anchors of the safe area on a screen, and the design size scaled by screen size over safe-area size per axis.</summary>
    public static (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 ReferenceResolution) Fit(Vector2 screen, Rect safeArea, Vector2 design) =>
        (safeArea.Min / screen, safeArea.Max / screen, design * screen / safeArea.Size);
}
