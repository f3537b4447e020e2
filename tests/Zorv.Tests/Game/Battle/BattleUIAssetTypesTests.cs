/*
 * Checks how a digit sprite table is read from JSON into UINumberImageData. Sprite references go
 * through a small resolver backed by a BattleUIWorld, so a test decides by the address alone
 * whether a sprite exists. One test covers a good table and its untouched defaults, the other the
 * errors for malformed ones.
 */
using Platform.Assets.Engine;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Platform.Engine.Formats;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Zorv.Game.Battle.UI;

namespace Zorv.Tests.Game.Battle;

public sealed class BattleUIAssetTypesTests : IDisposable
{
    private readonly BattleUIWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Resolves sprites "s/…" by name; nothing else exists.</summary>
    private sealed class Sprites(BattleUIWorld world) : IAssetResolver
    {
        /// <summary>
        /// The prefix is cut off, so "s/0" yields the sprite named "0". Any other address, or a
        /// type other than Sprite, gives null, which the parser reports as an asset that did not
        /// load.
        /// </summary>
        public object? Resolve(string key, Type type) => key.StartsWith("s/", StringComparison.Ordinal) && type == typeof(Sprite) ? world.Sprite(key[2..]) : null;

        /// <summary>
        /// Parsing only goes from address to asset, so the reverse lookup finds nothing.
        /// </summary>
        public bool TryGetAddress(object asset, [NotNullWhen(true)] out string? address)
        {
            address = null;
            return false;
        }
    }

    [Fact]
    public void A_digit_table_reads_its_sprites_and_steps_and_keeps_the_defaults_it_does_not_name()
    {
        var data = DataDocumentFormat.Parse<UINumberImageData>(
            """{"NumberSprites":[{"asset":"s/0"},{"asset":"s/1"}],"CommaSprite":{"asset":"s/,"},"decimalPointSprite":null,"paddingBetweenNumber":[-20,1],"paddingBigNumber":[0,4,0]}""",
            "t.asset", new Sprites(world));

        Assert.Equal(["0", "1"], data.NumberSprites.Select(s => s.Name));
        Assert.Equal((",", null), (data.CommaSprite!.Name, data.decimalPointSprite));
        Assert.Equal((new Vector2(-20, 1), new Vector3(0, 4, 0)), (data.paddingBetweenNumber, data.paddingBigNumber));
        // The JSON names neither this step nor the big sprites, so these are the values a new
        // table starts with.
        Assert.Equal(new Vector2(-35, -40), data.paddingBetweenCommaToNumber);
        Assert.Empty(data.NullableNumberBigSprites);
    }

    /// <summary>
    /// The cases are, in order: an unknown field, an address that resolves to nothing, a bare
    /// string where an asset object belongs, three numbers for a two-part vector, and a root that
    /// is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"NumberSprite":[]}""", "NumberSprite")]
    [InlineData("""{"CommaSprite":{"asset":"missing"}}""", "\"missing\" did not load")]
    [InlineData("""{"CommaSprite":"s/,"}""", "{\"asset\": address}")]
    [InlineData("""{"paddingBetweenNumber":[1,2,3]}""", "2 numbers")]
    [InlineData("""[1]""", "UINumberImageData")]
    public void A_bad_table_is_a_content_error_naming_the_asset(string json, string problem)
    {
        var e = Assert.Throws<ContentFormatException>(() => DataDocumentFormat.Parse<UINumberImageData>(json, "bad.asset", new Sprites(world)));

        Assert.Contains("bad.asset", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
