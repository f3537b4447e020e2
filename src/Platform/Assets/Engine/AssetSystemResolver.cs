using System.Diagnostics.CodeAnalysis;
using Platform.Assets.Operations;
using Platform.Engine.Templates;

namespace Platform.Assets.Engine;

/// <summary>
/// Resolves the asset addresses inside templates through an <see cref="AssetSystem"/>. Each address is loaded
/// once per field type (blocking, on the main thread) as that type, so one PNG gives a sprite to a sprite field
/// and a texture to a texture field, and its handle is held, so assets that instantiated templates use stay
/// loaded until <see cref="ReleaseAll"/>.
/// </summary>
public sealed class AssetSystemResolver(AssetSystem assets) : IAssetResolver
{
    private readonly Dictionary<(string Address, Type Type), AssetOperationHandle> held = [];

    /// <summary>Addresses whose handle is held.</summary>
    public int HeldCount => held.Count;

    /// <exception cref="Exception">The load's own error (unknown address, bad data), which the template reports with the field.</exception>
    public object? Resolve(string address, Type type)
    {
        if (held.TryGetValue((address, type), out var handle) && handle.IsValid) return handle.Result;
        handle = MainThreadWait.Load(assets, address, type);
        if (handle.Status != AssetOperationStatus.Succeeded)
        {
            var error = handle.OperationException;
            handle.Release();
            throw error ?? new InvalidOperationException($"asset '{address}' did not load");
        }
        held[(address, type)] = handle;
        return handle.Result;
    }

    /// <summary>The address of any asset the asset system holds, whether or not it came through this resolver.</summary>
    public bool TryGetAddress(object asset, [NotNullWhen(true)] out string? address) => assets.TryGetAddress(asset, out address);

    /// <summary>Lets go of every held handle (objects made from templates keep their references; unused assets can then unload).</summary>
    public void ReleaseAll()
    {
        foreach (var handle in held.Values) handle.Release();
        held.Clear();
    }
}
