using Platform.Engine.Logging;

namespace Platform.Engine.DevUI;

/// <summary>
/// A development console over the engine log: once set up it keeps the latest entries, and while shown it draws them in
/// a window with a button that hides it again.
/// </summary>
public sealed class DevConsole(EngineLog log, DevGui gui) : IDevGuiClient
{
    public const string ConsoleTab = "console";

    private const int Kept = 200;

    private readonly Queue<string> _lines = new();
    private Rect _rect = new(8, 8, 640, 420);
    private System.Numerics.Vector2 _scroll;
    private bool _isSetUp;

    /// <summary>The tab shown; the console has one.</summary>
    public string Tab { get; private set; } = ConsoleTab;

    public bool IsShown { get; private set; }

    /// <summary>Raised when the panel is hidden.</summary>
    public event Action? Hidden;

    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>Starts keeping log entries; later calls do nothing.</summary>
    public void Setup()
    {
        if (_isSetUp) return;
        _isSetUp = true;
        log.MessageReceived += Keep;
    }

    public void Show(string tab)
    {
        Setup();
        Tab = tab;
        IsShown = true;
        gui.Register(this);
    }

    public void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        gui.Unregister(this);
        Hidden?.Invoke();
    }

    public void OnDevGui(DevGui gui) => _rect = gui.Window(0x0C05, _rect, $"Console — {Tab}", Contents);

    private void Contents(DevGui gui)
    {
        if (gui.Button("Close"))
        {
            Hide();
            return;
        }
        _scroll = gui.BeginScrollView(_scroll, _rect.Height - 80);
        foreach (var line in _lines) gui.Label(line);
        gui.EndScrollView();
    }

    private void Keep(LogEntry entry)
    {
        _lines.Enqueue($"[{entry.Type}] {entry.Message}");
        while (_lines.Count > Kept) _lines.Dequeue();
    }
}
