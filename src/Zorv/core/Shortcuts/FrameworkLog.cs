/*
 * Puts the optional tag in front of the text through Format and hands the line to the engine's
 * Log; where a call is left out, its arguments are not evaluated either.
 */
using System.Diagnostics;
using Platform.Engine.Logging;

namespace Zorv.Core.Shortcuts;

/// <summary>Tagged log lines of development builds; the calls vanish from release builds.</summary>
public static class FrameworkLog
{
    [Conditional("DEVELOPMENT_BUILD")]
    public static void Info(string log, string tag = "") => Log.Info(Format(log, tag));

    [Conditional("DEVELOPMENT_BUILD")]
    public static void Warning(string log, string tag = "") => Log.Warning(Format(log, tag));

    [Conditional("DEVELOPMENT_BUILD")]
    public static void Error(string log, string tag = "") => Log.Error(Format(log, tag));

    [Conditional("DEVELOPMENT_BUILD")]
    public static void Color(string color, string log, string tag = "") => Log.Info(Format(log, tag) + $" ({color})");

    /// <summary>
    /// Log "done" with tag "Net" gives "[Net] done"; an empty tag leaves the text bare.
    /// </summary>
    private static string Format(string log, string tag) => tag.Length == 0 ? log : $"[{tag}] {log}";
}
