namespace Zorv.Core.Interval;

/// <summary>Runs a callback once after a number of frames.</summary>
public interface IIntervalRepository
{
    /// <summary>Runs <paramref name="action"/> on the main-thread executer after <paramref name="frameCount"/> frames (at least 1).</summary>
    void Request(int frameCount, Action action);
}
