namespace Zorv.Core.Execution;

/// <summary>Runs a piece of work and hands its completion to the main-thread executer.</summary>
public interface IWorkerThreadExecuter
{
    void Execute(Action? action, Action? callback);
}
