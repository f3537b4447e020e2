using System.Numerics;

namespace Zorv.Presentation.UI;

/// <summary>Tap effects by tap-effect id (the name hash of a "DefaultTapEffect" row).</summary>
public interface IUITapEffectRepository
{
    /// <summary>Shows the effect of the id at a screen point; an id without an effect does nothing.</summary>
    void Display(long tapEffectId, Vector2 point);
}
