/*
 * Checks that TrueTypeFontFace refuses damaged font data with a message naming the problem, and
 * still loads an intact font. The broken samples are cut from or patched into one real font, which
 * Mono reads from the source tree through the path recorded at compile time.
 */
using System.Runtime.CompilerServices;
using Platform.Engine.Graphics.Text;

namespace Platform.Engine.Tests.Backend;

/// <summary>Font files are content: a broken one is refused before the rasteriser reads anything it points at.</summary>
public sealed class FontFileTests
{
    private static byte[] Mono([CallerFilePath] string here = "") =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(here)!, "../../../content/Templates/Local/Fonts/DejaVuSansMono-Bold.ttf"));

    private static byte[] WithTableCount(byte[] font, int count)
    {
        // Patches a copy, so the caller's bytes stay intact. The table count is a big-endian
        // 16-bit number at offset 4: 40 becomes 0, 40.
        var copy = (byte[])font.Clone();
        (copy[4], copy[5]) = ((byte)(count >> 8), (byte)count);
        return copy;
    }

    public static TheoryData<string, byte[], string> BrokenFonts()
    {
        var mono = Mono();
        var tableCount = (mono[4] << 8) | mono[5];
        // The file header takes 12 bytes and each table entry 16, so 40 tables need 652 bytes
        // where only 64 are given. With a count of 1 only the first entry is seen.
        return new()
        {
            { "zeros", new byte[64], "has no font face 0" },
            { "a face without tables", WithTableCount(mono[..12], 0), "the face has no tables" },
            { "a directory longer than the file", WithTableCount(mono[..64], 40), "the table directory runs past the end of the file" },
            { "cut in half", mono[..(mono.Length / 2)], "runs past the end of the file" },
            { "tables missing", WithTableCount(mono, 1), "is missing" },
            { "more tables than recorded", WithTableCount(mono, tableCount + 500), "past the end of the file" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void A_broken_font_file_is_refused_with_what_is_wrong(string @case, byte[] data, string problem)
    {
        var error = Assert.Throws<InvalidDataException>(() => TrueTypeFontFace.FromBytes(@case, data));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_whole_font_file_still_loads_and_draws_glyphs()
    {
        using var face = TrueTypeFontFace.FromBytes("mono", Mono());
        Assert.True(face.Rasterize('Z', 24).Width > 0);
    }
}
