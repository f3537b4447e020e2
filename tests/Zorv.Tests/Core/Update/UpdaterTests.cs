/*
 * Checks when the Updater calls its listeners: by phase, by priority within a phase, and in the
 * fixed, normal and post passes of a frame. Listeners append to a list, Step runs whole frames of
 * the kernel world, and the list is compared with the exact expected sequence.
 */
using Zorv.Core.Update;

namespace Zorv.Tests.Core.Update;

[Collection(KernelCollection.Name)]
public sealed class UpdaterTests : IDisposable
{
    private readonly KernelWorld _world = new();
    private readonly object _owner = new();
    private readonly List<string> _order = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The name is recorded before the extra action runs, so a listener that throws still leaves
    /// its trace in the order.
    /// </summary>
    private void Listen(UpdatePriority phase, int priority, string name, Action? extra = null)
        => KernelWorld.Updater.AddListener(phase, _ => { _order.Add(name); extra?.Invoke(); }, _owner, priority);

    [Fact]
    public void Phases_run_from_zero_to_three_and_higher_priorities_first_within_a_phase()
    {
        // Each name is the phase number, with the priority after the slash. Registration order
        // differs from the expected order, so it cannot produce the right result by accident.
        Listen(UpdatePriority.Default, 0, "3");
        Listen(UpdatePriority.AppScene, 0, "0");
        Listen(UpdatePriority.MainThreadExecuter, 1, "2/1");
        Listen(UpdatePriority.MainThreadExecuter, 5, "2/5");
        Listen(UpdatePriority.View, 0, "1");

        _world.Step();

        Assert.Equal(new[] { "0", "1", "2/5", "2/1", "3" }, _order);
    }

    [Fact]
    public void A_listener_switched_off_by_an_earlier_one_does_not_run_in_that_frame()
    {
        var victim = KernelWorld.Updater.AddListener(UpdatePriority.Default, _ => _order.Add("victim"), _owner, 0);
        // The killer runs in phase 0 and the victim in phase 3 of the same frame. The victim was
        // registered when that frame began, so the Updater has to notice removals while the frame
        // is running.
        Listen(UpdatePriority.AppScene, 0, "killer", () => KernelWorld.Updater.RemoveListener(UpdatePriority.Default, victim));

        _world.Step(2);

        Assert.Equal(new[] { "killer", "killer" }, _order);
    }

    [Fact]
    public void Fixed_listeners_run_at_fixed_steps_and_post_listeners_after_all_updates()
    {
        var deltas = new List<(string, float)>();
        KernelWorld.Updater.AddFixedListener(UpdatePriority.Default, dt => deltas.Add(("fixed", dt)), _owner, 0);
        KernelWorld.Updater.AddPostListener(UpdatePriority.AppScene, dt => deltas.Add(("post", dt)), _owner, 0);
        KernelWorld.Updater.AddListener(UpdatePriority.Default, dt => deltas.Add(("update", dt)), _owner, 0);

        _world.Step(2, 0.01f); // the fixed step is 0.02 s: one fixed step in two frames

        // The first frame brings 0.01 s, too little for a fixed step. The second reaches 0.02 s,
        // so the fixed listener runs once, ahead of that frame's update. The post listener sits in
        // the earliest phase and still follows the Default update, because post listeners form a
        // separate pass.
        Assert.Equal(new[] { ("update", 0.01f), ("post", 0.01f), ("fixed", 0.02f), ("update", 0.01f), ("post", 0.01f) }, deltas);
    }

    [Fact]
    public void A_throwing_listener_skips_the_later_phases_of_that_frame_only_and_is_logged()
    {
        var fail = true;
        Listen(UpdatePriority.View, 0, "view", () => { if (fail) throw new InvalidOperationException("view failed"); });
        Listen(UpdatePriority.Default, 0, "default");

        _world.Step();
        fail = false;
        _world.Step();

        // In the first frame the exception in View, phase 1, keeps Default, phase 3, from running.
        // The second frame runs both, so the failed listener stays registered.
        Assert.Equal(new[] { "view", "view", "default" }, _order);
        Assert.Contains(_world.Exceptions, e => e.Message.Contains("view failed"));
    }
}
