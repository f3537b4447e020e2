/*
 * Checks how font documents are read, written and turned into fonts. Reading needs only the text
 * and the document's name and yields a definition; creating then takes that definition with the
 * font file's bytes, or with the system glyphs when the source is the UI font. Errors at either
 * stage must name the document and the field.
 */
using Platform.Engine.Formats;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Tests.Rendering;

namespace Platform.Engine.Tests.UI;

public sealed class FontFormatTests : PresentationTest
{
    [Fact]
    public void A_font_document_names_a_file_face_or_the_ui_font_and_survives_a_round_trip()
    {
        // The system source has no file, so null is passed for the bytes and the font shares the
        // given glyphs instead of making its own.
        var shared = FontFormat.Create(FontFormat.Read("""{ "source": "system" }""", "Gothic.font"), "Gothic.font", Graphics, null, System.Glyphs);
        Assert.Same(System.Glyphs, shared.Glyphs);
        // With no "name" in the document, the document's own name takes its place.
        Assert.Equal(new FontDefinition("Gothic.font", null, 0), FontFormat.Read(FontFormat.ToJson(shared), "Gothic.font"));

        var definition = FontFormat.Read("""{ "name": "Digits", "source": { "asset": "Local/Fonts/Mono.ttc" }, "faceIndex": 2 }""", "Digits.font");
        Assert.Equal(new FontDefinition("Digits", "Local/Fonts/Mono.ttc", 2), definition);
    }

    /// <summary>
    /// Each expected text begins with the path of the field at fault, followed by the reason.
    /// </summary>
    [Theory]
    [InlineData("""{ }""", "source: is missing")]
    [InlineData("""{ "source": "Local/Fonts/Mono.ttf" }""", "source: must be \"system\" or {\"asset\": address of a font file}")]
    [InlineData("""{ "source": { "asset": "" } }""", "source.asset: names no asset")]
    [InlineData("""{ "source": "system", "faceIndex": 1 }""", "faceIndex: applies only to a font file")]
    [InlineData("""{ "source": { "asset": "a.ttf" }, "faceIndex": -1 }""", "faceIndex: must not be negative")]
    [InlineData("""{ "source": "system", "size": 12 }""", "size: unknown key")]
    public void A_bad_font_document_names_the_file_and_the_field(string json, string expected)
    {
        var error = Assert.Throws<ContentFormatException>(() => FontFormat.Read(json, "Bad.font"));
        Assert.Contains("font \"Bad.font\"", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_font_file_that_is_no_font_is_an_error_naming_the_document_and_its_source()
    {
        var definition = FontFormat.Read("""{ "source": { "asset": "Local/Fonts/Broken.ttf" } }""", "Broken.font");
        // The document itself is valid, so reading succeeds; the 64 zero bytes fail only when the
        // font is created from them.
        var error = Assert.Throws<ContentFormatException>(() => FontFormat.Create(definition, "Broken.font", Graphics, new byte[64], System.Glyphs));
        Assert.StartsWith("font \"Broken.font\", source:", error.Message);
    }
}
