/*
 * Keeps values in one dictionary that TerminateService leaves filled.
 */
using Zorv.Core.Services;

namespace Zorv.Core.KeyValue;

public sealed class KVS : ServiceBase, IKVS
{
    private readonly Dictionary<long, object?> _valueMap = new();

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public void Set(long key, object? value) => _valueMap[key] = value;

    /// <summary>
    /// Throws KeyNotFoundException for a missing key, so test ContainsKey first; a null result
    /// means null was stored.
    /// </summary>
    public object? Get(long key) => _valueMap[key];

    public void Erase(long key) => _valueMap.Remove(key);

    public bool ContainsKey(long key) => _valueMap.ContainsKey(key);
}
