using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Core.Objects;

namespace Zorv.Presentation.UI;

/// <summary>The root of the UI layer template: the root canvas, the UI camera, the layer containers and the two guards.</summary>
public sealed class UILayer : ZorvMonobehaviour
{
    public Canvas? RootCanvas;
    public UILayerCamera? UICamera;
    public CanvasScaler? CanvasScaler;
    public RectTransform? UI;
    public RectTransform? Modal;

    /// <summary>Full-screen blocker; a child of <see cref="Modal"/>.</summary>
    public RectTransform? ModalGuard;
    public RectTransform? Dialog;
    public RectTransform? Fade;

    /// <summary>Blocker shown while a 3D fade is displayed.</summary>
    public RectTransform? FadeGuard;
    public RectTransform? Loading;
    public RectTransform? Notification;
    public RectTransform? Debug;
    public RectTransform? TapEffect;

    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }
}
