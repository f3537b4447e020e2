using Platform.Engine;
using Platform.Engine.Rendering;
using Zorv.Core.Objects;

namespace Zorv.Presentation.UI;

/// <summary>The UI camera of the layer template, set up by each app scene's settings.</summary>
public sealed class UILayerCamera : ZorvMonobehaviour
{
    public Camera? uiCamera;

    public Camera? UICamera => uiCamera;

    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }

    /// <summary>Activates the camera's object and clears to a solid colour.</summary>
    public void Reset()
    {
        if (uiCamera is null) return;
        uiCamera.EngineObject.SetActive(true);
        uiCamera.ClearFlags = CameraClearFlags.SolidColor;
    }

    public void SetPostProcessEnable(bool isEnable)
    {
        if (uiCamera is not null) uiCamera.RenderPostProcessing = isEnable;
    }

    /// <summary>Black background, transparent or opaque.</summary>
    public void SetTransparent(bool isTransparent)
    {
        if (uiCamera is not null) uiCamera.BackgroundColor = new Color(0, 0, 0, isTransparent ? 0 : 1);
    }
}
