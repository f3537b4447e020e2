using System.Buffers.Binary;
using System.Text;
using Zorv.Core.Crypto;

namespace Zorv.Data.Formats;

/// <summary>
/// The two-block layout of every encrypted file: int32 LE vector length, the vector text, int32 LE payload length,
/// the payload. The raw variant's payload is the ciphertext; the text variant's is the ciphertext's Base64.
/// Bytes after the payload are ignored.
/// </summary>
public static class EncryptedDataFile
{
    /// <summary>The raw variant of <paramref name="plain"/>, under a fresh vector.</summary>
    public static byte[] EncryptRaw(byte[] plain)
    {
        EncryptionUtil.EncryptAes(plain, out var iv, out var cipher);
        return Write(Encoding.UTF8.GetBytes(iv), cipher);
    }

    /// <summary>The plaintext of a raw variant file.</summary>
    public static byte[] DecryptRaw(ReadOnlySpan<byte> file)
    {
        var (vector, payload) = Read(file);
        EncryptionUtil.DecryptAes(payload, Encoding.UTF8.GetString(vector), out var plain);
        return plain;
    }

    /// <summary>The text variant of <paramref name="text"/>, under a fresh vector.</summary>
    public static byte[] EncryptText(string text)
    {
        EncryptionUtil.EncryptAesBase64(text, out var iv, out var base64);
        return Write(Encoding.UTF8.GetBytes(iv), Encoding.UTF8.GetBytes(base64));
    }

    /// <summary>The text of a text variant file, without white space at either end.</summary>
    public static string DecryptText(ReadOnlySpan<byte> file)
    {
        var (vector, payload) = Read(file);
        EncryptionUtil.DecryptAesBase64(Encoding.UTF8.GetString(payload), Encoding.UTF8.GetString(vector), out var text);
        return text;
    }

    /// <summary>The two blocks. A block shorter than its declared length is an <see cref="InvalidDataException"/>, checked before anything is decrypted.</summary>
    public static (byte[] Vector, byte[] Payload) Read(ReadOnlySpan<byte> file)
    {
        var vector = ReadBlock(ref file, "vector");
        var payload = ReadBlock(ref file, "payload");
        return (vector, payload);
    }

    public static byte[] Write(ReadOnlySpan<byte> vector, ReadOnlySpan<byte> payload)
    {
        var file = new byte[8 + vector.Length + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(file, vector.Length);
        vector.CopyTo(file.AsSpan(4));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4 + vector.Length), payload.Length);
        payload.CopyTo(file.AsSpan(8 + vector.Length));
        return file;
    }

    private static byte[] ReadBlock(ref ReadOnlySpan<byte> rest, string block)
    {
        if (rest.Length < 4) throw new InvalidDataException($"The encrypted file ends before its {block} length.");
        var length = BinaryPrimitives.ReadInt32LittleEndian(rest);
        if (length < 0) throw new InvalidDataException($"The encrypted file declares a negative {block} length ({length}).");
        if (length > rest.Length - 4) throw new InvalidDataException($"The encrypted file's {block} is shorter than its declared {length} bytes.");
        var bytes = rest.Slice(4, length).ToArray();
        rest = rest[(4 + length)..];
        return bytes;
    }
}
