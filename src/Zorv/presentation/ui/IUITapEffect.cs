using System.Numerics;

namespace Zorv.Presentation.UI;

/// <summary>A small animation drawn where the user touches the screen.</summary>
public interface IUITapEffect : IUI
{
    /// <summary>Shows the effect at a screen point in pixels.</summary>
    void Display(Vector2 point);
}
