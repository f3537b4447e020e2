using System.Diagnostics.CodeAnalysis;
using Platform.Assets.Operations;
using Platform.Engine.Templates;

namespace Platform.Assets.Engine;

/// <summary>
/// The assets one loaded asset refers to by address (a clip's sprites, a controller's clips, a material's textures):
/// each is loaded through the asset system as the type asked for, blocking, and held until <see cref="Release"/>,
/// which the referring asset's loader calls when it unloads. So shared assets stay loaded exactly while used.
/// </summary>
public sealed class AssetDependencies(AssetSystem assets) : IAssetResolver
{
    private readonly List<AssetOperationHandle> held = [];

    public int Count => held.Count;

    /// <exception cref="Exception">The load's own error (unknown address, bad data, wrong type).</exception>
    public object? Resolve(string address, Type type)
    {
        var handle = MainThreadWait.LoadDependency(assets, address, type);
        if (handle.Status != AssetOperationStatus.Succeeded)
        {
            var error = handle.OperationException;
            handle.Release();
            throw error ?? new InvalidOperationException($"asset '{address}' did not load");
        }
        held.Add(handle);
        return handle.Result;
    }

    public bool TryGetAddress(object asset, [NotNullWhen(true)] out string? address) => assets.TryGetAddress(asset, out address);

    public void Release()
    {
        foreach (var handle in held) handle.Release();
        held.Clear();
    }
}
