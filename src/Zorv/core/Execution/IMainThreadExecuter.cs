namespace Zorv.Core.Execution;

/// <summary>Runs callbacks later on the main thread, after a number of its own updates or a span of frame time.</summary>
public interface IMainThreadExecuter
{
    /// <summary>Queues after <paramref name="delayCount"/> executer updates (0 and 1 both mean the next one). The check, when it says true, runs the callback early.</summary>
    void Execute(Action action, int delayCount, Func<bool>? checkExecCallbackAction = null);

    /// <summary>Queues after <paramref name="delayTime"/> seconds of frame time.</summary>
    void Execute(Action action, float delayTime, Func<bool>? checkExecCallbackAction = null);

    /// <summary>Drops every queued callback.</summary>
    void Cancel();
}
