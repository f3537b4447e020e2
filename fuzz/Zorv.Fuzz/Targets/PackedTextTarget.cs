/*
 * Runs the input text through the decoder for packed parameters and accepts both of its errors,
 * FormatException and InvalidDataException, as refusals.
 */
using System.Text;
using Zorv.Core.Packing;

namespace Zorv.Fuzz.Targets;

/// <summary>The packed parameter of a web-view request: Base64, raw DEFLATE, UTF-8.</summary>
public sealed class PackedTextTarget : FuzzTarget
{
    public override string Name => "packed-text";

    /// <summary>
    /// A short compressed input can expand far beyond its own length, so a fixed allowance based on
    /// the decoder's output cap is added to the per-byte budget.
    /// </summary>
    public override long AllocationBudget(int inputLength) => base.AllocationBudget(inputLength) + 4L * StringEncoder.MaxDecompressedBytes;

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var text = Encoding.UTF8.GetString(input);
        return Refusal<FormatException, InvalidDataException>(() => StringEncoder.DecodeCompressAndBase64String(text));
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        yield return ("seed-header.txt", Pack("{\"next\":\"https://example.invalid/top\",\"ignoreChk\":0,\"ignorePause\":1,\"data\":{\"questId\":1001}}"));
        yield return ("seed-japanese.txt", Pack("{\"title\":\"ガチャ演出\",\"items\":[1,2,3]}"));
    }

    /// <summary>
    /// Base64 is plain ASCII, so Decode's UTF-8 reading gives back exactly this string.
    /// </summary>
    private static byte[] Pack(string json) =>
        Encoding.ASCII.GetBytes(Convert.ToBase64String(StringEncoder.Compress(json)));
}
