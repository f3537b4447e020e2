/*
 * Lets a service supply only its own start and stop work, with both all-services callbacks doing
 * nothing unless overridden.
 */
using Zorv.Core.Objects;

namespace Zorv.Core.Services;

/// <summary>Base of plain services.</summary>
public abstract class ServiceBase : ZorvObject, IService
{
    public abstract void InitializeService();

    public abstract void TerminateService();

    public virtual void OnAllServiceInitialized()
    {
    }

    public virtual void OnAllServiceTerminated()
    {
    }
}
