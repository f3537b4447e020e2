using System.Text.Json.Serialization;
using Platform.Engine.Objects;

namespace Platform.Engine.Timeline;

/// <summary>
/// A named row of a timeline: clips in time order and markers. Each kind is a subclass registered in a
/// <see cref="TimelineTypeRegistry"/>. A director binds one object to each track by the track's name.
/// </summary>
public abstract class TrackAsset
{
    public string Name { get; set; } = "";

    /// <summary>A muted track plays no clips and delivers no markers.</summary>
    public bool Muted { get; set; }

    public List<TimelineClip> Clips { get; set; } = [];

    public List<Marker> Markers { get; set; } = [];

    /// <summary>
    /// What the bound object is handed to behaviours as: a component type (taken from the bound object), or
    /// <see cref="EngineObject"/>. Null hands the bound object over as it was bound.
    /// </summary>
    [JsonIgnore]
    public virtual Type? BindingType => null;

    /// <summary>The bound object as <see cref="BindingType"/>, or null when it has none of that type.</summary>
    public ObjectBase? ResolveBinding(ObjectBase? bound)
    {
        if (bound is null || !bound.IsAlive) return null;
        var type = BindingType;
        if (type is null || type.IsInstanceOfType(bound)) return bound;
        var owner = bound switch
        {
            EngineObject o => o,
            Component c => c.EngineObject,
            _ => null,
        };
        if (owner is null) return null;
        return type == typeof(EngineObject) ? owner : owner.GetComponent(type);
    }

    /// <summary>The behaviour of a clip that has no <see cref="TimelineClip.Asset"/>; such clips play nothing by default.</summary>
    protected internal virtual ClipBehaviour? CreateDefaultBehaviour(TimelineClip clip) => null;

    /// <summary>After the track's clips were evaluated; <paramref name="anyClipPlaying"/> tells whether the playhead is inside one.</summary>
    protected internal virtual void OnEvaluated(TimelineDirector director, ObjectBase? binding, bool anyClipPlaying)
    {
    }

    /// <summary>When the director stops, after the clips got their stop.</summary>
    protected internal virtual void OnStopped(TimelineDirector director, ObjectBase? binding)
    {
    }
}
