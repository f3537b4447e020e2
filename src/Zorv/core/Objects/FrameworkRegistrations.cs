using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Observation;
using Zorv.Core.Services;
using Zorv.Core.Update;

namespace Zorv.Core.Objects;

/// <summary>
/// What a framework object has registered (per-frame listeners, event subscriptions) and the dispose
/// sequence that undoes it. <see cref="ZorvObject"/> and <see cref="ZorvMonobehaviour"/> share it, since
/// one derives from the root object and the other from the engine's component.
/// </summary>
internal sealed class FrameworkRegistrations(ILifeTimeObject self)
{
    private enum Loop
    {
        Update,
        Fixed,
        Post,
    }

    public bool IsDisposed { get; private set; }

    public Observer<float>? UpdaterObserver { get; private set; }

    public Observer<float>? FixedUpdaterObserver { get; private set; }

    public Observer<float>? PostUpdaterObserver { get; private set; }

    public bool IsUpdateEnable { get; private set; }

    public bool IsFixedUpdateEnable { get; private set; }

    public bool IsPostUpdateEnable { get; private set; }

    public List<Handle>? EventHanleList { get; private set; }

    /// <summary>Switching on without an updater does nothing, flag included.</summary>
    public void SetUpdateEnable(UpdatePriority phase, int priority, bool enable, Action<float> callback)
    {
        if (enable && !IsUpdateEnable && ServiceLocator.Get<IUpdater>() is null) return;
        UpdaterObserver = Switch(Loop.Update, UpdaterObserver, phase, priority, enable, callback);
        IsUpdateEnable = enable;
    }

    public void SetFixedUpdateEnable(UpdatePriority phase, int priority, bool enable, Action<float> callback)
    {
        FixedUpdaterObserver = Switch(Loop.Fixed, FixedUpdaterObserver, phase, priority, enable, callback);
        IsFixedUpdateEnable = enable;
    }

    public void SetPostUpdateEnable(UpdatePriority phase, int priority, bool enable, Action<float> callback)
    {
        PostUpdaterObserver = Switch(Loop.Post, PostUpdaterObserver, phase, priority, enable, callback);
        IsPostUpdateEnable = enable;
    }

    // Switching on keeps an existing registration (phase and priority unchanged); switching off needs no updater.
    private Observer<float>? Switch(Loop loop, Observer<float>? current, UpdatePriority phase, int priority, bool enable, Action<float> callback)
    {
        if (!enable)
        {
            current?.Destory();
            return null;
        }
        if (current != null) return current;
        var updater = ServiceLocator.Get<IUpdater>()
            ?? throw new InvalidOperationException("No updater service is registered.");
        return (loop, self) switch
        {
            (Loop.Update, ZorvMonobehaviour component) => updater.AddListener(phase, callback, component, priority),
            (Loop.Update, _) => updater.AddListener(phase, callback, (object)self, priority),
            (Loop.Fixed, ZorvMonobehaviour component) => updater.AddFixedListener(phase, callback, component, priority),
            (Loop.Fixed, _) => updater.AddFixedListener(phase, callback, (object)self, priority),
            (_, ZorvMonobehaviour component) => updater.AddPostListener(phase, callback, component, priority),
            _ => updater.AddPostListener(phase, callback, (object)self, priority),
        };
    }

    public Handle SubscribeHandle(Action<EventParameter> callback, List<long> attributeList)
    {
        var dispatcher = Dispatcher();
        return self is ZorvMonobehaviour component
            ? dispatcher.Subscribe(component, callback, attributeList, EventPrio.Application)
            : dispatcher.Subscribe((object)self, callback, attributeList, EventPrio.Application);
    }

    public void Subscribe(Action<EventParameter> callback, List<long> attributeList)
    {
        var handle = SubscribeHandle(callback, attributeList);
        (EventHanleList ??= new List<Handle>()).Add(handle);
    }

    public void UnSubscribe(Handle handle) => Dispatcher().UnSubscribe(handle);

    public void UnSubscribeAll() => UnSubscribeAll(EventHanleList);

    /// <summary>Unsubscribes and empties the list. Without a dispatcher (services already gone) the subscriptions went with it.</summary>
    public static void UnSubscribeAll(List<Handle>? handles)
    {
        if (handles == null || handles.Count == 0) return;
        var dispatcher = ServiceLocator.Get<IEventDispatcher>();
        if (dispatcher != null)
        {
            foreach (var handle in handles) dispatcher.UnSubscribe(handle);
        }
        handles.Clear();
    }

    public static void Publish(EventParameter parameter) => Dispatcher().Publish(parameter);

    /// <summary>Adds the attributes to the event, then publishes it.</summary>
    public static void Publish(EventParameter parameter, long[] attributeArray)
    {
        foreach (var attribute in attributeArray) parameter.AddAttribute(attribute);
        Dispatcher().Publish(parameter);
    }

    /// <summary>Marks the object disposed; false when it already was.</summary>
    public bool BeginDispose()
    {
        if (IsDisposed) return false;
        IsDisposed = true;
        return true;
    }

    /// <summary>Undoes every registration: per-frame listeners, recorded subscriptions, the lifetime registration.</summary>
    public void Release()
    {
        SetUpdateEnable(UpdatePriority.Default, 0, false, static _ => { });
        SetFixedUpdateEnable(UpdatePriority.Default, 0, false, static _ => { });
        SetPostUpdateEnable(UpdatePriority.Default, 0, false, static _ => { });
        UnSubscribeAll();
        ServiceLocator.Get<ILifeTimeObjectRepository>()?.UnResister(self);
    }

    private static IEventDispatcher Dispatcher()
        => ServiceLocator.Get<IEventDispatcher>() ?? throw new InvalidOperationException("No event dispatcher service is registered.");
}
