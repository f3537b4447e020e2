namespace Zorv.Core.Services;

/// <summary>A long-lived facility registered with the <see cref="ServiceLocator"/> under its interface.</summary>
public interface IService : IDisposable
{
    /// <summary>Called when the service is added; only services added before it may be used here.</summary>
    void InitializeService();

    void TerminateService();

    /// <summary>Called once every service is registered; from now on every service may use every other.</summary>
    void OnAllServiceInitialized();

    void OnAllServiceTerminated();
}
