/*
 * Checks that objects registered under a lifetime id are disposed when an event with that id is
 * published. The event travels through the registered dispatcher to the repository, which releases
 * plain objects during the publish and leaves components to the engine's end-of-frame destruction.
 * Probe objects write to a shared journal, so both the order and the number of disposals can be
 * compared.
 */
using Platform.Engine.Objects;
using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Tests.Core.Objects;

namespace Zorv.Tests.Core.Lifetime;

[Collection(KernelCollection.Name)]
public sealed class LifeTimeObjectRepositoryTests : IDisposable
{
    private static readonly long Scene = HashUtils.Create("SceneLife");
    private static readonly long Other = HashUtils.Create("OtherLife");

    private readonly KernelWorld _world = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The lifetime travels as the event's id, and the attribute marks the event as a release.
    /// </summary>
    private static void PublishRelease(long lifeTime)
        => KernelWorld.Events.Publish(new EventParameter(lifeTime).AddAttribute(LifeTimeObjectRepository.EventAtt));

    [Fact]
    public void Release_disposes_plain_objects_at_once_in_registration_order()
    {
        foreach (var name in new[] { "a", "b", "c" }) KernelWorld.Lifetimes.Resister(Scene, new ProbeObject(name, _journal));

        PublishRelease(Scene);

        Assert.Equal(new[] { "a.Dispose", "b.Dispose", "c.Dispose" }, _journal);
        Assert.False(KernelWorld.Lifetimes.HasLifeTime(Scene));
    }

    [Fact]
    public void Release_destroys_components_at_the_end_of_the_frame()
    {
        var probe = new EngineObject("P").AddComponent<ProbeComponent>();
        KernelWorld.Lifetimes.Resister(Scene, probe);
        // Lets the component go through its start-up, whose four journal entries are skipped
        // below.
        _world.Step();

        PublishRelease(Scene);
        // The release has only requested destruction: the component and its object live until the
        // next step completes.
        Assert.False(probe.IsDisposed);
        Assert.True(probe.EngineObject.IsAlive);

        _world.Step();
        Assert.True(probe.IsDisposed);
        Assert.False(probe.EngineObject.IsAlive);
        Assert.Equal(new[] { "TerminateSystem", "Terminate" }, probe.Journal.Skip(4));
        Assert.False(KernelWorld.Lifetimes.HasLifeTime(Scene));
    }

    [Fact]
    public void An_object_disposed_by_its_owner_is_not_disposed_again()
    {
        var a = new ProbeObject("a", _journal);
        KernelWorld.Lifetimes.Resister(Scene, a);
        KernelWorld.Lifetimes.Resister(Scene, new ProbeObject("b", _journal));

        a.Dispose();
        // Disposing the object directly also takes it out of the repository, so the later release
        // finds only "b" and the journal holds a single "a.Dispose".
        Assert.Equal(1, KernelWorld.Lifetimes.CountOf(Scene));
        PublishRelease(Scene);

        Assert.Equal(new[] { "a.Dispose", "b.Dispose" }, _journal);
    }

    [Fact]
    public void An_object_under_two_lifetimes_leaves_only_the_first_when_disposed()
    {
        var a = new ProbeObject("a", _journal);
        KernelWorld.Lifetimes.Resister(Scene, a);
        KernelWorld.Lifetimes.Resister(Other, a);

        a.Dispose();

        // Disposal removes the object from Scene alone. Scene still exists with a count of 0, and
        // Other keeps its entry, yet releasing Other does not dispose the object a second time.
        Assert.True(KernelWorld.Lifetimes.HasLifeTime(Scene));
        Assert.Equal(0, KernelWorld.Lifetimes.CountOf(Scene));
        Assert.Equal(1, KernelWorld.Lifetimes.CountOf(Other));
        PublishRelease(Other);
        Assert.Equal(new[] { "a.Dispose" }, _journal);
    }

    [Fact]
    public void One_failing_object_is_reported_and_the_release_goes_on()
    {
        KernelWorld.Lifetimes.Resister(Scene, new ProbeObject("a", _journal));
        KernelWorld.Lifetimes.Resister(Scene, new ProbeObject("bad", _journal) { OnDispose = () => throw new InvalidOperationException("broken") });
        KernelWorld.Lifetimes.Resister(Scene, new ProbeObject("c", _journal));

        PublishRelease(Scene);

        // "bad" is journalled although its dispose throws, and "c" still follows.
        Assert.Equal(new[] { "a.Dispose", "bad.Dispose", "c.Dispose" }, _journal);
        Assert.Contains(_world.Exceptions, e => e.Message.Contains("broken"));
        Assert.False(KernelWorld.Lifetimes.HasLifeTime(Scene));
        // The lock must be lifted even when an object fails during the release.
        Assert.False(KernelWorld.Lifetimes.IsAllDeleteLock);
    }

    [Fact]
    public void Events_without_attributes_and_unknown_lifetimes_release_nothing()
    {
        KernelWorld.Lifetimes.Resister(Scene, new ProbeObject("a", _journal));

        // An event without attributes reaches every subscriber, the repository included, so the
        // repository must cope with ids that name no lifetime.
        KernelWorld.Events.Publish(new EventParameter(HashUtils.Create("UpdateNativeCookie")));
        PublishRelease(Other);
        KernelWorld.Events.Publish(new EventParameter(Scene).AddAttribute(HashUtils.Create("Unrelated")));

        Assert.Empty(_journal);
        Assert.Equal(1, KernelWorld.Lifetimes.CountOf(Scene));
    }

    [Fact]
    public void A_released_lifetime_can_be_used_again_and_registrations_made_during_a_release_stay()
    {
        var late = new ProbeObject("late", _journal);
        // "late" is registered while "a" is being disposed. The running release leaves it alone,
        // so the count is 1 afterwards, and it takes a second release to dispose it.
        KernelWorld.Lifetimes.Resister(Scene, new ProbeObject("a", _journal) { OnDispose = () => KernelWorld.Lifetimes.Resister(Scene, late) });

        PublishRelease(Scene);
        Assert.Equal(1, KernelWorld.Lifetimes.CountOf(Scene));

        PublishRelease(Scene);
        Assert.Equal(new[] { "a.Dispose", "late.Dispose" }, _journal);
    }
}
