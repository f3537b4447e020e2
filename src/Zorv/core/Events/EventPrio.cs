namespace Zorv.Core.Events;

/// <summary>Delivery order of subscriptions: System first, Application last.</summary>
public enum EventPrio
{
    System = 1,
    Service = 2,
    Application = 3,
}
