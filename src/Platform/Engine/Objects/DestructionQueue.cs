/*
 * Ends the life of objects and components, either at once through DestroyNow or at the end of the
 * frame through Schedule and RunEndOfFrame. Delayed requests wait in the timed list until their
 * engine time is due, then move to the pending list, which is worked off in batches. Both routes
 * meet in DestroyNow, which picks the teardown for a whole tree or a single component. The flags
 * on ObjectBase keep a target from being queued or torn down twice.
 */
using Platform.Engine.Logging;
using Platform.Engine.Loop;

namespace Platform.Engine.Objects;

/// <summary>
/// Deferred and immediate destruction. Destroying an object disables every behaviour of its tree, then runs
/// the destroy hooks parent first (components in order, then children), then takes the tree out of the
/// hierarchy and marks it destroyed. Destruction asked for during end-of-frame destruction runs in the same pass.
/// </summary>
internal sealed class DestructionQueue(BehaviourLifecycle lifecycle, FrameClock clock, EngineLog log)
{
    private const int MaxRoundsPerFrame = 64;

    private readonly List<ObjectBase> pending = [];
    private readonly List<(ObjectBase Target, double DueTime)> timed = [];

    public void Schedule(ObjectBase target, float delaySeconds)
    {
        if (target.IsDestroyed) return;
        if (delaySeconds > 0)
        {
            // The target is not marked pending here, so an immediate request can still overtake
            // the delayed one; Schedule and DestroyNow ignore the later duplicate.
            timed.Add((target, clock.TimeAsDouble + delaySeconds));
            return;
        }
        if (target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        pending.Add(target);
    }

    public void RunEndOfFrame()
    {
        if (timed.Count > 0)
        {
            // Walks backwards so that RemoveAt does not shift entries still to be visited.
            for (var i = timed.Count - 1; i >= 0; i--)
            {
                // The tolerance absorbs rounding: an entry due at 2.0 is taken when the clock
                // reads 1.999995.
                if (timed[i].DueTime > clock.TimeAsDouble + 1e-5) continue;
                var target = timed[i].Target;
                timed.RemoveAt(i);
                Schedule(target, 0);
            }
        }
        for (var round = 0; pending.Count > 0; round++)
        {
            if (round == MaxRoundsPerFrame)
            {
                log.Error($"destruction did not settle after {MaxRoundsPerFrame} rounds; the rest waits for the next frame");
                return;
            }
            // Copied and cleared first, because destroy hooks may schedule more targets, which
            // form the next round.
            var batch = pending.ToArray();
            pending.Clear();
            foreach (var target in batch) DestroyNow(target);
        }
    }

    public void DestroyNow(ObjectBase target)
    {
        if (target.IsDestroyed || target.IsTearingDown) return;
        switch (target)
        {
            case EngineObject engineObject:
                DestroyObject(engineObject);
                break;
            // Must stand before the Component case, which would match a transform too.
            case Transform transform:
                log.Error($"the transform of \"{transform.Name}\" cannot be destroyed; destroy the object instead");
                break;
            case Component component:
                DestroyComponent(component);
                break;
        }
    }

    private void DestroyObject(EngineObject root)
    {
        // Marking the whole tree first makes RefreshActive compute inactive and turns nested
        // destroy requests from hooks into no-ops.
        MarkTearingDown(root);
        root.RefreshActive(false);
        RunDestroyHooks(root);
        root.Transform.Detach();
        MarkDestroyed(root);
    }

    private void DestroyComponent(Component component)
    {
        component.IsTearingDown = true;
        if (component is Behaviour behaviour)
        {
            if (behaviour.IsEnabledAndActive) lifecycle.Disable(behaviour);
            lifecycle.Destroyed(behaviour);
        }
        component.EngineObject.RemoveComponent(component);
        // Set last, so the hooks above still find the component alive and in its object's list.
        component.IsDestroyed = true;
    }

    private static void MarkTearingDown(EngineObject o)
    {
        o.IsTearingDown = true;
        foreach (var c in o.Components) c.IsTearingDown = true;
        foreach (var child in o.Transform.Children) MarkTearingDown(child.EngineObject);
    }

    private void RunDestroyHooks(EngineObject o)
    {
        // Iterates over a copy because a hook may change the list.
        foreach (var c in o.Components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed) lifecycle.Destroyed(b);
        foreach (var child in o.Transform.Children.ToArray()) RunDestroyHooks(child.EngineObject);
    }

    private static void MarkDestroyed(EngineObject o)
    {
        foreach (var c in o.Components) c.IsDestroyed = true;
        o.IsDestroyed = true;
        foreach (var child in o.Transform.Children) MarkDestroyed(child.EngineObject);
    }
}
