using Platform.Engine.Templates;

namespace Platform.Engine.Rendering;

/// <summary>The presentation component types, for templates to create. <see cref="PresentationSystem.Install"/> registers them.</summary>
public static class PresentationComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(Camera), typeof(Light), typeof(SpriteRenderer), typeof(MeshRenderer), typeof(SortingGroup),
        typeof(UI.Canvas), typeof(UI.CanvasScaler), typeof(UI.CanvasGroup), typeof(UI.Image), typeof(UI.RawImage), typeof(UI.Text),
        typeof(UI.Button), typeof(UI.Slider), typeof(UI.InputField), typeof(UI.Dropdown), typeof(UI.RectMask2D), typeof(UI.Mask), typeof(UI.EventSystem),
        typeof(Animations.Animation), typeof(Animations.Animator), typeof(AudioComponents.AudioSource), typeof(Physics.BoxCollider),
    ];

    /// <summary>Registers every type under its full name (registering twice is harmless).</summary>
    public static void RegisterAll(ComponentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var type in Types) registry.Register(type, type.FullName!);
    }
}
