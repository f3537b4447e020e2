using System.Numerics;

namespace Zorv.Presentation.UI;

/// <summary>Base of tap effects; subclasses place and play the effect after calling the base, which shows it.</summary>
public abstract class UITapEffectBase : UIBase, IUITapEffect
{
    public override void InitializeUI()
    {
    }

    public override void TerminateUI()
    {
    }

    public virtual void Display(Vector2 screenPos) => EngineObject.SetActive(true);
}
