namespace ContentBuilder;

/// <summary>PNG encoding of generated images; the same pixels give the same bytes.</summary>
public static class Png
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
