using System.Diagnostics;

namespace Platform.Engine.Logging;

/// <summary>
/// The one log of an engine world. Every entry reaches <see cref="MessageReceived"/>, on the main thread:
/// entries written from another thread are handed to the main thread and delivered in the next frame.
/// A throwing listener is reported on standard error and does not stop the other listeners.
/// </summary>
public sealed class EngineLog
{
    private readonly Func<bool> isMainThread;
    private readonly Action<Action> postToMainThread;

    internal EngineLog(Func<bool> isMainThread, Action<Action> postToMainThread)
    {
        this.isMainThread = isMainThread;
        this.postToMainThread = postToMainThread;
    }

    /// <summary>Receives every entry.</summary>
    public event Action<LogEntry>? MessageReceived;

    /// <summary>When set, every entry is also written here (the desktop program points it at the console).</summary>
    public TextWriter? Echo { get; set; }

    public void Info(string message) => Write(new LogEntry(LogType.Info, message, ""));

    public void Warning(string message) => Write(new LogEntry(LogType.Warning, message, CallerStack()));

    public void Error(string message) => Write(new LogEntry(LogType.Error, message, CallerStack()));

    public void Exception(Exception exception) =>
        Write(new LogEntry(LogType.Exception, $"{exception.GetType().FullName}: {exception.Message}",
            exception.StackTrace ?? "", exception));

    public void Write(LogEntry entry)
    {
        if (!isMainThread())
        {
            postToMainThread(() => Write(entry));
            return;
        }
        try
        {
            Echo?.WriteLine(entry);
        }
        catch (IOException)
        {
            // A closed console must not take the log down.
        }
        var listeners = MessageReceived;
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<LogEntry>)listener)(entry);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"engine log listener failed: {e}");
            }
        }
    }

    private static string CallerStack() => new StackTrace(2, false).ToString();
}
