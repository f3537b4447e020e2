using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Presentation.UI;

/// <summary>The UI layers: one container per layer id, the UI camera, and the modal and fade guards.</summary>
public interface IUILayerRepository
{
    /// <summary>Re-parents the UI's object under the layer's container, keeping its local placement; an unknown id raises a key-not-found error.</summary>
    void AddLayer(long layerId, IUI ui);

    /// <summary>Detaches the UI's object from its parent.</summary>
    void RemoveLayer(IUI ui);

    UILayerCamera GetCamera();

    Transform GetModalGuard();

    Transform GetFadeGuard();

    Canvas GetRootCanvas();

    /// <summary>Appends the UI camera to the base camera's stack unless the stack holds it already.</summary>
    void PushUICamera(Camera baseCamera);

    /// <summary>Raises the modal guard exactly while some other child of the "Modal" container is active.</summary>
    void ActiveModalGuard();

    /// <summary>Raises the fade guard exactly while a 3D fade is shown.</summary>
    void Active3DFadeGuard();

    /// <summary>The container of a layer id; an unknown id raises a key-not-found error.</summary>
    Transform GetLayer(long layerId);
}
