namespace Zorv.Core.KeyValue;

/// <summary>In-memory values by key (name hashes) for the lifetime of the running application.</summary>
public interface IKVS
{
    /// <summary>Stores the value, replacing any value under the key.</summary>
    void Set(long key, object? value);

    /// <summary>The value under the key; a missing key is an error.</summary>
    object? Get(long key);

    /// <summary>Removes the key; a missing key is ignored.</summary>
    void Erase(long key);

    /// <summary>True when the key is present, also when its value is null.</summary>
    bool ContainsKey(long key);
}
