namespace Zorv.Presentation.UI;

/// <summary>
/// A message box that answers its caller with a <see cref="UIDialogResult"/> once its close animation has ended.
/// The extra information of an open is accepted and not shown.
/// </summary>
public interface IUIDialog : IUI
{
    void Open(long dialogMessageId, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray);

    void Open(string title, string description, string decision, string cancel, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray);

    void Close(UIDialogResult result, Action? onClosed);
}
