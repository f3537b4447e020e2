using Platform.Engine;
using Platform.Engine.UI;

namespace Zorv.Presentation.UI;

/// <summary>The plain-colour fade: a full-screen image whose colour can be set.</summary>
public sealed class UIColorFade : UIFadeBase, IUIColorFade
{
    public Image? Image;

    public void SetColor(float r, float g, float b, float a)
    {
        if (Image is not null) Image.Color = new Color(r, g, b, a);
    }
}
