/*
 * Pins down the lifetime rules of framework objects and components: when their hooks run, what
 * disposal switches off, and how engine destruction leads to it. Tests build a probe, drive time
 * with KernelWorld.Step and compare the journal the probe wrote. Destruction requested through
 * ObjectBase.Destroy takes effect at the end of the next stepped frame, so a test must step before
 * it checks the result, while Dispose acts at once. Two smaller classes run in a world built
 * without services and cover the missing updater and the size-change callback.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Zorv.Core.Lifetime;
using Zorv.Core.Objects;
using Zorv.Core.Update;

namespace Zorv.Tests.Core.Objects;

/// <summary>
/// KernelWorld exposes Lifetimes and Events statically, so the classes touching it share one xUnit
/// collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class ObjectBaseTests : IDisposable
{
    private readonly KernelWorld _world = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Component_hooks_run_in_framework_order_and_engine_destruction_disposes_once_at_the_end_of_the_frame()
    {
        var probe = new EngineObject("P").AddComponent<ProbeComponent>();
        var destroyActions = 0;
        probe.OnDestroyAction = () => destroyActions++;
        // The subscription and the lifetime registration exist only to be cleaned up: the empty
        // handle list and the zero count below prove that destruction released both.
        probe.Subscribe(new[] { 7L });
        KernelWorld.Lifetimes.Resister(SystemLifeTime.AppStateEnd, probe);
        Assert.Equal(new[] { "InitializeSystem", "Initialize" }, probe.Journal);

        _world.Step();
        Assert.Equal(new[] { "InitializeSystem", "Initialize", "BeginSystem", "Begin" }, probe.Journal);

        probe.Journal.Clear();
        ObjectBase.Destroy(probe.EngineObject);
        Assert.Empty(probe.Journal); // still alive until the end of the frame
        _world.Step();

        Assert.Equal(new[] { "TerminateSystem", "Terminate" }, probe.Journal);
        Assert.Equal(1, destroyActions);
        Assert.True(probe.IsDisposed);
        Assert.Empty(probe.EventHanleList!);
        Assert.Equal(0, KernelWorld.Lifetimes.CountOf(SystemLifeTime.AppStateEnd));

        // A dispose after engine destruction must find the work done: neither the destroy action
        // nor the terminate hooks may run again.
        probe.Dispose();
        Assert.Equal(1, destroyActions);
        Assert.Equal(new[] { "TerminateSystem", "Terminate" }, probe.Journal);
    }

    [Fact]
    public void Disposing_a_component_leaves_its_engine_object_and_a_later_destruction_adds_nothing()
    {
        var probe = new EngineObject("P").AddComponent<ProbeComponent>();
        var destroyActions = 0;
        probe.OnDestroyAction = () => destroyActions++;

        // Here the order is reversed: the component goes first, its engine object stays alive, and
        // destroying that object later must not repeat Terminate or the destroy action.
        probe.Dispose();
        _world.Step();
        Assert.True(probe.EngineObject.IsAlive);

        ObjectBase.Destroy(probe.EngineObject);
        _world.Step();
        Assert.Equal(1, destroyActions);
        Assert.Equal(1, probe.Journal.Count(e => e == "Terminate"));
    }

    [Fact]
    public void A_failing_destroy_action_propagates_and_is_not_retried()
    {
        var plain = new ProbeObject("a", _journal) { OnDestroyAction = () => throw new InvalidOperationException("boom") };

        // The object counts as disposed even though its action threw, so the second call returns
        // without running the action again. ProbeObject writes its entry only while IsDisposed is
        // false, hence one entry for two calls.
        Assert.Throws<InvalidOperationException>(plain.Dispose);
        plain.Dispose();

        Assert.True(plain.IsDisposed);
        Assert.Equal(new[] { "a.Dispose" }, _journal);
    }

    [Fact]
    public void Switching_on_twice_keeps_the_first_phase_and_priority()
    {
        var a = new ProbeObject("a", _journal);
        var early = new ProbeObject("early", _journal);
        var late = new ProbeObject("late", _journal);
        // Higher priority runs first within a phase, so 6 and 4 bracket a at 5. The second
        // switch-on, with Default and 0, must change nothing: a still runs between the two and its
        // observer still reports 5.
        early.SetUpdateEnable(UpdatePriority.View, 6, true);
        late.SetUpdateEnable(UpdatePriority.View, 4, true);

        a.SetUpdateEnable(UpdatePriority.View, 5, true);
        a.SetUpdateEnable(UpdatePriority.Default, 0, true);
        _world.Step();

        Assert.Equal(new[] { "early.Update", "a.Update", "late.Update" }, _journal);
        Assert.Equal(5, a.UpdaterObserver!.Priority);
    }

    [Fact]
    public void Switching_off_from_the_own_update_stops_it_for_good()
    {
        var a = new ProbeObject("a", _journal) { OnUpdate = self => self.SetUpdateEnable(UpdatePriority.Default, 0, false) };
        a.SetUpdateEnable(UpdatePriority.Default, 0, true);

        _world.Step(3);

        Assert.Equal(new[] { "a.Update" }, _journal);
        Assert.False(a.IsUpdateEnable);
    }

    [Fact]
    public void Dispose_switches_every_hook_off()
    {
        var a = new ProbeObject("a", _journal);
        a.SetUpdateEnable(UpdatePriority.Default, 0, true);
        a.SetFixedUpdateEnable(UpdatePriority.Default, 0, true);
        a.SetPostUpdateEnable(UpdatePriority.Default, 0, true);
        // A step of 0.02 gives one fixed pass, ahead of the update and the post update, so all
        // three hooks have run before they are switched off.
        _world.Step(deltaTime: 0.02f);
        Assert.Equal(new[] { "a.Fixed", "a.Update", "a.Post" }, _journal);

        a.Dispose();
        _world.Step(3, 0.02f);

        Assert.Equal(new[] { "a.Fixed", "a.Update", "a.Post", "a.Dispose" }, _journal);
        Assert.False(a.IsUpdateEnable || a.IsFixedUpdateEnable || a.IsPostUpdateEnable);
    }

    [Fact]
    public void Component_listeners_die_with_the_component()
    {
        var probe = new EngineObject("P").AddComponent<ProbeComponent>();
        probe.SetUpdateEnable(UpdatePriority.Default, 0, true);
        _world.Step();
        Assert.Single(probe.Journal, "UpdateSystem");

        ObjectBase.Destroy(probe.EngineObject);
        _world.Step(3); // it still updates in the frame whose end destroys it

        // One update comes from the first step and one from the frame in which the object is
        // destroyed; the two remaining steps add nothing.
        Assert.Equal(2, probe.Journal.Count(e => e == "UpdateSystem"));
    }

    [Fact]
    public void Recorded_subscriptions_end_with_dispose_and_handle_subscriptions_survive_it()
    {
        var a = new ProbeObject("a", _journal);
        var heard = new List<long>();
        a.Subscribe(new[] { 1L });
        // Subscribe is tied to the object and ends with its disposal, whereas SubscribeHandle
        // returns a handle the caller must release. That is why event 5, published by the disposed
        // object itself, still reaches heard but not OnEventSystem.
        var kept = a.SubscribeHandle(e => heard.Add(e.Id), new[] { 1L });

        a.Dispose();
        a.Publish(5, new[] { 1L });
        Assert.Equal(new[] { 5L }, heard);
        Assert.DoesNotContain("a.Event 5", _journal);

        KernelWorld.Events.UnSubscribe(new Zorv.Core.Hash.Handle(kept));
        a.Publish(6, new[] { 1L });
        Assert.Equal(new[] { 5L }, heard);
    }

    [Fact]
    public void Initial_pose_is_remembered_and_restored()
    {
        var probe = new EngineObject("P").AddComponent<ProbeComponent>();
        probe.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0));
        probe.UpdateInitPositionAndRotation();

        // Moving away first makes the restore observable; position and rotation are compared
        // exactly, so the stored pose must come back unchanged.
        probe.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        probe.SetInitPositionAndRotation();

        Assert.Equal(new Vector3(1, 2, 3), probe.Transform.Position);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), probe.Transform.Rotation);
    }

    [Fact]
    public void DesignOnly_objects_vanish_at_the_end_of_the_frame_they_are_created_in()
    {
        var authoring = new EngineObject("Guide");
        authoring.AddComponent<DesignOnly>();
        Assert.True(authoring.IsAlive);

        _world.Step();

        Assert.False(authoring.IsAlive);
    }

    [Fact]
    public void Weak_reference_to_a_component_dies_when_it_is_disposed_or_destroyed()
    {
        var disposed = new EngineObject("A").AddComponent<ProbeComponent>();
        var destroyed = new EngineObject("B").AddComponent<ProbeComponent>();
        var toDisposed = new ZorvWeakReference<ProbeComponent>(disposed);
        var toDestroyed = new ZorvWeakReference<ProbeComponent>(destroyed);
        Assert.True(toDisposed.IsAlive && toDestroyed.IsAlive);

        disposed.Dispose();
        ObjectBase.Destroy(destroyed.EngineObject);
        Assert.True(toDestroyed.IsAlive);
        _world.Step();

        // IsAlive follows the component's own disposal, TryGetTarget the existence of its engine
        // object. After the step the disposed one is therefore dead yet retrievable, and the
        // destroyed one fails both, though the out value still carries the reference.
        Assert.False(toDisposed.IsAlive);
        Assert.True(toDisposed.TryGetTarget(out _)); // its engine object still exists
        Assert.False(toDestroyed.IsAlive);
        Assert.False(toDestroyed.TryGetTarget(out var target));
        Assert.Same(destroyed, target);
    }
}

[Collection(KernelCollection.Name)]
public sealed class ObjectBaseWithoutServicesTests : IDisposable
{
    private readonly KernelWorld _world = new(withServices: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Without_an_updater_switching_on_does_nothing_and_dispose_still_completes()
    {
        var journal = new List<string>();
        var a = new ProbeObject("a", journal);
        var destroyed = false;
        a.OnDestroyAction = () => destroyed = true;

        // Update is ignored quietly when no updater exists, but fixed update throws, so the two
        // switches do not share a failure mode.
        a.SetUpdateEnable(UpdatePriority.Default, 0, true);
        Assert.False(a.IsUpdateEnable);
        Assert.Throws<InvalidOperationException>(() => a.SetFixedUpdateEnable(UpdatePriority.Default, 0, true));

        a.Dispose();
        Assert.True(destroyed);
    }
}

[Collection(KernelCollection.Name)]
public sealed class DimensionsChangedNotificatorTests : IDisposable
{
    private readonly KernelWorld _world = new(withServices: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_callback_runs_when_the_rectangle_changes_size_until_unsubscribed()
    {
        var panel = new EngineObject("Panel", typeof(RectTransform), typeof(DimensionsChangedNotificator));
        var notificator = panel.GetComponent<DimensionsChangedNotificator>()!;
        var calls = 0;
        notificator.Subscribe(() => calls++);

        panel.RectTransform!.SizeDelta = new Vector2(100, 50);
        Assert.Equal(1, calls);

        // The second resize differs from the first, so an unchanged count of 1 can only come from
        // unsubscribing.
        notificator.UnSubscribe();
        panel.RectTransform.SizeDelta = new Vector2(10, 5);
        Assert.Equal(1, calls);
    }
}
