/*
 * Checks the static ServiceLocator: registration under an interface, lookup, and the order of
 * service callbacks. Recording writes each callback with its name to _log, so the log shows both
 * which services were touched and in what order. Because the registry is static, it is emptied
 * before and after each test, and the class joins the kernel collection so that it does not run
 * alongside the other tests there.
 */
using Zorv.Core.Services;

namespace Zorv.Tests.Core.Services;

[Collection(KernelCollection.Name)]
public sealed class ServiceLocatorTests : IDisposable
{
    public interface IFirst : IService;

    public interface ISecond : IService;

    public interface IThird : IService;

    /// <summary>
    /// Implements all three interfaces, so the generic argument of Add alone decides which one an
    /// instance is filed under.
    /// </summary>
    private sealed class Recording(string name, List<string> log) : IFirst, ISecond, IThird
    {
        public void InitializeService() => log.Add($"init {name}");

        public void TerminateService() => log.Add($"terminate {name}");

        public void OnAllServiceInitialized() => log.Add($"all-init {name}");

        public void OnAllServiceTerminated() => log.Add($"all-terminated {name}");

        public void Dispose() => log.Add($"dispose {name}");
    }

    private readonly List<string> _log = new();

    public ServiceLocatorTests() => ServiceLocator.RemoveAll();

    public void Dispose() => ServiceLocator.RemoveAll();

    [Fact]
    public void A_second_service_under_one_interface_is_neither_stored_nor_initialised()
    {
        var a = new Recording("a", _log);
        var b = new Recording("b", _log);

        Assert.Null(ServiceLocator.Get<IFirst>());
        Assert.Same(a, ServiceLocator.Add<IFirst>(a));
        // Add hands back the service already in place, so a caller must use the result and not
        // assume its own instance was taken.
        Assert.Same(a, ServiceLocator.Add<IFirst>(b));

        Assert.Same(a, ServiceLocator.Get<IFirst>());
        Assert.Equal(new[] { "init a" }, _log);
    }

    [Fact]
    public void Services_are_found_by_their_interface_only()
    {
        ServiceLocator.Add<IFirst>(new Recording("a", _log));

        // The stored object is a Recording, but the key is the type given to Add.
        Assert.Null(ServiceLocator.Get<Recording>());
        Assert.Null(ServiceLocator.Get<ISecond>());
    }

    [Fact]
    public void RemoveAll_terminates_all_then_notifies_and_disposes_each_in_registration_order()
    {
        ServiceLocator.Add<IFirst>(new Recording("first", _log));
        ServiceLocator.Add<ISecond>(new Recording("second", _log));
        ServiceLocator.Add<IThird>(new Recording("third", _log));
        ServiceLocator.OnAllServiceInitialized();
        _log.Clear();

        ServiceLocator.RemoveAll();

        // Two passes: every service terminates while none is disposed yet, and only then does each
        // get its notice directly followed by disposal.
        Assert.Equal(new[]
        {
            "terminate first", "terminate second", "terminate third",
            "all-terminated first", "dispose first",
            "all-terminated second", "dispose second",
            "all-terminated third", "dispose third",
        }, _log);
        Assert.Null(ServiceLocator.Get<IFirst>());
        Assert.Null(ServiceLocator.Get<ISecond>());
        Assert.Null(ServiceLocator.Get<IThird>());
    }

    [Fact]
    public void OnAllServiceInitialized_and_Remove_run_in_order()
    {
        ServiceLocator.Add<IFirst>(new Recording("first", _log));
        ServiceLocator.Add<ISecond>(new Recording("second", _log));
        ServiceLocator.OnAllServiceInitialized();
        ServiceLocator.Remove<IFirst>();
        // Removing an absent service does nothing. Unlike RemoveAll, Remove sends no
        // all-terminated notice.
        ServiceLocator.Remove<IFirst>();

        Assert.Equal(new[] { "init first", "init second", "all-init first", "all-init second", "terminate first", "dispose first" }, _log);
        Assert.Null(ServiceLocator.Get<IFirst>());
        Assert.NotNull(ServiceLocator.Get<ISecond>());
    }
}
