namespace Zorv.Presentation.UI;

/// <summary>The 3D fade of the templates.</summary>
public sealed class UIFade3D : UIFade3DBase
{
}
