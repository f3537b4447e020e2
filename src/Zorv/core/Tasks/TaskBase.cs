using Zorv.Core.Hash;
using Zorv.Core.Objects;

namespace Zorv.Core.Tasks;

/// <summary>Base of task components: setup in <see cref="InitializeTask"/>, clean-up in <see cref="TerminateTask"/>.</summary>
public abstract class TaskBase : ZorvMonobehaviour, ITask
{
    public virtual Handle Handle { get; set; } = new(Handle.Invalid);

    public virtual string Address { get; set; } = "";

    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }

    public abstract void InitializeTask();

    public abstract void TerminateTask();
}
