using Zorv.Core.Repository;

namespace Zorv.Core.Tasks;

/// <summary>A piece of behaviour an app scene runs while it is shown, made by the task repository.</summary>
public interface ITask : ISceneObject
{
    /// <summary>Called once by the repository after creation.</summary>
    void InitializeTask();

    /// <summary>Called once by the repository's destroy action.</summary>
    void TerminateTask();
}
