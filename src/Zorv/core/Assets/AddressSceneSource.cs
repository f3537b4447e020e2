using System.Diagnostics.CodeAnalysis;
using Platform.Engine.Scenes;
using Platform.Engine.Templates;

namespace Zorv.Core.Assets;

/// <summary>Scenes whose content was loaded by address; the scene is named by its address.</summary>
internal sealed class AddressSceneSource : ISceneSource
{
    private readonly Dictionary<string, Template> contents = new(StringComparer.Ordinal);

    public void Set(string address, Template content) => contents[address] = content;

    public bool TryGetBuilder(string name, [NotNullWhen(true)] out Action<Scene>? build)
    {
        build = null;
        if (!contents.TryGetValue(name, out var content)) return false;
        build = _ => content.InstantiateAll();
        return true;
    }
}
