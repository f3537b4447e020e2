namespace Platform.Skeletal;

/// <summary>One texture of an atlas. The engine loads the image named <see cref="Name"/> and may keep its texture in <see cref="Texture"/>.</summary>
public sealed class AtlasPage
{
    public AtlasPage(string name, int width, int height, bool premultipliedAlpha)
    {
        Name = name;
        Width = width;
        Height = height;
        PremultipliedAlpha = premultipliedAlpha;
    }

    /// <summary>Image file name as written in the atlas, usually relative to the atlas file.</summary>
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>True when the image's colours are already multiplied by alpha.</summary>
    public bool PremultipliedAlpha { get; }
    public string Format { get; init; } = "RGBA8888";
    public string MinFilter { get; init; } = "Nearest";
    public string MagFilter { get; init; } = "Nearest";
    /// <summary>"none", "x", "y" or "xy".</summary>
    public string Repeat { get; init; } = "none";

    /// <summary>The caller's texture for this page (owned by the caller, never touched here).</summary>
    public object? Texture { get; set; }

    public override string ToString() => Name;
}
