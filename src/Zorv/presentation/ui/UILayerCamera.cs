using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Zorv.Core.Objects;

namespace Zorv.Presentation.UI;

/// <summary>The component on the UI camera's object: gives the UI camera to whoever draws over the UI layers.</summary>
public sealed class UILayerCamera : ZorvMonobehaviour
{
    [field: SerializeField]
    public Camera? UICamera { get; private set; }

    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }
}
