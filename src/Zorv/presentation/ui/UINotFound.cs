namespace Zorv.Presentation.UI;

/// <summary>A UI with the base behaviour only, carried by placeholder templates.</summary>
public sealed class UINotFound : UIBase
{
    public override void InitializeUI()
    {
    }

    public override void TerminateUI()
    {
    }
}
