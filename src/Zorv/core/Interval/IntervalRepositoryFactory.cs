/*
 * Builds an interval counter; requests wait until InitializeService turns on its updates.
 */
namespace Zorv.Core.Interval;

public static class IntervalRepositoryFactory
{
    public static IIntervalRepository Create() => new IntervalRepository();
}
