namespace Platform.Engine.Logging;

public enum LogType
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One engine log entry. For exceptions, <see cref="Message"/> is "Type: message" and <see cref="Exception"/> is set.</summary>
public sealed record LogEntry(LogType Type, string Message, string StackTrace, Exception? Exception = null)
{
    public override string ToString() =>
        StackTrace.Length == 0 ? $"[{Type}] {Message}" : $"[{Type}] {Message}{Environment.NewLine}{StackTrace}";
}
