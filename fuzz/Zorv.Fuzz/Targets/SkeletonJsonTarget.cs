/*
 * Reads the input as UTF-8 text and passes it to the skeleton JSON reader, whose
 * SkeletalDataException becomes the refusal; the seeds are the JSON of two demo skeletons.
 */
using System.Text;
using Platform.Skeletal;
using Zorv.Content.Skeletal;

namespace Zorv.Fuzz.Targets;

/// <summary>Skeleton JSON, read without atlases.</summary>
public sealed class SkeletonJsonTarget : FuzzTarget
{
    public override string Name => "skeleton-json";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var json = Encoding.UTF8.GetString(input);
        return Refusal<SkeletalDataException>(() => SkeletonJsonReader.Read(json, "fuzz.json"));
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds() =>
        DemoSkeletons.All().Where(d => d.Id is "3001" or "Hero_Low").Select(d => ($"seed-{d.Id}.json", Encoding.UTF8.GetBytes(d.Json)));
}
