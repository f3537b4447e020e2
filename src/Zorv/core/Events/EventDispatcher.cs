using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Core.Observation;
using Zorv.Core.Services;

namespace Zorv.Core.Events;

/// <summary>
/// The event service. Subscriptions are delivered by ascending <see cref="EventPrio"/>, and in the order
/// they were made within one priority. Subscribing or unsubscribing while an event is being delivered is
/// safe: the running delivery skips subscriptions that ended and does not include ones made during it.
/// </summary>
public sealed class EventDispatcher : ServiceBase, IEventDispatcher
{
    private const int SubjectCapacity = 64;

    private readonly Dictionary<Handle, SubscribeInfo> _subscribeInfoHandleTable = new();

    // Delivery order; rebuilt after a change, at the next publish. A running delivery keeps the array it took.
    private SubscribeInfo[]? _subscribeInfoPrioList;

    /// <summary>The next subscription handle; handles are never reused.</summary>
    public Handle HandleSeed { get; private set; } = new(0);

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public Handle Subscribe(object owner, Action<EventParameter> callback, long[] attributeArray)
        => Subscribe(owner, callback, new List<long>(attributeArray), EventPrio.Application);

    public Handle Subscribe(object owner, Action<EventParameter> callback, List<long> attributeList, EventPrio prio)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Add(subject => subject.AddObserver(callback, owner, 0), attributeList, prio);
    }

    public Handle Subscribe(ZorvMonobehaviour owner, Action<EventParameter> callback, List<long> attributeList, EventPrio prio)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Add(subject => subject.AddObserver(callback, owner, 0), attributeList, prio);
    }

    private Handle Add(Func<Subject<EventParameter>, Observer<EventParameter>> addObserver, List<long> attributeList, EventPrio prio)
    {
        ArgumentNullException.ThrowIfNull(attributeList);
        var subject = new Subject<EventParameter>(SubjectCapacity);
        var observer = addObserver(subject);
        var handle = HandleSeed;
        HandleSeed = new Handle(handle.Value + 1);
        _subscribeInfoHandleTable.Add(handle, new SubscribeInfo(subject, observer, attributeList, handle, prio));
        _subscribeInfoPrioList = null;
        return handle;
    }

    public void UnSubscribe(Handle handle)
    {
        if (!_subscribeInfoHandleTable.Remove(handle, out var info)) return;
        info.Observer.Destory();
        _subscribeInfoPrioList = null;
    }

    public new void Publish(EventParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        var subscriptions = _subscribeInfoPrioList ??= BuildPrioList();
        var attributes = parameter.AttributeList;
        foreach (var info in subscriptions)
        {
            if (info.Observer.IsDestory()) continue;
            if (attributes == null || Contains(info.AttributeList, attributes)) info.ObserverSubject.Notify(parameter);
        }
    }

    /// <summary>The number of subscriptions in the table, ended owners included until they are unsubscribed.</summary>
    internal int Count => _subscribeInfoHandleTable.Count;

    // Set containment: every attribute of the event is in the subscription's list.
    private static bool Contains(List<long> subscription, List<long> eventAttributes)
    {
        foreach (var attribute in eventAttributes)
        {
            if (!subscription.Contains(attribute)) return false;
        }
        return true;
    }

    private SubscribeInfo[] BuildPrioList()
        => _subscribeInfoHandleTable.Values.OrderBy(i => i.Prio).ThenBy(i => i.Handle.Value).ToArray();

    /// <summary>One subscription: a subject of its own holding the subscriber's one observer.</summary>
    public sealed class SubscribeInfo(Subject<EventParameter> subject, Observer<EventParameter> observer, List<long> attributeList, Handle handle, EventPrio prio)
    {
        public Subject<EventParameter> ObserverSubject { get; } = subject;

        public Observer<EventParameter> Observer { get; } = observer;

        /// <summary>The very list the subscriber passed.</summary>
        public List<long> AttributeList { get; } = attributeList;

        public Handle Handle { get; } = handle;

        public EventPrio Prio { get; } = prio;
    }
}
