/*
 * Gives each kernel test a fresh engine world and a known set of services. The constructor clears
 * the static service locator, starts logging, creates the system object and, unless told
 * otherwise, registers and initialises the services. Tests then reach them through the static
 * properties and advance time with Step.
 */
using Platform.Engine;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Zorv.Core.Events;
using Zorv.Core.Execution;
using Zorv.Core.Interval;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Update;

namespace Zorv.Tests.Core;

/// <summary>
/// A headless engine world with the system object and the kernel services registered in start-up order.
/// Frames are stepped with a given delta time.
/// </summary>
public sealed class KernelWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public KernelWorld(bool withServices = true)
    {
        ServiceLocator.RemoveAll();
        World = new EngineWorld();
        // Attached before any service exists, so messages logged during start-up are captured too.
        World.Log.MessageReceived += Log.Add;
        SystemObject = new EngineObject("ZorvSystem");
        // Without services the locator stays empty, and the test registers what it needs and calls
        // OnAllServiceInitialized itself.
        if (!withServices) return;
        ServiceLocator.Add(EventDispatcherFactory.Create());
        ServiceLocator.Add(UpdaterFactory.Create(SystemObject));
        ServiceLocator.Add(MainThreadExecuterFactory.Create());
        ServiceLocator.Add(WorkerThreadExecuterFactory.Create());
        ServiceLocator.Add(LifeTimeObjectRepositoryFactory.Create());
        ServiceLocator.Add(IntervalRepositoryFactory.Create());
        ServiceLocator.OnAllServiceInitialized();
    }

    public EngineWorld World { get; }

    public EngineObject SystemObject { get; }

    public List<LogEntry> Log { get; } = new();

    /// <summary>
    /// Filtered anew on each enumeration, so it also covers entries logged after the property was
    /// read.
    /// </summary>
    public IEnumerable<LogEntry> Exceptions => Log.Where(e => e.Type == LogType.Exception);

    public int FrameCount => World.Clock.FrameCount;

    public static IEventDispatcher Events => ServiceLocator.Get<IEventDispatcher>()!;

    public static IUpdater Updater => ServiceLocator.Get<IUpdater>()!;

    public static IMainThreadExecuter MainThread => ServiceLocator.Get<IMainThreadExecuter>()!;

    public static IWorkerThreadExecuter Worker => ServiceLocator.Get<IWorkerThreadExecuter>()!;

    /// <summary>
    /// Cast to the concrete class, whose CountOf, HasLifeTime and IsAllDeleteLock the tests read.
    /// </summary>
    public static LifeTimeObjectRepository Lifetimes => (LifeTimeObjectRepository)ServiceLocator.Get<ILifeTimeObjectRepository>()!;

    public static IIntervalRepository Intervals => ServiceLocator.Get<IIntervalRepository>()!;

    public void Step(int frames = 1, float deltaTime = Frame)
    {
        for (var i = 0; i < frames; i++) World.Step(deltaTime);
    }

    public void Dispose()
    {
        // Services are terminated while the world and its objects still exist.
        ServiceLocator.RemoveAll();
        World.Dispose();
    }
}
