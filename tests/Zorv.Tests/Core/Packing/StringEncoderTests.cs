/*
 * Checks the packed text format: UTF-8 bytes, compressed as raw DEFLATE, then written as Base64.
 * Pack builds such texts and DecodeCompressAndBase64String reverses them, while fixed samples from
 * another compressor guard against the two agreeing only with each other. The remaining tests
 * settle the edges: whitespace, the wrong alphabet, data that is not DEFLATE, the size cap and
 * broken UTF-8.
 */
using System.Text;
using Zorv.Core.Packing;

namespace Zorv.Tests.Core.Packing;

public class StringEncoderTests
{
    private static string Pack(string text) => Convert.ToBase64String(StringEncoder.Compress(text));

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("{\"name\":\"バトル\",\"id\":3}")]
    public void Packed_texts_unpack(string text) => Assert.Equal(text, StringEncoder.DecodeCompressAndBase64String(Pack(text)));

    // Packed by another DEFLATE implementation (zlib, level 9, raw stream), as a host or page would send them.
    [Theory]
    [InlineData("q1ZKSiwpyUn1TFGyMjHSUcpLzE1VslJ63DzhcXPH4+bVL6d1P13erVQLAA==", "{\"battleId\":42,\"name\":\"バトル開始\"}")]
    [InlineData("e9y05nFz4+PmxY9HGbRkAAA=", "ガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャガチャ")]
    public void Texts_packed_elsewhere_unpack(string packed, string text) => Assert.Equal(text, StringEncoder.DecodeCompressAndBase64String(packed));

    [Fact]
    public void Line_breaks_and_spaces_inside_the_base64_are_ignored()
    {
        var packed = Pack("{\"a\":\"line breaks are fine\"}");
        var broken = string.Join("\r\n", packed.Chunk(8).Select(c => new string(c))) + " \t";
        Assert.Equal(StringEncoder.DecodeCompressAndBase64String(packed), StringEncoder.DecodeCompressAndBase64String(broken));
    }

    [Fact]
    public void Url_safe_alphabet_is_rejected()
    {
        // The first packed text whose Base64 uses '+' or '/'.
        var packed = Enumerable.Range(0, 1000).Select(i => Pack(string.Join(",", Enumerable.Range(0, 30).Select(k => (k * 7919 + i * 104729) % 1000)))).First(p => p.Contains('+') || p.Contains('/'));
        var urlSafe = packed.Replace('+', '-').Replace('/', '_');
        // Makes sure the swap changed something; otherwise the text would still be valid Base64
        // and the next check would prove nothing.
        Assert.NotEqual(packed, urlSafe);
        Assert.Throws<FormatException>(() => StringEncoder.DecodeCompressAndBase64String(urlSafe));
    }

    /// <summary>
    /// The low three bits of 0xff announce a final block of type 3, which DEFLATE reserves, so
    /// decoding fails at the first block.
    /// </summary>
    [Fact]
    public void Bytes_that_are_not_deflate_are_a_data_error() =>
        Assert.Throws<InvalidDataException>(() => StringEncoder.Decompress([0xff, 0xff, 0xff, 0xff]));

    [Fact]
    public void A_bomb_over_the_cap_is_refused_and_the_cap_itself_passes()
    {
        var atCap = StringEncoder.Compress(new byte[StringEncoder.MaxDecompressedBytes]);
        Assert.Equal(StringEncoder.MaxDecompressedBytes, StringEncoder.Decompress(atCap).Length);

        var bomb = Convert.ToBase64String(StringEncoder.Compress(new byte[StringEncoder.MaxDecompressedBytes + 1]));
        // Zeros shrink so well that one byte over the cap still fits in under 10,000 characters:
        // the limit has to apply to the output, not to the input length.
        Assert.True(bomb.Length < 10_000);
        Assert.Throws<InvalidDataException>(() => StringEncoder.DecodeCompressAndBase64String(bomb));
    }

    [Fact]
    public void Invalid_utf8_decodes_to_replacement_characters()
    {
        // 0xff never occurs in UTF-8, so it alone becomes U+FFFD between a and b, and no exception
        // is thrown.
        var packed = Convert.ToBase64String(StringEncoder.Compress([0x61, 0xff, 0x62]));
        Assert.Equal("a\uFFFDb", StringEncoder.DecodeCompressAndBase64String(packed));
    }

    [Fact]
    public void Text_helpers_use_utf8_without_a_byte_order_mark()
    {
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("あ")), StringEncoder.EncodeBase64("あ"));
        Assert.Equal("あ", StringEncoder.GetString(StringEncoder.DecodeFromBase64(Encoding.ASCII.GetBytes(StringEncoder.EncodeBase64("あ")))));
        Assert.Empty(StringEncoder.enc.GetPreamble());
    }
}
