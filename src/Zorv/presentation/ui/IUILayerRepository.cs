using Platform.Engine.Objects;

namespace Zorv.Presentation.UI;

/// <summary>The UI layers: one container per layer id.</summary>
public interface IUILayerRepository
{
    /// <summary>The container of a layer id; an unknown id raises a key-not-found error.</summary>
    Transform GetLayer(long layerId);

    /// <summary>The UI camera.</summary>
    UILayerCamera GetCamera();
}
