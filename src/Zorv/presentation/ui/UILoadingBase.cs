namespace Zorv.Presentation.UI;

/// <summary>Base of loading indicators: shown and hidden by their object's active flag; the template gives the look.</summary>
public abstract class UILoadingBase : UIBase, IUILoading
{
    public override void InitializeUI()
    {
    }

    public override void TerminateUI()
    {
    }

    public void Display() => EngineObject.SetActive(true);

    public void UnDisplay() => EngineObject.SetActive(false);
}
