using System.Diagnostics.CodeAnalysis;

namespace Platform.Engine.Scenes;

/// <summary>Knows scenes by name and how to fill them. The asset layer adds one for scenes in bundles.</summary>
public interface ISceneSource
{
    /// <summary>The builder fills the new, empty scene: objects created while it runs become roots of that scene.</summary>
    bool TryGetBuilder(string name, [NotNullWhen(true)] out Action<Scene>? build);
}
