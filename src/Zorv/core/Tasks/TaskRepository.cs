/*
 * Adapts the generic scene-object repository to tasks by forwarding its instance hooks to
 * InitializeTask and TerminateTask.
 */
using Platform.Engine.Objects;
using Zorv.Core.Hash;
using Zorv.Core.Repository;

namespace Zorv.Core.Tasks;

/// <summary>The task service: tasks are children of the system object.</summary>
public sealed class TaskRepository(EngineObject systemObject) : SceneObjectRepository<TaskBase>(systemObject), ITaskRepository
{
    /// <summary>
    /// An implicit implementation would need the exact return type, so this forwards to the
    /// inherited Get.
    /// </summary>
    ITask? ITaskRepository.Get(Handle handle) => Get(handle);

    protected override void InitializeInstance(TaskBase instance) => instance.InitializeTask();

    protected override void TerminateInstance(TaskBase instance) => instance.TerminateTask();
}
