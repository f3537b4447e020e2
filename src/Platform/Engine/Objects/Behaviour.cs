using System.Collections;
using Platform.Engine.Async;

namespace Platform.Engine.Objects;

/// <summary>
/// A component with an enabled flag and the engine hooks, overridden as needed. Order of hooks:
/// <see cref="Awake"/> once, when the object is first active in the hierarchy (at once if it already is);
/// <see cref="OnEnable"/> each time the behaviour becomes enabled and active; <see cref="Start"/> once,
/// before its first update, at the next start pass of the frame loop (so a behaviour created during an
/// update starts in the next frame); then each frame <see cref="FixedUpdate"/> (per fixed step),
/// <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/> when it stops being enabled and
/// active; <see cref="OnDestroy"/> when destroyed, if it was ever awake. Among behaviours, hooks run by
/// <see cref="ExecutionOrderAttribute"/> and then by creation order. An exception out of a hook goes to the
/// engine log and the loop goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private CancellationTokenSource? lifetime;
    private List<Coroutine>? coroutines;

    protected Behaviour()
    {
        ExecutionOrder = ExecutionOrderAttribute.Of(GetType());
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsAwake || IsDestroyed) return;
            if (value && EngineObject.ActiveInHierarchy) World.Lifecycle.Enable(this);
            else if (!value && IsEnabledAndActive) World.Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && EngineObject.ActiveInHierarchy;

    public int ExecutionOrder { get; }

    /// <summary>Canceled when the behaviour is destroyed (already canceled once it is).</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed || IsTearingDown) return new CancellationToken(true);
            return (lifetime ??= new CancellationTokenSource()).Token;
        }
    }

    /// <summary>
    /// Starts a coroutine (see <see cref="Coroutine"/>): it runs to its first yield now. On an inactive object nothing
    /// runs, an error is logged and the coroutine returned has already ended.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, routine);
        if (IsDestroyed || IsTearingDown || !EngineObject.ActiveInHierarchy)
        {
            World.Log.Error($"coroutine of {GetType().Name} on \"{Name}\" not started: the object is inactive or destroyed");
            coroutine.Stop();
            return coroutine;
        }
        coroutines ??= [];
        coroutines.RemoveAll(static c => !c.IsRunning);
        coroutines.Add(coroutine);
        World.Coroutines.Start(coroutine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || !ReferenceEquals(coroutine.Owner, this)) return;
        coroutine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null) return;
        foreach (var c in coroutines) c.Stop();
        coroutines.Clear();
    }

    /// <summary>The end of the behaviour's life: its token is canceled and its coroutines stop.</summary>
    internal void EndLifetime()
    {
        StopAllCoroutines();
        if (lifetime is null) return;
        try
        {
            lifetime.Cancel();
        }
        catch (AggregateException e)
        {
            foreach (var inner in e.InnerExceptions) World.Log.Exception(inner);
        }
        lifetime.Dispose();
        lifetime = null;
    }

    internal bool IsAwake { get; set; }

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool IsEnabledAndActive { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    internal bool IsScheduled { get; set; }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>After the object's parent changed.</summary>
    protected virtual void OnTransformParentChanged()
    {
    }

    /// <summary>After the size of the object's <see cref="RectTransform"/> rectangle changed.</summary>
    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    internal void InvokeHook(Hook hook)
    {
        switch (hook)
        {
            case Hook.Awake: Awake(); break;
            case Hook.OnEnable: OnEnable(); break;
            case Hook.Start: Start(); break;
            case Hook.FixedUpdate: FixedUpdate(); break;
            case Hook.Update: Update(); break;
            case Hook.LateUpdate: LateUpdate(); break;
            case Hook.OnDisable: OnDisable(); break;
            case Hook.OnDestroy: OnDestroy(); break;
            case Hook.ParentChanged: OnTransformParentChanged(); break;
            case Hook.DimensionsChanged: OnRectTransformDimensionsChange(); break;
        }
    }

    internal enum Hook
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
        ParentChanged,
        DimensionsChanged,
    }
}
