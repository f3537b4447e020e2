namespace Zorv.Presentation.UI;

/// <summary>Loading indicators by loading id (the name hash of a "DefaultLoading" row).</summary>
public interface IUILoadingRepository
{
    void PauseCurrent();

    void ResumeCurrent();

    void Display(long loadingId);

    void UnDisplay();

    void UnDisplayForce();
}
