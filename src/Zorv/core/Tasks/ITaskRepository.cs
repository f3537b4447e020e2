using Zorv.Core.Hash;

namespace Zorv.Core.Tasks;

/// <summary>Creates tasks from template addresses and keeps each under a handle and a lifetime.</summary>
public interface ITaskRepository
{
    /// <summary>Loads the template (waiting), creates the task and returns its handle.</summary>
    Handle Add(string address, long lifeTime);

    /// <summary>Returns the handle at once; the task is created when the load ends, then the callback runs.</summary>
    Handle AddAsync(string address, long lifeTime, Action? addEndCallback);

    /// <summary>The task, or null while its load is pending and for unknown handles.</summary>
    ITask? Get(Handle handle);

    /// <summary>Destroys the task's object at the end of the frame; unknown handles are ignored.</summary>
    void Remove(Handle handle);

    bool IsAddEnd(Handle handle);

    bool IsAddAllEnd();
}
