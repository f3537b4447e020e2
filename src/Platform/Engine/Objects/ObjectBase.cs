using System.Runtime.CompilerServices;
using Platform.Engine.Templates;

namespace Platform.Engine.Objects;

/// <summary>
/// Base of engine objects and components. Once destroyed, an object compares equal to null through
/// <c>==</c>/<c>!=</c> and converts to false, as engine users expect; <see cref="IsAlive"/> says the same
/// explicitly. Pattern tests (<c>is null</c>) and <c>?.</c> see the plain reference and are not affected,
/// so engine code uses <c>==</c> or <see cref="IsAlive"/>.
/// </summary>
public abstract class ObjectBase
{
    private string name = "";

    private protected ObjectBase(EngineWorld world)
    {
        World = world;
        CreationIndex = world.NextCreationIndex();
    }

    public EngineWorld World { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>False once destruction has taken effect.</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    /// <summary>Its destroy hooks are running; further destroy requests are ignored.</summary>
    internal bool IsTearingDown { get; set; }

    /// <summary>True between <see cref="Destroy"/> and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Increases with every object and component created in a world; orders hooks of equal rank.</summary>
    internal long CreationIndex { get; }

    /// <summary>Destroys the object or component at the end of the current frame (or after the delay in engine seconds).</summary>
    public static void Destroy(ObjectBase? target, float delaySeconds = 0)
    {
        if (target is null || target.IsDestroyed) return;
        target.World.Destruction.Schedule(target, delaySeconds);
    }

    /// <summary>Destroys at once, running the disable and destroy hooks now.</summary>
    public static void DestroyImmediate(ObjectBase? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.World.Destruction.DestroyNow(target);
    }

    /// <summary>Keeps the object's root (with its whole tree) when scenes load in single mode.</summary>
    public static void DontDestroyOnLoad(ObjectBase? target)
    {
        var engineObject = target switch
        {
            EngineObject o => o,
            Component c => c.EngineObject,
            _ => null,
        };
        if (engineObject is null || engineObject.IsDestroyed) return;
        engineObject.World.Scenes.MoveToSurvivors(engineObject.Transform.Root.EngineObject);
    }

    /// <summary>Copies an object (with its tree) or a component's object; returns the copy of what was given.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : ObjectBase =>
        ObjectCloner.Clone(original, parent, worldPositionStays);

    /// <summary>Creates the template's object tree (see <see cref="Template.Instantiate"/>).</summary>
    public static EngineObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static bool operator ==(ObjectBase? a, ObjectBase? b)
    {
        var aAbsent = a is null || a.IsDestroyed;
        var bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(ObjectBase? a, ObjectBase? b) => !(a == b);

    public static implicit operator bool(ObjectBase? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
