using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.Rendering;

/// <summary>
/// A directional light: parallel rays along its object's forward axis, of <see cref="Color"/> times
/// <see cref="Intensity"/>. The scene's main light (<see cref="RenderSettings.MainLight"/>) reaches the shaders of
/// world renderers (see <see cref="RenderSettings"/>).
/// </summary>
public sealed class Light : Behaviour
{
    [field: SerializeField]
    public Color Color { get; set; } = Color.White;

    [field: SerializeField]
    public float Intensity
    {
        get;
        set => field = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "intensity must be a finite value >= 0");
    } = 1f;

    protected override void OnEnable() => PresentationSystem.Of(World).Register(this);

    protected override void OnDisable() => PresentationSystem.Of(World).Unregister(this);
}
