using Platform.Engine.Objects;

namespace Platform.Engine.UI;

/// <summary>Clips everything below to this rectangle (drawing and pointer hits).</summary>
public sealed class RectMask2D : Behaviour
{
}
