/*
 * Builds a separate dispatcher on each call; subscriptions and handle numbering are not shared.
 */
namespace Zorv.Core.Events;

public static class EventDispatcherFactory
{
    public static IEventDispatcher Create() => new EventDispatcher();
}
