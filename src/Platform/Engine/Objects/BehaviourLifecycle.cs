using Platform.Engine.Logging;

namespace Platform.Engine.Objects;

/// <summary>
/// Calls the hooks of a world's behaviours: the one-off hooks as the object model asks, and the per-frame
/// passes over every started, enabled and active behaviour, sorted by execution order then creation.
/// Behaviours awoken during a pass join the sorted list at the start of the next pass.
/// </summary>
internal sealed class BehaviourLifecycle(EngineLog log)
{
    private const int SortInsteadOfInsertAbove = 32;
    private static readonly Comparer<Behaviour> Order = Comparer<Behaviour>.Create(Compare);

    private readonly List<Behaviour> scheduled = [];
    private readonly List<Behaviour> added = [];
    private List<Behaviour> startQueue = [];
    private List<Behaviour> startRunning = [];
    private bool removedAny;

    public void Call(Behaviour behaviour, Behaviour.Hook hook)
    {
        try
        {
            behaviour.InvokeHook(hook);
        }
        catch (Exception e)
        {
            log.Exception(e);
        }
    }

    public void Awake(Behaviour behaviour)
    {
        behaviour.IsAwake = true;
        if (!behaviour.IsScheduled)
        {
            behaviour.IsScheduled = true;
            added.Add(behaviour);
        }
        Call(behaviour, Behaviour.Hook.Awake);
    }

    public void Enable(Behaviour behaviour)
    {
        behaviour.IsEnabledAndActive = true;
        if (!behaviour.IsStarted && !behaviour.IsStartQueued)
        {
            behaviour.IsStartQueued = true;
            startQueue.Add(behaviour);
        }
        Call(behaviour, Behaviour.Hook.OnEnable);
    }

    public void Disable(Behaviour behaviour)
    {
        behaviour.IsEnabledAndActive = false;
        Call(behaviour, Behaviour.Hook.OnDisable);
    }

    public void Destroyed(Behaviour behaviour)
    {
        behaviour.EndLifetime();
        if (behaviour.IsAwake) Call(behaviour, Behaviour.Hook.OnDestroy);
        behaviour.IsScheduled = false;
        removedAny = true;
    }

    /// <summary>Starts the behaviours enabled since the last start pass; those enabled meanwhile wait for the next.</summary>
    public void RunStarts()
    {
        if (startQueue.Count == 0) return;
        (startQueue, startRunning) = (startRunning, startQueue);
        startRunning.Sort(Order);
        foreach (var b in startRunning)
        {
            b.IsStartQueued = false;
            // One disabled before its start is queued again when it is enabled again.
            if (b.IsDestroyed || b.IsStarted || !b.IsEnabledAndActive) continue;
            b.IsStarted = true;
            Call(b, Behaviour.Hook.Start);
        }
        startRunning.Clear();
    }

    public void RunPass(Behaviour.Hook hook)
    {
        Merge();
        var count = scheduled.Count;
        for (var i = 0; i < count; i++)
        {
            var b = scheduled[i];
            if (b.IsStarted && b.IsEnabledAndActive && !b.IsDestroyed) Call(b, hook);
        }
    }

    private void Merge()
    {
        if (removedAny)
        {
            scheduled.RemoveAll(static b => !b.IsScheduled);
            removedAny = false;
        }
        if (added.Count == 0) return;
        if (added.Count > SortInsteadOfInsertAbove)
        {
            foreach (var b in added)
                if (b.IsScheduled) scheduled.Add(b);
            scheduled.Sort(Order);
        }
        else
        {
            foreach (var b in added)
            {
                if (!b.IsScheduled) continue;
                var index = scheduled.BinarySearch(b, Order);
                scheduled.Insert(index < 0 ? ~index : index, b);
            }
        }
        added.Clear();
    }

    private static int Compare(Behaviour a, Behaviour b)
    {
        var byOrder = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return byOrder != 0 ? byOrder : a.CreationIndex.CompareTo(b.CreationIndex);
    }
}
