using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.UI;

/// <summary>
/// Shows what is below only where the graphic on this object is opaque: the opaque texels of its sprite's own
/// rectangle (a sprite of a sheet masks with its part of the sheet), the whole rectangle without a sprite. The masked
/// graphics keep their own materials; the mask lives in the stencil buffer. Masks nest. Pointer hits below count
/// only inside the rectangle.
/// </summary>
public sealed class Mask : Behaviour
{
    [field: SerializeField]
    public bool ShowMaskGraphic { get; set; } = true;
}
