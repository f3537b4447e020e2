using Platform.Engine.Objects;
using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Core.Observation;
using Zorv.Core.Update;

namespace Zorv.Core.Objects;

/// <summary>
/// Base of every plain framework object. Its dispose runs once and undoes everything the object registered
/// (per-frame listeners, recorded event subscriptions, lifetime registration) before running the owner's
/// destroy action. Partial: the service shortcuts live in files of their own.
/// </summary>
public abstract partial class ZorvObject : Zorv.Core.Lifetime.ILifeTimeObject
{
    private readonly FrameworkRegistrations _registrations;

    protected ZorvObject()
    {
        _registrations = new FrameworkRegistrations(this);
    }

    public bool IsDisposed => _registrations.IsDisposed;

    public bool IsUpdateEnable => _registrations.IsUpdateEnable;

    public bool IsFixedUpdateEnable => _registrations.IsFixedUpdateEnable;

    public bool IsPostUpdateEnable => _registrations.IsPostUpdateEnable;

    public Observer<float>? UpdaterObserver => _registrations.UpdaterObserver;

    public Observer<float>? FixedUpdaterObserver => _registrations.FixedUpdaterObserver;

    public Observer<float>? PostUpdaterObserver => _registrations.PostUpdaterObserver;

    /// <summary>The recorded subscriptions, dropped on dispose; created at the first one.</summary>
    public List<Handle>? EventHanleList => _registrations.EventHanleList;

    /// <summary>Plain objects have no engine object.</summary>
    public virtual EngineObject? EngineObject => null;

    private Observer<int>? _debugLauncherObserver;

    /// <summary>This object's debug launcher entry; null when it has none.</summary>
    public Observer<int>? DebugLauncherObserver => _debugLauncherObserver;

    public virtual Action? OnDestroyAction { get; set; }

    /// <summary>Runs once: switches the per-frame hooks off, drops recorded subscriptions and the lifetime registration, then runs the destroy action.</summary>
    public virtual void Dispose()
    {
        if (!_registrations.BeginDispose()) return;
        _registrations.Release();
        OnDestroyAction?.Invoke();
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

    /// <summary>Switches <see cref="UpdateSystem"/> on or off. Switching on without an updater service does nothing.</summary>
    public void SetUpdateEnable(UpdatePriority sytemPriority, int priority, bool bIsEnable)
        => _registrations.SetUpdateEnable(sytemPriority, priority, bIsEnable, UpdateSystem);

    public void SetFixedUpdateEnable(UpdatePriority sytemPriority, int priority, bool bIsEnable)
        => _registrations.SetFixedUpdateEnable(sytemPriority, priority, bIsEnable, FixedUpdateSystem);

    public void SetPostUpdateEnable(UpdatePriority sytemPriority, int priority, bool bIsEnable)
        => _registrations.SetPostUpdateEnable(sytemPriority, priority, bIsEnable, PostUpdateSystem);

    /// <summary>Subscribes the callback for the list (kept as given); dropped on dispose.</summary>
    public void Subscribe(Action<EventParameter> callback, List<long> attributeList) => _registrations.Subscribe(callback, attributeList);

    public void Subscribe(Action<EventParameter> callback, long[] attributeArray) => _registrations.Subscribe(callback, new List<long>(attributeArray));

    /// <summary>Subscribes without recording: the subscription survives dispose, and the caller unsubscribes it.</summary>
    public int SubscribeHandle(Action<EventParameter> callback, long[] attributeArray)
        => _registrations.SubscribeHandle(callback, new List<long>(attributeArray)).Value;

    /// <summary>Subscribes this object's <see cref="OnEventSystem"/>.</summary>
    public void Subscribe(List<long> attributeList) => _registrations.Subscribe(OnEventSystem, attributeList);

    public void Subscribe(long[] attributeArray) => _registrations.Subscribe(OnEventSystem, new List<long>(attributeArray));

    /// <summary>Unsubscribes one handle; the recorded list is not changed.</summary>
    public void UnSubscribe_(Handle handle) => _registrations.UnSubscribe(handle);

    public void UnSubscribeAll() => _registrations.UnSubscribeAll();

    public void UnSubscribeAll(List<Handle> handles) => FrameworkRegistrations.UnSubscribeAll(handles);

    public void Publish(EventParameter parameter) => FrameworkRegistrations.Publish(parameter);

    public void Publish(EventParameter parameter, long[] attributeArray) => FrameworkRegistrations.Publish(parameter, attributeArray);

    public void Publish(long id, long[] attributeArray) => Publish(new EventParameter(id), attributeArray);

    public void Publish(long id, Dictionary<long, object?> parameter, long[] attributeArray)
        => Publish(new EventParameter(id) { Parameter = parameter }, attributeArray);
}
