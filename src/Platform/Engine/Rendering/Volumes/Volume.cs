using Platform.Engine.Objects;

namespace Platform.Engine.Rendering.Volumes;

/// <summary>A global post-processing volume: while enabled, its profile's overridden parameters reach every camera's stack.</summary>
public sealed class Volume : Behaviour
{
    /// <summary>The volume's own profile, made on first use unless one is given.</summary>
    public VolumeProfile Profile
    {
        get => field ??= new VolumeProfile();
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Volumes of higher priority are applied later, over those of lower.</summary>
    public float Priority { get; set; }

    protected override void OnEnable() => VolumeManager.Of(World).Register(this);

    protected override void OnDisable() => VolumeManager.Of(World).Unregister(this);
}
