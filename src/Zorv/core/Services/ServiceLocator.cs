namespace Zorv.Core.Services;

/// <summary>
/// The services of the running application, by the interface they were added under (never by their class),
/// in the order they were added; every pass over all services runs in that order.
/// </summary>
public static class ServiceLocator
{
    private static readonly OrderedDictionary<Type, IService> Services = new();

    /// <summary>Number of registered services.</summary>
    public static int Count => Services.Count;

    /// <summary>
    /// Registers the service under <typeparamref name="I"/> and initialises it. When a service is already
    /// registered under <typeparamref name="I"/>, that one is returned and the new one is left untouched.
    /// </summary>
    /// <exception cref="ArgumentException">The object is not an <see cref="IService"/>.</exception>
    public static I Add<I>(I service) where I : class
    {
        if (Services.TryGetValue(typeof(I), out var existing)) return (I)existing;
        ArgumentNullException.ThrowIfNull(service);
        var asService = service as IService
            ?? throw new ArgumentException($"{service.GetType().Name} is not a service.", nameof(service));
        Services.Add(typeof(I), asService);
        asService.InitializeService();
        return service;
    }

    /// <summary>The service registered under <typeparamref name="I"/>, or null.</summary>
    public static I? Get<I>() where I : class
        => Services.TryGetValue(typeof(I), out var service) ? service as I : null;

    /// <summary>Terminates, disposes and forgets the service registered under <typeparamref name="I"/>.</summary>
    public static void Remove<I>() where I : class
    {
        if (!Services.TryGetValue(typeof(I), out var service)) return;
        service.TerminateService();
        service.Dispose();
        Services.Remove(typeof(I));
    }

    /// <summary>Terminates every service, then tells each that all are terminated and disposes it, then forgets them all.</summary>
    public static void RemoveAll()
    {
        var services = Services.Values.ToArray();
        foreach (var service in services) service.TerminateService();
        foreach (var service in services)
        {
            service.OnAllServiceTerminated();
            service.Dispose();
        }
        Services.Clear();
    }

    public static void OnAllServiceInitialized()
    {
        foreach (var service in Services.Values.ToArray()) service.OnAllServiceInitialized();
    }
}
