using Platform.Engine.Rendering;

namespace Platform.Engine.Display;

/// <summary>The system clipboard's text, through the window of the current world.</summary>
public static class Clipboard
{
    public static string Text
    {
        get => PresentationSystem.Current.Window.ClipboardText;
        set => PresentationSystem.Current.Window.ClipboardText = value ?? "";
    }
}
