using Platform.Skeletal;

namespace Platform.SkeletalEngine.Tests;

/// <summary>
/// A small skeleton over two atlas pages: slot "a" (normal) and slot "b" (additive) on page "p1.png", slot "c"
/// (normal, half alpha) on page "p2.png", so its mesh has three batches. Bone "arm" starts at x 10 and the
/// animation "move" takes it to x 20 over one second. Region "ra" is 100 x 100 units at the root.
/// </summary>
internal static class SkeletonFixtures
{
    public const string Json = """
        {
          "skeleton": { "spine": "4.1.00" },
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10 } ],
          "slots": [
            { "name": "a", "bone": "root", "attachment": "ra" },
            { "name": "b", "bone": "root", "attachment": "rb", "blend": "additive" },
            { "name": "c", "bone": "arm", "attachment": "rc", "color": "ffffff80" }
          ],
          "skins": [ { "name": "default", "attachments": {
            "a": { "ra": { "width": 100, "height": 100 } },
            "b": { "rb": { "width": 20, "height": 20 } },
            "c": { "rc": { "width": 40, "height": 40 } }
          } } ],
          "animations": {
            "move": { "bones": { "arm": { "translate": [ { "time": 0 }, { "time": 1, "x": 10 } ] } } },
            "still": { "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 } ] } } }
          }
        }
        """;

    public const string AtlasText = """
        p1.png
        size: 8, 8
        pma: false
        ra
          bounds: 0, 0, 4, 4
        rb
          bounds: 4, 0, 4, 4

        p2.png
        size: 8, 8
        pma: false
        rc
          bounds: 0, 0, 8, 8
        """;

    /// <summary>Every pixel of page "p1.png" (straight alpha).</summary>
    public static readonly Rgba32 P1Pixel = new(200, 100, 50, 128);

    /// <summary>The same pixel premultiplied, as the page texture holds it.</summary>
    public static readonly Rgba32 P1PixelPremultiplied = new(100, 50, 25, 128);

    public static SkeletonDataAsset Asset(float scale = 1, string name = "fixture.skeleton", string json = Json)
    {
        var atlas = Atlas.Parse(AtlasText, "fixture.atlas");
        return new SkeletonDataAsset(new SkeletonAsset(name, json, [atlas], scale), PageImages());
    }

    public static Dictionary<string, PixelImage> PageImages() => new()
    {
        ["p1.png"] = Filled(8, 8, P1Pixel),
        ["p2.png"] = Filled(8, 8, new Rgba32(255, 255, 255, 255)),
    };

    public static PixelImage Filled(int width, int height, Rgba32 pixel)
    {
        var image = new PixelImage(width, height, premultipliedAlpha: false);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                image.SetPixel(x, y, pixel);
        return image;
    }
}
