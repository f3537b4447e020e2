namespace Zorv.Presentation.UI;

/// <summary>The loading indicator of the templates.</summary>
public sealed class UILoading : UILoadingBase
{
}
