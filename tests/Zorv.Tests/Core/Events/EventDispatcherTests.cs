/*
 * Pins down how EventDispatcher matches, orders and delivers events, and how EventParameter stores
 * its data. Tests subscribe callbacks that count or record names, publish an event and compare
 * what was recorded. Publish runs callbacks before it returns, so results are asserted directly
 * after it. The KernelWorld supplies the engine for the destroyed-owner case, while the dispatcher
 * under test is a separate instance that is not registered with the service locator.
 */
using Platform.Engine.Objects;
using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Tests.Core.Objects;

namespace Zorv.Tests.Core.Events;

[Collection(KernelCollection.Name)]
public sealed class EventDispatcherTests : IDisposable
{
    private const long A = 1, B = 2, C = 3;

    private readonly KernelWorld _world = new();
    private readonly object _owner = new();
    private readonly EventDispatcher _dispatcher = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Columns are the subscription's attributes, the event's attributes and whether delivery is
    /// expected. The event's side decides: [A, B] receives an event carrying [A], but [] does not,
    /// and an event with an empty or null list reaches every subscription in the table.
    /// </summary>
    public static TheoryData<long[], long[]?, bool> Matching => new()
    {
        { [A, B], [A], true },
        { [A, B], [B], true },
        { [A, B], [A, B], true },
        { [A, B], [], true },
        { [A, B], null, true },
        { [A, B], [A, C], false },
        { [], [], true },
        { [], null, true },
        { [], [A], false },
        { [A, A], [A, B], false }, // a repeated attribute does not stand in for a missing one
        { [A, A], [A], true },
    };

    [Theory]
    [MemberData(nameof(Matching))]
    public void A_subscription_receives_an_event_when_it_holds_every_attribute_of_the_event(long[] subscribed, long[]? attributes, bool received)
    {
        var count = 0;
        _dispatcher.Subscribe(_owner, _ => count++, subscribed);
        var parameter = new EventParameter(9);
        // A null row leaves AttributeList as the constructor made it, while an empty row assigns
        // an empty list, so the two forms of "no attributes" are tested separately.
        if (attributes != null)
        {
            parameter.AttributeList = new List<long>();
            foreach (var attribute in attributes) parameter.AddAttribute(attribute);
        }

        _dispatcher.Publish(parameter);

        Assert.Equal(received ? 1 : 0, count);
    }

    [Fact]
    public void The_subscription_keeps_the_subscribers_own_list()
    {
        var list = new List<long> { A };
        var count = 0;
        _dispatcher.Subscribe(_owner, _ => count++, list, EventPrio.Application);

        // B joins the list only after Subscribe, yet an event carrying B is delivered. Matching
        // therefore reads the caller's list at publish time, and changing that list later changes
        // what the subscription receives.
        list.Add(B);
        _dispatcher.Publish(new EventParameter(1).AddAttribute(B));

        Assert.Equal(1, count);
    }

    [Fact]
    public void Handles_count_up_and_are_never_reused()
    {
        var handles = Enumerable.Range(0, 3).Select(_ => _dispatcher.Subscribe(_owner, _ => { }, [A])).ToList();
        Assert.Equal(new[] { 0, 1, 2 }, handles.Select(h => h.Value));

        // Removing handle 1 twice and removing the unknown 42 are both harmless. The next handle
        // is 3 rather than the freed 1, and Count is 3 because 0, 2 and 3 remain.
        _dispatcher.UnSubscribe(handles[1]);
        _dispatcher.UnSubscribe(handles[1]);
        _dispatcher.UnSubscribe(new Handle(42));

        Assert.Equal(3, _dispatcher.Subscribe(_owner, _ => { }, [A]).Value);
        Assert.Equal(3, _dispatcher.Count);
    }

    [Fact]
    public void Delivery_runs_by_priority_then_in_subscription_order()
    {
        var order = new List<string>();
        // The overload without a priority ends up behind System and Service. Subscribed as app1,
        // service, app2, system, the callbacks run as system, service, app1, app2, so subscription
        // order only breaks ties.
        _dispatcher.Subscribe(_owner, _ => order.Add("app1"), [A]);
        _dispatcher.Subscribe(_owner, _ => order.Add("service"), new List<long> { A }, EventPrio.Service);
        _dispatcher.Subscribe(_owner, _ => order.Add("app2"), [A]);
        _dispatcher.Subscribe(_owner, _ => order.Add("system"), new List<long> { A }, EventPrio.System);

        _dispatcher.Publish(new EventParameter(1).AddAttribute(A));

        Assert.Equal(new[] { "system", "service", "app1", "app2" }, order);
    }

    [Fact]
    public void A_destroyed_component_owner_receives_nothing_more()
    {
        var probe = new EngineObject("P").AddComponent<ProbeComponent>();
        var count = 0;
        _dispatcher.Subscribe(probe, _ => count++, new List<long>(), EventPrio.Application);
        _dispatcher.Publish(new EventParameter(1));

        // Destroy takes effect when the world steps, so the step must come before the second
        // publish. From then on the dead owner's subscription is skipped, which keeps the count at
        // 1.
        ObjectBase.Destroy(probe.EngineObject);
        _world.Step();
        _dispatcher.Publish(new EventParameter(2));

        Assert.Equal(1, count);
        Assert.Equal(1, _dispatcher.Count); // stays in the table until unsubscribed
    }

    [Fact]
    public void Subscriptions_changed_during_a_delivery_are_neither_failed_nor_doubled()
    {
        var order = new List<string>();
        // Declared ahead of the first callback because that lambda captures it; the real handle is
        // assigned before anything is published.
        Handle second = default;
        _dispatcher.Subscribe(_owner, _ =>
        {
            order.Add("first");
            _dispatcher.UnSubscribe(second);
            _dispatcher.Subscribe(_owner, _ => order.Add("added"), [A]);
        }, [A]);
        second = _dispatcher.Subscribe(_owner, _ => order.Add("second"), [A]);
        _dispatcher.Subscribe(_owner, _ => order.Add("third"), [A]);

        _dispatcher.Publish(new EventParameter(1).AddAttribute(A));
        Assert.Equal(new[] { "first", "third" }, order);

        order.Clear();
        // Attribute B matches none of the [A] subscriptions, so only the third event, which has no
        // attributes, is delivered. It reaches the "added" entry from the first delivery, while
        // the one subscribed during this delivery has to wait, hence a single "added".
        _dispatcher.Publish(new EventParameter(2).AddAttribute(B));
        _dispatcher.Publish(new EventParameter(3));
        Assert.Equal(new[] { "first", "third", "added" }, order);
    }

    [Fact]
    public void An_event_published_from_its_own_callback_is_not_delivered_again()
    {
        var ids = new List<long>();
        _dispatcher.Subscribe(_owner, e =>
        {
            ids.Add(e.Id);
            // The nested publish skips the callback that is still running but reaches the other
            // subscriber at once. That subscriber sees 2 first and then 1, when the outer delivery
            // resumes.
            if (e.Id == 1) _dispatcher.Publish(new EventParameter(2));
        }, [A]);
        var other = new List<long>();
        _dispatcher.Subscribe(_owner, e => other.Add(e.Id), [A]);

        _dispatcher.Publish(new EventParameter(1));

        Assert.Equal(new[] { 1L }, ids);
        Assert.Equal(new[] { 2L, 1L }, other);
    }

    [Fact]
    public void A_throwing_callback_ends_the_delivery_and_reaches_the_publisher()
    {
        var later = 0;
        _dispatcher.Subscribe(_owner, _ => throw new InvalidOperationException(), [A]);
        _dispatcher.Subscribe(_owner, _ => later++, [A]);

        // Unlike the main-thread executer, the dispatcher does not catch callback exceptions: the
        // publisher gets them, and subscribers further down the order miss the event.
        Assert.Throws<InvalidOperationException>(() => _dispatcher.Publish(new EventParameter(1)));
        Assert.Equal(0, later);
    }

    [Fact]
    public void Event_records_hold_attributes_once_and_parameters_by_id()
    {
        var parameter = new EventParameter(5).AddAttribute(A).AddAttribute(A).AddAttribute(B);
        parameter.AddParameter(1, "text").AddParameter(2, 3).AddParameter(1, "replaced");

        Assert.Equal(new[] { A, B }, parameter.AttributeList);
        Assert.True(parameter.CheckAttribute(B));
        Assert.False(new EventParameter().CheckAttribute(A));
        // CheckId is true when the event's id, here 5, is among the arguments, so an empty
        // argument list gives false.
        Assert.True(parameter.CheckId(4, 5));
        Assert.False(parameter.CheckId());
        Assert.Equal("replaced", parameter.s(1));
        // The string getter fails in three distinct ways: a value of another type is an invalid
        // cast, an absent key is KeyNotFoundException, and an event that never had a parameter is
        // InvalidOperationException.
        Assert.Throws<InvalidCastException>(() => parameter.s(2));
        Assert.Throws<KeyNotFoundException>(() => parameter.s(9));
        Assert.Throws<InvalidOperationException>(() => new EventParameter().s(1));
    }
}
