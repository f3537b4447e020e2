namespace Zorv.Presentation.UI;

/// <summary>A loading indicator.</summary>
public interface IUILoading : IUI
{
    void Display();

    void UnDisplay();
}
