/*
 * Packs a demo skeleton's JSON, its atlas and its one page image into skeleton data file bytes,
 * marking the page's pixels as not premultiplied.
 */
using Platform.Skeletal;
using Zorv.Content.Skeletal;

namespace Platform.SkeletalEngine.Tests;

internal static class DemoFiles
{
    /// <summary>A demo skeleton as a skeleton data file.</summary>
    public static byte[] Write(DemoSkeleton demo, float scale = 1, float defaultMix = 0) =>
        SkeletonDataFile.Write(demo.Id + ".json", demo.Json,
            [new AtlasFile(demo.AtlasName, demo.Atlas, new Dictionary<string, PixelImage> { [demo.PageName] = new(demo.Page.Width, demo.Page.Height, false, demo.Page.Rgba) })],
            scale, defaultMix);
}
