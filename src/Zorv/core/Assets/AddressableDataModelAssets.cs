using Platform.Assets.Operations;
using Zorv.Data.Model;

namespace Zorv.Core.Assets;

/// <summary>The data models' asset needs met by <see cref="AddressableUtil"/>: blocking loads whose handles are released by address.</summary>
public sealed class AddressableDataModelAssets : IDataModelAssets
{
    private readonly Dictionary<string, Stack<AssetOperationHandle>> _handles = new(StringComparer.Ordinal);

    public bool IsAddressExists(string address) => AddressableUtil.IsAddressExists(address);

    /// <exception cref="InvalidOperationException">The asset did not load (its error is the inner exception), or holds no bytes.</exception>
    public byte[] LoadBytes(string address) => Load<byte[]>(address, "holds no bytes");

    public object? LoadObject(string address) => Load<object>(address, null);

    public void UnLoadAsset(string address)
    {
        if (!_handles.TryGetValue(address, out var stack) || !stack.TryPop(out var handle)) return;
        if (stack.Count == 0) _handles.Remove(address);
        AddressableUtil.UnLoadAsset(handle);
    }

    // A load that fails keeps no handle: its caller has nothing to release.
    private T Load<T>(string address, string? whenAbsent) where T : class
    {
        var asset = AddressableUtil.LoadAsset<T>(address, out var handle);
        if (handle.Status == AssetOperationStatus.Failed || (asset is null && whenAbsent is not null))
        {
            var error = handle.OperationException;
            AddressableUtil.UnLoadAsset(handle);
            throw handle.Status == AssetOperationStatus.Failed || error is not null
                ? new InvalidOperationException($"the asset \"{address}\" did not load", error)
                : new InvalidOperationException($"the asset \"{address}\" {whenAbsent}");
        }
        if (!_handles.TryGetValue(address, out var stack)) _handles[address] = stack = new Stack<AssetOperationHandle>();
        stack.Push(handle);
        return asset!;
    }
}
