namespace Platform.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene; objects marked to survive scene loads stay.</summary>
    Single,
    /// <summary>Adds the scene to those loaded; the active scene does not change.</summary>
    Additive,
}
