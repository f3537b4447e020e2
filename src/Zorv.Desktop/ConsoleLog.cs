using Platform.Engine.Logging;

namespace Zorv.Desktop;

/// <summary>
/// The engine log on the console: one line per entry; the stacks of warnings and errors only at the debug level
/// (<see cref="LevelVariable"/>=debug). Exceptions keep their stack, since they are faults to report.
/// </summary>
public static class ConsoleLog
{
    public const string LevelVariable = "ZORV_LOG_LEVEL";

    public static void Attach(EngineLog log, TextWriter console, Func<string, string?> getVariable)
    {
        var debug = string.Equals(getVariable(LevelVariable), "debug", StringComparison.OrdinalIgnoreCase);
        log.MessageReceived += entry =>
        {
            try
            {
                console.WriteLine(Format(entry, debug));
            }
            catch (IOException)
            {
                // A closed console must not take the log down.
            }
        };
    }

    public static string Format(LogEntry entry, bool debug) =>
        entry.StackTrace.Length > 0 && (debug || entry.Type == LogType.Exception)
            ? $"[{entry.Type}] {entry.Message}{Environment.NewLine}{entry.StackTrace}"
            : $"[{entry.Type}] {entry.Message}";
}
