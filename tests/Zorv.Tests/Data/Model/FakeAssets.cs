/*
 * Serves assets from an in-memory map and logs the addresses loaded and released, in call order,
 * so tests can compare the two lists.
 */
using Zorv.Data.Model;

namespace Zorv.Tests.Data.Model;

/// <summary>An asset layer over a map of addresses; counts loads and releases.</summary>
internal sealed class FakeAssets : IDataModelAssets
{
    public Dictionary<string, object> Assets { get; } = [];
    public List<string> Loaded { get; } = [];
    public List<string> Released { get; } = [];

    public bool IsAddressExists(string address) => Assets.ContainsKey(address);

    public byte[] LoadBytes(string address)
    {
        // Throws before logging, so Loaded holds only addresses that were found.
        if (!Assets.TryGetValue(address, out var asset)) throw new InvalidOperationException("no asset at " + address);
        Loaded.Add(address);
        return (byte[])asset;
    }

    public object? LoadObject(string address)
    {
        if (!Assets.TryGetValue(address, out var asset)) throw new InvalidOperationException("no asset at " + address);
        Loaded.Add(address);
        return asset;
    }

    /// <summary>
    /// Logs the address without checking that it was loaded, so tests must compare it with Loaded
    /// themselves.
    /// </summary>
    public void UnLoadAsset(string address) => Released.Add(address);
}
