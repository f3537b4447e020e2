using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>An image asset: a backend texture with a name. Also wraps the colour of a render texture.</summary>
public sealed class Texture2D
{
    public Texture2D(Texture texture, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Name = name;
    }

    public Texture Texture { get; }
    public string Name { get; set; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>Uploads RGBA pixels (top row first) to the current world's graphics.</summary>
    public static Texture2D Create(int width, int height, ReadOnlySpan<byte> rgba, string name = "", TextureFilter filter = TextureFilter.Bilinear) =>
        new(PresentationSystem.Current.Graphics.CreateTexture(width, height, rgba, filter), name);

    /// <summary>Decodes a PNG into a texture; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static Texture2D FromPng(ReadOnlySpan<byte> png, string name = "") =>
        new(PresentationSystem.Current.Graphics.CreateTextureFromPng(png), name);

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(int width, int height, Color32 colour, string name = "")
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (colour.R, colour.G, colour.B, colour.A);
        return Create(width, height, rgba, name);
    }

    public static implicit operator Texture(Texture2D texture) => texture.Texture;

    public override string ToString() => $"Texture2D '{Name}' {Width}x{Height}";
}
