using System.IO.Compression;
using System.Text;

namespace Zorv.Core.Packing;

/// <summary>Packed texts: UTF-8, compressed with raw DEFLATE, carried as standard Base64.</summary>
public static class StringEncoder
{
    /// <summary>The most a packed text may decompress to; packed parameters come from web pages, so they are bounded.</summary>
    public const int MaxDecompressedBytes = 4 * 1024 * 1024;

    /// <summary>UTF-8 without a byte-order mark; invalid sequences decode to U+FFFD.</summary>
    public static readonly Encoding enc = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Base64, then raw DEFLATE, then UTF-8: the text of a packed parameter.</summary>
    public static string DecodeCompressAndBase64String(string str) => GetString(Decompress(DecodeFromBase64(str)));

    /// <summary>Standard Base64 decoding; white space is ignored, anything else outside the alphabet is a format error.</summary>
    public static byte[] DecodeFromBase64(string str) => Convert.FromBase64String(str);

    public static byte[] DecodeFromBase64(byte[] data) => DecodeFromBase64(GetString(data));

    /// <summary>Raw DEFLATE decompression; a stream over <see cref="MaxDecompressedBytes"/> is an <see cref="InvalidDataException"/>.</summary>
    public static byte[] Decompress(byte[] data)
    {
        using var input = new DeflateStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = input.Read(buffer)) > 0)
        {
            if (output.Length + read > MaxDecompressedBytes)
                throw new InvalidDataException($"The packed text decompresses to more than {MaxDecompressedBytes} bytes.");
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    public static byte[] Decompress(string str) => Decompress(enc.GetBytes(str));

    /// <summary>Raw DEFLATE compression at the default level.</summary>
    public static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(data);
        return output.ToArray();
    }

    public static byte[] Compress(string str) => Compress(enc.GetBytes(str));

    public static string EncodeBase64(string str) => Convert.ToBase64String(enc.GetBytes(str));

    /// <summary>Base64 of the text the bytes hold as UTF-8; not for compressed data, which is no text.</summary>
    public static string EncodeBase64(byte[] data) => EncodeBase64(GetString(data));

    public static string GetString(byte[] bytes) => enc.GetString(bytes);
}
