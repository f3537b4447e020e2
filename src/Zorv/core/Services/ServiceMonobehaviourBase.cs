using Zorv.Core.Objects;

namespace Zorv.Core.Services;

/// <summary>Base of services that are engine components; they do their work in the service operations.</summary>
public abstract class ServiceMonobehaviourBase : ZorvMonobehaviour, IService
{
    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }

    public virtual void OnAllServiceInitialized()
    {
    }

    public virtual void OnAllServiceTerminated()
    {
    }

    public abstract void InitializeService();

    public abstract void TerminateService();
}
