using System.Runtime.CompilerServices;
using Platform.Assets.Loading;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Assets.Engine;

/// <summary>
/// A template loaded as a component type: the template is instantiated once, under an inactive holder that survives
/// scene loads (so none of its hooks run and copies made with <c>Instantiate</c> come out active), and the load gives
/// the component of that type on its root. Unloading destroys the instance and lets go of the template.
/// </summary>
public sealed class TemplateComponentLoader(EngineWorld world) : IAssetLoader<Component>
{
    private readonly ConditionalWeakTable<Component, AssetDependencies> dependencies = new();
    private EngineObject? holder;

    /// <exception cref="InvalidCastException">The template's root has no component of the type asked for.</exception>
    public Component Load(AssetLoadContext context)
    {
        var held = new AssetDependencies(context.Assets);
        try
        {
            var template = (Template)held.Resolve(context.Address, typeof(Template))!;
            var root = template.Instantiate(Holder().Transform);
            if (root.Name.EndsWith("(Clone)", StringComparison.Ordinal)) root.Name = root.Name[..^"(Clone)".Length];
            if (root.GetComponent(context.RequestedType) is not { } component)
            {
                ObjectBase.DestroyImmediate(root);
                throw new InvalidCastException($"template '{context.Address}' has no {context.RequestedType.Name} on its root \"{root.Name}\"");
            }
            dependencies.Add(component, held);
            return component;
        }
        catch
        {
            held.Release();
            throw;
        }
    }

    public void Unload(Component asset)
    {
        if (asset.IsAlive) ObjectBase.Destroy(asset.EngineObject);
        if (!dependencies.TryGetValue(asset, out var held)) return;
        held.Release();
        dependencies.Remove(asset);
    }

    private EngineObject Holder()
    {
        if (holder is { IsAlive: true }) return holder;
        if (!ReferenceEquals(EngineWorld.CurrentOrNull, world)) throw new InvalidOperationException("templates load as components only on their world's main thread");
        holder = new EngineObject("Loaded Templates");
        holder.SetActive(false);
        ObjectBase.DontDestroyOnLoad(holder);
        return holder;
    }
}
