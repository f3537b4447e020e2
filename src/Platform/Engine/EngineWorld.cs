using Platform.Engine.Async;
using Platform.Engine.Host;
using Platform.Engine.Logging;
using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.Prefs;
using Platform.Engine.Scenes;
using Platform.Engine.Templates;

namespace Platform.Engine;

/// <summary>
/// One engine instance: objects, scenes, clock, log and the frame loop, run on one thread.
/// <para>
/// Static entry points (<see cref="Time"/>, <see cref="Log"/>, <see cref="SceneManager"/>,
/// <see cref="ObjectBase.Destroy"/>, <see cref="EngineTask"/>, new objects) act on
/// <see cref="Current"/>: the world last created or made current on the calling thread. It is per thread
/// so that tests running in parallel each have their own world. Creating a world also installs its
/// synchronization context on the calling thread, which becomes the main thread.
/// </para>
/// <para>
/// One frame (<see cref="Step"/>): host messages, frame-start handlers and queued scene loads; the fixed
/// steps (see <see cref="FrameClock"/>), each after a start pass; a start pass, then updates and due coroutines; due engine
/// delays and main-thread continuations; late updates; end-of-frame destruction; rendering on every
/// <see cref="RenderFrameInterval"/>-th frame.
/// </para>
/// </summary>
public sealed class EngineWorld : IDisposable
{
    [ThreadStatic] private static EngineWorld? current;

    private long creationCounter;
    private int renderFrameInterval = 1;

    public EngineWorld()
    {
        SynchronizationContext = new EngineSynchronizationContext(Environment.CurrentManagedThreadId, () => Log!);
        Log = new EngineLog(() => SynchronizationContext.IsMainThread, action => SynchronizationContext.Post(_ => action(), null));
        Lifecycle = new BehaviourLifecycle(Log);
        Destruction = new DestructionQueue(Lifecycle, Clock, Log);
        Delays = new DelayScheduler(Clock, Log);
        Coroutines = new CoroutineScheduler(Clock);
        Host = new HostBridge(this);
        Scenes = new SceneSystem(this);
        MakeCurrent();
    }

    /// <summary>The world of this thread.</summary>
    /// <exception cref="InvalidOperationException">No world was created on this thread.</exception>
    public static EngineWorld Current =>
        current ?? throw new InvalidOperationException("no engine world is current on this thread; create an EngineWorld first");

    public static EngineWorld? CurrentOrNull => current;

    public FrameClock Clock { get; } = new();

    public EngineLog Log { get; }

    public SceneSystem Scenes { get; }

    public HostBridge Host { get; }

    public EngineSynchronizationContext SynchronizationContext { get; }

    public IFrameRenderer Renderer { get; set; } = NullFrameRenderer.Instance;

    /// <summary>The component types templates may create.</summary>
    public ComponentTypeRegistry ComponentTypes { get; } = new();

    /// <summary>Player preferences; in memory unless the program sets a <see cref="FilePlayerPrefs"/>.</summary>
    public IPlayerPrefs Prefs { get; set; } = new InMemoryPlayerPrefs();

    /// <summary>Resolves asset addresses in templates; set by the asset layer.</summary>
    public IAssetResolver? AssetResolver { get; set; }

    /// <summary>Frames per second the real-time driver aims at; -1 for no limit. Stepping ignores it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Render every n-th frame only; 1 renders every frame.</summary>
    public int RenderFrameInterval
    {
        get => renderFrameInterval;
        set => renderFrameInterval = Math.Max(1, value);
    }

    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Called at the start of each frame after host messages (input backends poll here).</summary>
    public event Action? FrameStarted;

    /// <summary>Called before the fixed updates of each fixed step (input buffered for fixed update is taken here).</summary>
    public event Action? FixedStepStarted;

    internal BehaviourLifecycle Lifecycle { get; }

    internal DestructionQueue Destruction { get; }

    internal DelayScheduler Delays { get; }

    internal CoroutineScheduler Coroutines { get; }

    /// <summary>Makes this world <see cref="Current"/> on the calling thread, and that thread its main thread.</summary>
    public void MakeCurrent()
    {
        current = this;
        SynchronizationContext.MainThreadId = Environment.CurrentManagedThreadId;
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
    }

    /// <summary>Runs exactly one frame with the given unscaled delta time in seconds.</summary>
    public void Step(float deltaTime)
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("Step was called from inside a frame");
        if (!(deltaTime >= 0) || !float.IsFinite(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "delta time must be a finite value >= 0");
        if (!ReferenceEquals(current, this) || System.Threading.SynchronizationContext.Current != SynchronizationContext) MakeCurrent();
        try
        {
            Clock.BeginFrame(deltaTime);

            Phase = FramePhase.FrameStart;
            Host.DeliverPending();
            Raise(FrameStarted);
            Scenes.RunPending();

            Phase = FramePhase.FixedUpdate;
            var steps = Clock.TakeFixedSteps();
            for (var i = 0; i < steps; i++)
            {
                Lifecycle.RunStarts();
                Clock.InFixedStep = true;
                Clock.AdvanceFixedTime();
                Raise(FixedStepStarted);
                Lifecycle.RunPass(Behaviour.Hook.FixedUpdate);
                Clock.InFixedStep = false;
            }

            Phase = FramePhase.Update;
            Lifecycle.RunStarts();
            Lifecycle.RunPass(Behaviour.Hook.Update);
            Coroutines.RunDue();

            Phase = FramePhase.Async;
            Delays.RunDue();
            SynchronizationContext.RunPending();

            Phase = FramePhase.LateUpdate;
            Lifecycle.RunPass(Behaviour.Hook.LateUpdate);

            Phase = FramePhase.EndOfFrame;
            Destruction.RunEndOfFrame();

            Phase = FramePhase.Render;
            if (Clock.FrameCount % renderFrameInterval == 0) Render();
        }
        finally
        {
            Clock.InFixedStep = false;
            Phase = FramePhase.Idle;
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(current, this)) current = null;
        if (System.Threading.SynchronizationContext.Current == SynchronizationContext)
            System.Threading.SynchronizationContext.SetSynchronizationContext(null);
    }

    internal long NextCreationIndex() => ++creationCounter;

    private void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void Render()
    {
        try
        {
            Renderer.Render(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
