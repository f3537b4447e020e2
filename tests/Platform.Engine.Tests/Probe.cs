/*
 * Records the order in which the engine calls behaviour hooks, for tests to compare with an
 * expected list. Every hook writes its entry before running its optional action, so entries caused
 * by the action come after it.
 */
using Platform.Engine.Objects;

namespace Platform.Engine.Tests;

/// <summary>A behaviour that writes "ObjectName.Hook" to the thread's journal for every hook, and runs optional actions.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// An initializer on a thread-static field would run for one thread only, so Journal creates
    /// the list on first use. Tests on one thread share it, and leftovers stay until Take clears
    /// them.
    /// </summary>
    [ThreadStatic] private static List<string>? journal;

    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnLate;
    public Action<Probe>? OnDestroyed;

    public static List<string> Journal => journal ??= [];

    /// <summary>Returns and clears what was written so far.</summary>
    public static string[] Take()
    {
        var entries = Journal.ToArray();
        Journal.Clear();
        return entries;
    }

    private void Write(string hook) => Journal.Add($"{Name}.{hook}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");

    protected override void Update()
    {
        Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Write("LateUpdate");
        OnLate?.Invoke(this);
    }

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy()
    {
        Write("OnDestroy");
        OnDestroyed?.Invoke(this);
    }
}

/// <summary>
/// Writes the same entries under another execution order, so a test can see how order affects the
/// journal.
/// </summary>
[ExecutionOrder(-100)]
public sealed class EarlyProbe : Probe
{
}
