/*
 * Paints RGBA byte arrays pixel by pixel through Put and turns them into textures, and synthesises
 * a WAV in memory; EngineDemo calls it while building its scene. DiscAtlas and Disc form a pair:
 * Disc cuts out the 64-pixel cells that DiscAtlas painted, so cell size and cell order must stay
 * equal in both. No state is kept, so a second call of Frame draws a second texture.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;

namespace Zorv.Desktop.Demos;

/// <summary>Pictures and sounds the demo draws itself, so it needs no content files.</summary>
internal static class DemoArt
{
    /// <summary>A 128x128 atlas of four 64-pixel discs: red, green, blue, gold (top-left, top-right, bottom-left, bottom-right).</summary>
    public static Texture2D DiscAtlas()
    {
        const int size = 128;
        Color32[] colours = [new(235, 64, 52), new(80, 200, 90), new(70, 120, 235), new(240, 190, 40)];
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Cells count row by row: x=70, y=10 gives 0*2+1, the green one.
                var cell = (y / 64) * 2 + x / 64;
                float dx = x % 64 - 31.5f, dy = y % 64 - 31.5f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque up to 29 pixels from the centre, then fading to nothing at 30, which
                // smooths the rim.
                var alpha = Math.Clamp(30f - d, 0f, 1f);
                var shade = 1f - d / 60f;
                var c = colours[cell];
                Put(rgba, size, x, y, new Color32((byte)(c.R * shade), (byte)(c.G * shade), (byte)(c.B * shade), (byte)(alpha * 255)));
            }
        return Texture2D.Create(size, size, rgba, "discs");
    }

    /// <summary>The atlas region of disc n (0..3), pivot in the centre.</summary>
    public static Sprite Disc(Texture2D atlas, int n, float pixelsPerUnit = 1f)
    {
        var x = n % 2 * 64;
        // Cells count from the top but the sprite rectangle from the bottom, hence the flip: disc
        // 2 has yFromTop 64 and gets y = 128-64-64 = 0.
        var yFromTop = n / 2 * 64;
        return new Sprite(atlas, new Platform.Engine.Rect(x, atlas.Height - yFromTop - 64, 64, 64), new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit, name: $"disc{n}");
    }

    /// <summary>A 48x48 rounded frame with a 12-pixel border, for nine-slicing.</summary>
    public static Sprite Frame()
    {
        const int size = 48, border = 12;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance to the nearest side, 0 on the outermost pixels; it picks the light rim,
                // the brown border or the dark, slightly transparent middle.
                var edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                // The radius of 10 stays below the border of 12, so the rounding lies wholly
                // inside the corner slices and is not stretched.
                var corner = RoundedCorner(x, y, size, 10);
                var c = edge < 4 ? new Color32(250, 220, 150, 255) : edge < border ? new Color32(120, 80, 40, 255) : new Color32(40, 30, 25, 230);
                Put(rgba, size, x, y, corner ? c : Color32.Transparent);
            }
        var texture = Texture2D.Create(size, size, rgba, "frame");
        return new Sprite(texture, new Platform.Engine.Rect(0, 0, size, size), new System.Numerics.Vector2(0.5f, 0.5f), 100, new System.Numerics.Vector4(border), "frame");
    }

    /// <summary>A soft white disc, opaque in the middle: the sprite of a circular mask.</summary>
    public static Sprite SoftDisc()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x - 31.5f, dy = y - 31.5f;
                var a = Math.Clamp(31f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Put(rgba, size, x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        return Sprite.Create(Texture2D.Create(size, size, rgba, "soft disc"));
    }

    /// <summary>Diagonal stripes in two colours.</summary>
    public static Texture2D Stripes(Color32 a, Color32 b)
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        // A stripe pair repeats every 16 pixels, which divides 64, so the pattern joins up at the
        // texture's edges.
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                Put(rgba, size, x, y, (x + y) / 8 % 2 == 0 ? a : b);
        return Texture2D.Create(size, size, rgba, "stripes");
    }

    /// <summary>A short sine beep as 16-bit mono WAV bytes.</summary>
    public static byte[] Beep(float seconds = 0.15f, float frequency = 880, int sampleRate = 22050)
    {
        var samples = (int)(seconds * sampleRate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The tags are written as raw bytes because BinaryWriter would put a length in front of a
        // string. Field order and widths are fixed by the WAV format.
        w.Write("RIFF"u8);
        // Counts the bytes after this field: the defaults give 3307 samples, so 36 + 6614 = 6650.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            // Fades linearly towards zero, so the beep does not end in a click.
            var envelope = 1f - (float)i / samples;
            w.Write((short)(MathF.Sin(2 * MathF.PI * frequency * i / sampleRate) * 12000 * envelope));
        }
        w.Flush();
        return stream.ToArray();
    }

    private static bool RoundedCorner(int x, int y, int size, int radius)
    {
        // Clamping finds the nearest point of the inner square; a pixel within the radius of it is
        // inside. With size 48 and radius 10, (0,0) has squared distance 200 and is cut, while
        // (3,3) has 98 and stays.
        var cx = Math.Clamp(x, radius, size - 1 - radius);
        var cy = Math.Clamp(y, radius, size - 1 - radius);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;
    }

    private static void Put(byte[] rgba, int width, int x, int y, Color32 c)
    {
        var i = (y * width + x) * 4;
        (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
    }
}
