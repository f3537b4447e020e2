using System.Diagnostics.CodeAnalysis;
using Platform.Engine.Templates;

namespace Platform.Engine.Scenes;

/// <summary>Scenes registered by name, built by code or from a template.</summary>
public sealed class SceneRegistry : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers or replaces a scene built by code.</summary>
    public void Register(string name, Action<Scene> build) => builders[name] = build;

    /// <summary>Registers or replaces a scene whose content is a template's roots, with their names as they stand.</summary>
    public void Register(string name, Template content) => builders[name] = _ => content.InstantiateAll();

    public bool TryGetBuilder(string name, [NotNullWhen(true)] out Action<Scene>? build) =>
        builders.TryGetValue(name, out build);
}
