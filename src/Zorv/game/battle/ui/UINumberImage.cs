using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Game.Battle.UI;

/// <summary>
/// A small non-negative number in a fixed row of digit images with comma images, both laid out by the template.
/// A number with more digits than images shows as all nines.
/// </summary>
public class UINumberImage : UICustomMonoBehaviour
{
    /// <summary>Digit images, least significant first.</summary>
    public List<Image> numberImages = [];

    /// <summary>Comma images, least significant first.</summary>
    public List<Image> commaImages = [];

    public UINumberImageData? numberImageData;

    /// <summary>The number shown.</summary>
    public long showingNumber;

    public void SetNumber(long number) => SetNumber(number, numberImageData);

    public void SetNumber(long number, UINumberImageData? data)
    {
        numberImageData = data;
        showingNumber = Math.Max(0, number);
        var digits = AscCalcDigits(showingNumber);
        if (digits.Count > numberImages.Count)
        {
            digits.RemoveRange(numberImages.Count, digits.Count - numberImages.Count);
            for (var i = 0; i < digits.Count; i++) digits[i] = 9;
        }
        UpdateNumber(digits);
    }

    /// <summary>Puts the digits (least significant first) on the digit images and shows the commas they need.</summary>
    public virtual void UpdateNumber(List<int> digits)
    {
        var data = numberImageData;
        for (var i = 0; i < numberImages.Count; i++)
        {
            var image = numberImages[i];
            if (image is null) continue;
            if (i >= digits.Count || data is null)
            {
                image.EngineObject.SetActive(false);
                continue;
            }
            var sprite = i == digits.Count - 1 ? data.BigDigit(digits[i]) ?? data.Digit(digits[i]) : data.Digit(digits[i]);
            Show(image, sprite);
            image.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        var commas = data is null ? 0 : (digits.Count - 1) / 3;
        for (var i = 0; i < commaImages.Count; i++)
        {
            if (commaImages[i] is not { } comma) continue;
            if (i < commas) Show(comma, data!.CommaSprite);
            else comma.EngineObject.SetActive(false);
        }
    }

    /// <summary>The decimal digits of a value, least significant first; 0 gives one digit 0.</summary>
    public static List<int> AscCalcDigits(long value)
    {
        var digits = new List<int>();
        // Digits of the magnitude, so that a direct call with a negative value still gives digits 0 to 9.
        var rest = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        do
        {
            digits.Add((int)(rest % 10));
            rest /= 10;
        }
        while (rest > 0);
        return digits;
    }

    public void SetActive(bool active) => EngineObject.SetActive(active);

    public override void OnLateValidate() => SetNumber(showingNumber, numberImageData);

    private static void Show(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.SetNativeSize();
        image.EngineObject.SetActive(sprite is not null);
    }
}
