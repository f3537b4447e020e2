namespace Platform.Engine.Graphics.Text;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>How a text is laid out. LineSpacing multiplies the font's line height; Wrap breaks lines at the box width.</summary>
public sealed record TextStyle(
    int FontSize,
    HorizontalAlignment Horizontal = HorizontalAlignment.Left,
    VerticalAlignment Vertical = VerticalAlignment.Top,
    float LineSpacing = 1f,
    bool Wrap = true);
