using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.UI;

/// <summary>
/// Shows what is below only where the sprite of the <see cref="Image"/> on this object is opaque (the whole rectangle
/// without a sprite). Pointer hits below count only inside the rectangle.
/// </summary>
public sealed class Mask : Behaviour
{
    [field: SerializeField]
    public bool ShowMaskGraphic { get; set; } = true;
}
