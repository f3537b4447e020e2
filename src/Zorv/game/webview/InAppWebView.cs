using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Platform.WebView;
using Zorv.Core.Shortcuts;

namespace Zorv.Game.WebView;

/// <summary>
/// The platform web view as a component: it lives and dies with its object, runs the page on the frame
/// clock, and keeps its frame on a reference rectangle.
/// </summary>
public sealed class InAppWebView : Behaviour
{
    private RectTransform? referenceRect;

    /// <summary>Makes the view of every new component; the desktop's settings by default.</summary>
    public static Func<IWebView> ViewFactory { get; set; } = () => WebViewFactory.Create(WebViewSettings.FromEnvironment());

    /// <summary>The view; null once the component is destroyed.</summary>
    public IWebView? View { get; private set; }

    /// <summary>Kept for a view that is shown: nothing here draws a toolbar or moves a window.</summary>
    public bool IsToolbarShown { get; set; }

    public bool IsWindowResizable { get; set; }

    public bool IsDraggable { get; set; }

    /// <summary>The rectangle the view's frame follows on screen.</summary>
    public void SetReferenceRect(RectTransform? rect)
    {
        referenceRect = rect;
        UpdateFrame();
    }

    /// <summary>Recomputes the frame from the reference rectangle, in screen pixels.</summary>
    public void UpdateFrame()
    {
        if (View is null || referenceRect == null) return;
        var corners = referenceRect.GetWorldCorners();
        var min = RectTransformUtility.WorldToScreenPoint(null, corners[0]);
        var max = RectTransformUtility.WorldToScreenPoint(null, corners[2]);
        View.Frame = new WebViewFrame((int)MathF.Round(min.X), (int)MathF.Round(min.Y),
            (int)MathF.Round(max.X - min.X), (int)MathF.Round(max.Y - min.Y));
    }

    protected override void Awake()
    {
        View = ViewFactory();
        View.ConsoleMessage += OnConsoleMessage;
    }

    protected override void Update() => View?.Update(Time.DeltaTime);

    protected override void OnDestroy()
    {
        if (View is null) return;
        View.ConsoleMessage -= OnConsoleMessage;
        View.Dispose();
        View = null;
    }

    private static void OnConsoleMessage(WebViewConsoleLevel level, string text)
    {
        if (level >= WebViewConsoleLevel.Warning) FrameworkLog.Warning(text, "WebView");
        else FrameworkLog.Info(text, "WebView");
    }
}
