/*
 * Parses the raw bytes as a content catalog, with CatalogFormatException as the one refusal, and
 * seeds the corpus with a small catalog built in memory and written by its own ToJson.
 */
using Platform.Assets.Catalog;

namespace Zorv.Fuzz.Targets;

/// <summary>The remote and built-in content catalog.</summary>
public sealed class CatalogTarget : FuzzTarget
{
    public override string Name => "catalog";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        // A lambda cannot capture a span, so the input is copied to an array first.
        var bytes = input.ToArray();
        return Refusal<CatalogFormatException>(() => ContentCatalog.Parse(bytes));
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        var hash = new string('a', 64);
        // The third argument of each entry repeats the name of a bundle above, and the last entry
        // has an empty list where the others have strings.
        var catalog = new ContentCatalog("1.0.0",
            [new CatalogBundle("tutorial", "tutorial.bundle", 60213, hash), new CatalogBundle("battle", "battle.bundle", 1200, hash)],
            [
                new CatalogEntry("Tutorial/intro.bytes", "bytes", "tutorial", "Tutorial/intro.bytes", ["preload"]),
                new CatalogEntry("Battle/stage.png", "texture", "battle", "Battle/stage.png", ["preload", "battle"]),
                new CatalogEntry("Battle/hero.template", "template", "battle", "Battle/hero.template", []),
            ]);
        yield return ("seed-catalog.json", catalog.ToJson());
    }
}
