namespace Zorv.Core.Hash;

/// <summary>The name hash: 64-bit FNV-1 over a text's UTF-16LE bytes, as a signed id.</summary>
public static class HashUtils
{
    public const ulong FNV_OFFSET_BASIS_64 = 0xcbf29ce484222325;
    public const ulong FNV_PRIME_64 = 0x100000001b3;

    /// <summary>FNV-1 (multiply, then xor) over the bytes in order.</summary>
    public static long GetFNV_1Hash(ReadOnlySpan<byte> bytes)
    {
        var hash = FNV_OFFSET_BASIS_64;
        foreach (var b in bytes) hash = (hash * FNV_PRIME_64) ^ b;
        return unchecked((long)hash);
    }

    /// <summary>The id of a text: equal texts give equal ids on every run and device.</summary>
    public static long Create(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var hash = FNV_OFFSET_BASIS_64;
        foreach (var unit in path)
        {
            hash = (hash * FNV_PRIME_64) ^ (byte)unit;
            hash = (hash * FNV_PRIME_64) ^ (byte)(unit >> 8);
        }
        return unchecked((long)hash);
    }
}
