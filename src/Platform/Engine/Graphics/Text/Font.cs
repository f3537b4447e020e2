namespace Platform.Engine.Graphics.Text;

/// <summary>
/// A font asset that texts name: a face with its own glyph cache, or the world's UI font (whose cache belongs to the
/// presentation system). Disposing releases what the font owns.
/// </summary>
public sealed class Font : IDisposable
{
    private readonly bool _owned;

    private Font(string name, GlyphCache glyphs, bool owned)
    {
        Name = name;
        Glyphs = glyphs;
        _owned = owned;
    }

    public string Name { get; }
    public GlyphCache Glyphs { get; }

    /// <summary>Where the face came from: a font file's address, or null for the world's UI font.</summary>
    public string? Source { get; private init; }

    public int FaceIndex { get; private init; }

    /// <summary>A font of its own over a face read from a font file.</summary>
    public static Font FromFace(string name, IGraphicsBackend graphics, IFontFace face, string source, int faceIndex) =>
        new(name, new GlyphCache(graphics, face), owned: true) { Source = source, FaceIndex = faceIndex };

    /// <summary>The world's UI font under another name.</summary>
    public static Font Shared(string name, GlyphCache glyphs) => new(name, glyphs, owned: false);

    public void Dispose()
    {
        if (!_owned) return;
        Glyphs.Dispose();
        (Glyphs.Face as IDisposable)?.Dispose();
    }

    public override string ToString() => $"Font '{Name}' ({Source ?? "UI font"})";
}
