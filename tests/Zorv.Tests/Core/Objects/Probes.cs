/*
 * Probes through which tests watch framework hooks: overridden hooks append entries to a journal,
 * and optional callbacks let a test act from inside a hook. ProbeComponent owns its journal, while
 * ProbeObject writes to a list it is given, so several objects can share one and reveal their
 * relative order by name.
 */
using Zorv.Core.Events;
using Zorv.Core.Objects;

namespace Zorv.Tests.Core.Objects;

/// <summary>A framework component that writes every framework hook to a journal.</summary>
public sealed class ProbeComponent : ZorvMonobehaviour
{
    public List<string> Journal { get; } = new();

    public Action<ProbeComponent>? OnUpdate { get; set; }

    protected override void InitializeSystem() => Journal.Add("InitializeSystem");

    protected override void Initialize() => Journal.Add("Initialize");

    protected override void BeginSystem() => Journal.Add("BeginSystem");

    protected override void Begin() => Journal.Add("Begin");

    protected override void TerminateSystem() => Journal.Add("TerminateSystem");

    protected override void Terminate() => Journal.Add("Terminate");

    protected override void UpdateSystem(float deltaTime)
    {
        Journal.Add("UpdateSystem");
        // The entry is written before the callback, so it stands even when the callback disables
        // updates or throws.
        OnUpdate?.Invoke(this);
    }

    protected override void OnEventSystem(EventParameter parameter) => Journal.Add($"Event {parameter.Id}");
}

/// <summary>A plain framework object that writes its hooks to a journal.</summary>
public sealed class ProbeObject(string name, List<string> journal) : ZorvObject
{
    public Action<ProbeObject>? OnUpdate { get; set; }

    public Action? OnDispose { get; set; }

    public override void Dispose()
    {
        // Logs only the first disposal and runs OnDispose while IsDisposed is still false; the
        // base call then does the actual disposal.
        if (!IsDisposed)
        {
            journal.Add($"{name}.Dispose");
            OnDispose?.Invoke();
        }
        base.Dispose();
    }

    protected override void UpdateSystem(float deltaTime)
    {
        journal.Add($"{name}.Update");
        OnUpdate?.Invoke(this);
    }

    protected override void FixedUpdateSystem(float deltaTime) => journal.Add($"{name}.Fixed");

    protected override void PostUpdateSystem(float deltaTime) => journal.Add($"{name}.Post");

    protected override void OnEventSystem(EventParameter parameter) => journal.Add($"{name}.Event {parameter.Id}");
}
