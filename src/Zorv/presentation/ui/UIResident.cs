namespace Zorv.Presentation.UI;

/// <summary>A UI with the base behaviour only, for templates that need nothing more.</summary>
public sealed class UIResident : UIBase
{
    public override void InitializeUI()
    {
    }

    public override void TerminateUI()
    {
    }
}
