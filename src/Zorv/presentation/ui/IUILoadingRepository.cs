namespace Zorv.Presentation.UI;

/// <summary>Loading indicators by loading id (the name hash of a "DefaultLoading" row): one shown at a time, with a count of the callers that asked for it.</summary>
public interface IUILoadingRepository
{
    /// <summary>Hides the current indicator; it stays current and keeps its count.</summary>
    void PauseCurrent();

    /// <summary>Shows the current indicator again.</summary>
    void ResumeCurrent();

    /// <summary>Shows the indicator of the id and counts one more caller; another indicator that was shown is hidden and its count dropped. An id without an indicator raises a key-not-found error.</summary>
    void Display(long loadingId);

    /// <summary>Counts one caller less and hides the indicator when none is left.</summary>
    void UnDisplay();

    /// <summary>Hides the current indicator whatever its count.</summary>
    void UnDisplayForce();
}
