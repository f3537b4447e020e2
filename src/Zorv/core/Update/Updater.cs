using Platform.Engine.Loop;
using Zorv.Core.Objects;
using Zorv.Core.Observation;
using Zorv.Core.Services;

namespace Zorv.Core.Update;

/// <summary>
/// The one component that receives the engine's per-frame callbacks and fans them out: in each of
/// update, fixed step and late update it notifies the phases 0 to 3 in order with that callback's delta time.
/// </summary>
public sealed class Updater : ServiceMonobehaviourBase, IUpdater
{
    private const int SubjectCapacity = 64;

    private readonly Dictionary<UpdatePriority, Subject<float>> _listenerTable = new();
    private readonly Dictionary<UpdatePriority, Subject<float>> _fixedListenerTable = new();
    private readonly Dictionary<UpdatePriority, Subject<float>> _postListenerTable = new();

    // The phases in the order they run, kept as arrays so a frame walks them without a lookup.
    private Subject<float>[] _update = [];
    private Subject<float>[] _fixed = [];
    private Subject<float>[] _post = [];

    public override void InitializeService()
    {
        _update = CreatePhases(_listenerTable);
        _fixed = CreatePhases(_fixedListenerTable);
        _post = CreatePhases(_postListenerTable);
    }

    public override void TerminateService()
    {
    }

    private static Subject<float>[] CreatePhases(Dictionary<UpdatePriority, Subject<float>> table)
    {
        var phases = new Subject<float>[(int)UpdatePriority.Num];
        for (var phase = UpdatePriority.AppScene; phase < UpdatePriority.Num; phase++)
        {
            phases[(int)phase] = new Subject<float>(SubjectCapacity);
            table[phase] = phases[(int)phase];
        }
        return phases;
    }

    protected override void Update() => Notify(_update, Time.DeltaTime);

    protected override void FixedUpdate() => Notify(_fixed, Time.DeltaTime);

    protected override void LateUpdate() => Notify(_post, Time.DeltaTime);

    // A listener that throws ends this callback's pass; the engine reports it and the next frame runs all phases again.
    private static void Notify(Subject<float>[] phases, float deltaTime)
    {
        foreach (var subject in phases) subject.Notify(deltaTime);
    }

    public Observer<float> AddListener(UpdatePriority phase, Action<float> callback, ZorvMonobehaviour owner, int priority)
        => _listenerTable[phase].AddObserver(callback, owner, priority);

    public Observer<float> AddListener(UpdatePriority phase, Action<float> callback, object owner, int priority)
        => _listenerTable[phase].AddObserver(callback, owner, priority);

    public void RemoveListener(UpdatePriority phase, Observer<float> observer) => _listenerTable[phase].RemoveObserver(observer);

    public Observer<float> AddFixedListener(UpdatePriority phase, Action<float> callback, ZorvMonobehaviour owner, int priority)
        => _fixedListenerTable[phase].AddObserver(callback, owner, priority);

    public Observer<float> AddFixedListener(UpdatePriority phase, Action<float> callback, object owner, int priority)
        => _fixedListenerTable[phase].AddObserver(callback, owner, priority);

    public void RemoveFixedListener(UpdatePriority phase, Observer<float> observer) => _fixedListenerTable[phase].RemoveObserver(observer);

    public Observer<float> AddPostListener(UpdatePriority phase, Action<float> callback, ZorvMonobehaviour owner, int priority)
        => _postListenerTable[phase].AddObserver(callback, owner, priority);

    public Observer<float> AddPostListener(UpdatePriority phase, Action<float> callback, object owner, int priority)
        => _postListenerTable[phase].AddObserver(callback, owner, priority);

    public void RemovePostListener(UpdatePriority phase, Observer<float> observer) => _postListenerTable[phase].RemoveObserver(observer);
}
