using System.Diagnostics;
using Platform.Engine.Logging;

namespace Zorv.Core.Utils;

/// <summary>One stopwatch for ad-hoc timing; its figure is logged in development builds only.</summary>
public static class TimeUtil
{
    private static readonly Stopwatch StopWatch = new();

    public static void StartStopWatch() => StopWatch.Restart();

    public static void StopStopWatchAndDumpLog()
    {
        StopWatch.Stop();
#if DEVELOPMENT_BUILD
        Log.Info($"stopwatch {StopWatch.Elapsed.TotalMilliseconds:0.###} ms");
#endif
    }
}
