using System.Numerics;
using Platform.Engine.Objects;
using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Observation;
using Zorv.Core.Update;

namespace Zorv.Core.Objects;

/// <summary>
/// Base of every framework component. The engine's hooks map to framework hooks: creation runs
/// <see cref="InitializeSystem"/> then <see cref="Initialize"/>; start runs <see cref="BeginSystem"/> then
/// <see cref="Begin"/>; destruction runs <see cref="TerminateSystem"/> then <see cref="Dispose"/>, which calls
/// <see cref="Terminate"/> once. Disposing does not destroy the engine object; destroying it disposes the component.
/// Partial: the service shortcuts live in files of their own.
/// </summary>
public abstract partial class ZorvMonobehaviour : Behaviour, ILifeTimeObject
{
    private readonly FrameworkRegistrations _registrations;

    protected ZorvMonobehaviour()
    {
        _registrations = new FrameworkRegistrations(this);
    }

    /// <summary>The remembered initial pose (world position and rotation).</summary>
    public Vector3 InitPosition { get; private set; }

    public Quaternion InitRotation { get; private set; } = Quaternion.Identity;

    public bool IsDisposed => _registrations.IsDisposed;

    public bool IsUpdateEnable => _registrations.IsUpdateEnable;

    public bool IsFixedUpdateEnable => _registrations.IsFixedUpdateEnable;

    public bool IsPostUpdateEnable => _registrations.IsPostUpdateEnable;

    public Observer<float>? UpdaterObserver => _registrations.UpdaterObserver;

    public Observer<float>? FixedUpdaterObserver => _registrations.FixedUpdaterObserver;

    public Observer<float>? PostUpdaterObserver => _registrations.PostUpdaterObserver;

    public List<Handle>? EventHanleList => _registrations.EventHanleList;

    EngineObject? ILifeTimeObject.EngineObject => EngineObject;

    private Observer<int>? _debugLauncherObserver;

    /// <summary>This object's debug launcher entry; null when it has none.</summary>
    public Observer<int>? DebugLauncherObserver => _debugLauncherObserver;

    public virtual Action? OnDestroyAction { get; set; }

    protected sealed override void Awake()
    {
        InitializeSystem();
        Initialize();
    }

    protected sealed override void Start()
    {
        BeginSystem();
        Begin();
    }

    protected sealed override void OnDestroy()
    {
        TerminateSystem();
        Dispose();
    }

    protected abstract void Initialize();

    protected abstract void Terminate();

    protected virtual void Begin()
    {
    }

    protected virtual void InitializeSystem()
    {
    }

    protected virtual void TerminateSystem()
    {
    }

    protected virtual void BeginSystem()
    {
    }

    protected virtual void UpdateSystem(float deltaTime)
    {
    }

    protected virtual void FixedUpdateSystem(float deltaTime)
    {
    }

    protected virtual void PostUpdateSystem(float deltaTime)
    {
    }

    protected virtual void OnEventSystem(EventParameter parameter)
    {
    }

    /// <summary>
    /// Runs once: <see cref="Terminate"/>, per-frame hooks off, recorded subscriptions and the lifetime
    /// registration dropped, then the destroy action. A subclass that overrides it calls the base.
    /// </summary>
    public virtual void Dispose()
    {
        if (!_registrations.BeginDispose()) return;
        Terminate();
        _registrations.Release();
        OnDestroyAction?.Invoke();
    }

    public void SetUpdateEnable(UpdatePriority sytemPriority, int priority, bool bIsEnable)
        => _registrations.SetUpdateEnable(sytemPriority, priority, bIsEnable, UpdateSystem);

    public void SetFixedUpdateEnable(UpdatePriority sytemPriority, int priority, bool bIsEnable)
        => _registrations.SetFixedUpdateEnable(sytemPriority, priority, bIsEnable, FixedUpdateSystem);

    public void SetPostUpdateEnable(UpdatePriority sytemPriority, int priority, bool bIsEnable)
        => _registrations.SetPostUpdateEnable(sytemPriority, priority, bIsEnable, PostUpdateSystem);

    public void Subscribe(Action<EventParameter> callback, List<long> attributeList) => _registrations.Subscribe(callback, attributeList);

    public void Subscribe(Action<EventParameter> callback, long[] attributeArray) => _registrations.Subscribe(callback, new List<long>(attributeArray));

    public int SubscribeHandle(Action<EventParameter> callback, long[] attributeArray)
        => _registrations.SubscribeHandle(callback, new List<long>(attributeArray)).Value;

    public void Subscribe(List<long> attributeList) => _registrations.Subscribe(OnEventSystem, attributeList);

    public void Subscribe(long[] attributeArray) => _registrations.Subscribe(OnEventSystem, new List<long>(attributeArray));

    public void UnSubscribe_(Handle handle) => _registrations.UnSubscribe(handle);

    public void UnSubscribeAll() => _registrations.UnSubscribeAll();

    public void UnSubscribeAll(List<Handle> handles) => FrameworkRegistrations.UnSubscribeAll(handles);

    public void Publish(EventParameter parameter) => FrameworkRegistrations.Publish(parameter);

    public void Publish(EventParameter parameter, long[] attributeArray) => FrameworkRegistrations.Publish(parameter, attributeArray);

    public void Publish(long id, long[] attributeArray) => Publish(new EventParameter(id), attributeArray);

    public void Publish(long id, Dictionary<long, object?> parameter, long[] attributeArray)
        => Publish(new EventParameter(id) { Parameter = parameter }, attributeArray);

    /// <summary>Moves the transform back to the remembered pose.</summary>
    public virtual void SetInitPositionAndRotation() => Transform.SetPositionAndRotation(InitPosition, InitRotation);

    public virtual void UpdateInitPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        InitPosition = position;
        InitRotation = rotation;
    }

    /// <summary>Remembers the current world pose.</summary>
    public virtual void UpdateInitPositionAndRotation() => UpdateInitPositionAndRotation(Transform.Position, Transform.Rotation);
}
