using System.Numerics;
using Platform.Engine.Rendering;

namespace Zorv.Game.Battle.UI;

/// <summary>
/// A digit table shared by number images: the sprites of one number style and the steps between them (a data asset,
/// <see cref="BattleUIAssetTypes"/>).
/// </summary>
public sealed class UINumberImageData
{
    /// <summary>The address it was loaded from, for logs.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string Name { get; set; } = "";

    /// <summary>When not empty, the most significant digit uses these instead of <see cref="NumberSprites"/>.</summary>
    public List<Sprite> NullableNumberBigSprites = [];

    /// <summary>Digits 0 to 9.</summary>
    public List<Sprite> NumberSprites = [];

    /// <summary>Unit names of 10^4, 10^8, 10^12, ... in this order.</summary>
    public List<Sprite> OrderOfMagnitudeNameSprites = [];

    public Sprite? CommaSprite;

    public Sprite? decimalPointSprite;

    /// <summary>Step from one digit to the next more significant one.</summary>
    public Vector2 paddingBetweenNumber = new(-55, -5);

    /// <summary>Step from a digit to the following comma or decimal point.</summary>
    public Vector2 paddingBetweenCommaToNumber = new(-35, -40);

    /// <summary>Step from a comma or decimal point to the following digit.</summary>
    public Vector2 paddingBetweenNumberToComma = new(-30, 33);

    /// <summary>Extra offset of the big most significant digit.</summary>
    public Vector3 paddingBigNumber = new(0, 10, 0);

    /// <summary>The sprite of a digit, or none when the table lacks it (logged, so a bad table shows as a gap).</summary>
    public Sprite? Digit(int digit) => Pick(NumberSprites, digit, nameof(NumberSprites));

    /// <summary>The big sprite of a digit, or none when the table has no big digits or lacks this one.</summary>
    public Sprite? BigDigit(int digit) => NullableNumberBigSprites.Count == 0 ? null : Pick(NullableNumberBigSprites, digit, nameof(NullableNumberBigSprites));

    public Sprite? OrderOfMagnitudeName(int index) => Pick(OrderOfMagnitudeNameSprites, index, nameof(OrderOfMagnitudeNameSprites));

    private Sprite? Pick(List<Sprite> sprites, int index, string list)
    {
        if ((uint)index < (uint)sprites.Count && sprites[index] is { } sprite) return sprite;
        Platform.Engine.Logging.Log.Warning($"{nameof(UINumberImageData)} \"{Name}\": {list} has no sprite {index}");
        return null;
    }
}
