using System.Diagnostics.CodeAnalysis;
using Platform.Assets.Operations;
using Platform.Engine.Templates;

namespace Zorv.Core.Assets;

/// <summary>
/// Resolves the asset addresses inside templates through <see cref="AddressableUtil"/>: each address is loaded
/// once (waiting) and its handle kept in the layer's cache, so assets that templates refer to stay loaded until
/// <see cref="AddressableUtil.UnloadAll"/> (reboot), after which they are loaded anew on demand.
/// </summary>
public sealed class AddressableAssetResolver : IAssetResolver
{
    private readonly Dictionary<string, AssetOperationHandle<object>> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> _addresses = new(ReferenceEqualityComparer.Instance);

    /// <summary>The asset as <paramref name="type"/>; null when it did not load or is of another type.</summary>
    public object? Resolve(string address, Type type)
    {
        if (!_loaded.TryGetValue(address, out var handle) || !handle.IsValid)
        {
            handle = AddressableUtil.LoadAssetAsync(address);
            AddressableUtil.Wait(handle);
            if (handle.Status != AssetOperationStatus.Succeeded)
            {
                AddressableUtil.UnLoadAsset(handle);
                return null;
            }
            _loaded[address] = handle;
            _addresses[handle.Result!] = address;
        }
        var asset = handle.Result;
        return asset is not null && type.IsInstanceOfType(asset) ? asset : null;
    }

    public bool TryGetAddress(object asset, [NotNullWhen(true)] out string? address) => _addresses.TryGetValue(asset, out address);
}
