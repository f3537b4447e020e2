/*
 * Builds a worker executer; its Execute needs a registered IMainThreadExecuter for completions.
 */
namespace Zorv.Core.Execution;

public static class WorkerThreadExecuterFactory
{
    public static IWorkerThreadExecuter Create() => new WorkerThreadExecuter();
}
