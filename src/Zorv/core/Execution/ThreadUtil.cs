namespace Zorv.Core.Execution;

public static class ThreadUtil
{
    /// <summary>Blocks the calling thread for the milliseconds given.</summary>
    public static void Wait(int msec) => Thread.Sleep(msec);
}
