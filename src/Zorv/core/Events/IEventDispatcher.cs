using Zorv.Core.Hash;
using Zorv.Core.Objects;

namespace Zorv.Core.Events;

/// <summary>
/// Broadcasts events to subscriptions by attribute: a subscription receives an event when every attribute
/// of the event is in its list; an event without attributes reaches every subscription. Delivery is synchronous.
/// </summary>
public interface IEventDispatcher
{
    /// <summary>Subscribes at <see cref="EventPrio.Application"/> with a copy of the attributes.</summary>
    Handle Subscribe(object owner, Action<EventParameter> callback, long[] attributeArray);

    /// <summary>Subscribes with the caller's own list (later changes to it change the subscription); ends when the owner is gone.</summary>
    Handle Subscribe(object owner, Action<EventParameter> callback, List<long> attributeList, EventPrio prio);

    /// <summary>As the plain-owner form; the subscription also ends when the component is destroyed or disposed.</summary>
    Handle Subscribe(ZorvMonobehaviour owner, Action<EventParameter> callback, List<long> attributeList, EventPrio prio);

    /// <summary>Ends a subscription; an unknown handle is ignored.</summary>
    void UnSubscribe(Handle handle);

    void Publish(EventParameter parameter);
}
