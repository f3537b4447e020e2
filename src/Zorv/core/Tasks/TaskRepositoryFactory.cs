/*
 * Builds the task repository over the given system object, exposing only its interface.
 */
using Platform.Engine.Objects;

namespace Zorv.Core.Tasks;

public static class TaskRepositoryFactory
{
    public static ITaskRepository Create(EngineObject systemObject) => new TaskRepository(systemObject);
}
