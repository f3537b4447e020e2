namespace Zorv.Presentation.UI;

/// <summary>Modal message boxes by dialog id (the name hash of a "DefaultDialog" row).</summary>
public interface IUIDialogRepository
{
    /// <summary>Opens the dialog with the "DialogMessage" row of the message id; an id without an instance raises a key-not-found error.</summary>
    void Open(long dialogId, long dialogMessageId, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray);

    /// <summary>Opens the dialog with the given texts.</summary>
    void Open(long dialogId, string title, string description, string decision, string cancel, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray);
}
