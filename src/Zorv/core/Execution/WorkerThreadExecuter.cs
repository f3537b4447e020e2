using Platform.Engine.Logging;
using Zorv.Core.Services;

namespace Zorv.Core.Execution;

/// <summary>
/// Runs the work at once on the calling thread and queues the completion on the main-thread executer for
/// its next update. Work that throws is reported to the engine log at once, and its completion is not queued.
/// </summary>
public sealed class WorkerThreadExecuter : ServiceBase, IWorkerThreadExecuter
{
    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public void Execute(Action? action, Action? callback)
    {
        if (IsDisposed) return;
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return;
        }
        var mainThread = ServiceLocator.Get<IMainThreadExecuter>()
            ?? throw new InvalidOperationException("No main-thread executer service is registered.");
        mainThread.Execute(() =>
        {
            if (!IsDisposed) callback?.Invoke();
        }, 0);
    }
}
