/*
 * Reads the input as UTF-8, where malformed bytes become U+FFFD instead of failing, and hands the
 * text to the atlas parser, whose SkeletalDataException becomes the refusal.
 */
using System.Text;
using Platform.Skeletal;
using Zorv.Content.Skeletal;

namespace Zorv.Fuzz.Targets;

/// <summary>The text atlas of a skeleton.</summary>
public sealed class AtlasTarget : FuzzTarget
{
    public override string Name => "atlas";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var text = Encoding.UTF8.GetString(input);
        return Refusal<SkeletalDataException>(() => Atlas.Parse(text, "fuzz.atlas"));
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds() =>
        DemoSkeletons.All().Where(d => d.Id is "3001" or "Hero_Low").Select(d => ($"seed-{d.Id}.atlas", Encoding.UTF8.GetBytes(d.Atlas)));
}
