using Platform.Skeletal;
using Platform.SkeletalEngine;
using Zorv.Content.Skeletal;

namespace Zorv.Fuzz.Targets;

/// <summary>A skeleton data file: the zip archive of manifest, skeleton JSON, atlases and page images.</summary>
public sealed class SkeletonFileTarget : FuzzTarget
{
    public override string Name => "skeleton-file";

    // A page image may be as large as the decoder allows.
    public override long AllocationBudget(int inputLength) =>
        base.AllocationBudget(inputLength) + 3L * Platform.Engine.Graphics.PixelImage.MaxPixels * 4;

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var bytes = input.ToArray();
        return Refusal<InvalidDataException, SkeletalDataException>(() => SkeletonDataFile.Read(bytes, "fuzz.skel"));
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        // The background rig has the smallest page.
        var demo = DemoSkeletons.All().Single(d => d.Id == "Background");
        var page = new PixelImage(demo.Page.Width, demo.Page.Height, false, demo.Page.Rgba);
        yield return ("seed-background.skel", SkeletonDataFile.Write(demo.Id + ".json", demo.Json,
            [new AtlasFile(demo.AtlasName, demo.Atlas, new Dictionary<string, PixelImage> { [demo.PageName] = page })]));
    }
}
