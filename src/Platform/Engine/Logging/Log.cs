namespace Platform.Engine.Logging;

/// <summary>Writes to the log of the current engine world (standard error when there is none).</summary>
public static class Log
{
    public static void Info(string message) => Target(message)?.Info(message);

    public static void Warning(string message) => Target(message)?.Warning(message);

    public static void Error(string message) => Target(message)?.Error(message);

    public static void Exception(Exception exception) => Target(exception.ToString())?.Exception(exception);

    private static EngineLog? Target(string fallbackText)
    {
        var world = EngineWorld.CurrentOrNull;
        if (world is null) Console.Error.WriteLine(fallbackText);
        return world?.Log;
    }
}
