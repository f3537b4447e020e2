using System.Globalization;
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Game.Battle.UI;

/// <summary>
/// A number of any size from pooled digit images laid out from the least significant end by the table's steps:
/// with a comma every three digits or, for long numbers, as a short mantissa and a unit sprite per four digits.
/// </summary>
public class UINumberMagnitudeImage : UICustomMonoBehaviour
{
    public const int DigitCountPerMagnitude = 4;
    public const int DigitCountPerComma = 3;

    /// <summary>The digit image every placed image is copied from; kept hidden.</summary>
    public Image? imageInstance;

    /// <summary>Where the digit images are created.</summary>
    public Transform? numberImageParent;

    public UINumberImageData? numberImageData;

    /// <summary>The decimal text shown.</summary>
    public string showingNumberString = "0";

    /// <summary>Enables the mantissa-and-unit form for numbers of five digits or more.</summary>
    public bool showMaximumOrderMagnitudeName;

    /// <summary>Digits shown in the mantissa-and-unit form.</summary>
    public int showingDigitMaxCount = 4;

    [NonSerialized]
    private readonly PoolMonoBehaviour<Image> _pooledImages = new();

    /// <summary>The pool of digit images (for inspection).</summary>
    public PoolMonoBehaviour<Image> PooledImages => _pooledImages;

    public void Init()
    {
        imageInstance?.EngineObject.SetActive(false);
        _pooledImages.SetTemplate(imageInstance, numberImageParent);
        Clear();
    }

    public void Clear()
    {
        imageInstance?.EngineObject.SetActive(false);
        _pooledImages.ClearItems();
    }

    public void SetNumber(BigInteger number) => SetNumber(number, numberImageData);

    public void SetNumber(BigInteger number, UINumberImageData? data) => SetNumber(number.ToString(CultureInfo.InvariantCulture), data);

    public void SetNumber(int number) => SetNumber(new BigInteger(number));

    public void SetNumber(string? number, UINumberImageData? data)
    {
        showingNumberString = CanonicalText(number);
        numberImageData = data;
        Draw();
    }

    public void SetActive(bool active) => EngineObject.SetActive(active);

    /// <summary>Starts the pool afresh and redraws the stored number (for tools).</summary>
    public void TestBigInteger()
    {
        Init();
        Draw();
    }

    /// <summary>
    /// The canonical decimal text of a number text; "0" for text that is no integer, and for negative values, which
    /// the digit sprites cannot show.
    /// </summary>
    public static string CanonicalText(string? number) =>
        BigInteger.TryParse(number, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
        && value.Sign > 0
            ? value.ToString(CultureInfo.InvariantCulture)
            : "0";

    private void Draw()
    {
        _pooledImages.SetTemplate(imageInstance, numberImageParent);
        _pooledImages.ClearActiveItems();
        if (numberImageData is not { } data) return;
        var digits = showingNumberString.Select(c => c - '0').ToArray();
        var n = digits.Length;
        if (showMaximumOrderMagnitudeName && n > DigitCountPerMagnitude)
        {
            var m = Math.Min(data.OrderOfMagnitudeNameSprites.Count, (n - 1) / DigitCountPerMagnitude);
            if (m >= 1)
            {
                var large = digits[..(n - DigitCountPerMagnitude * m)];
                var smallCount = Math.Clamp(showingDigitMaxCount - large.Length, 0, n - large.Length);
                DrawMagnitude(data, large, digits.AsSpan(large.Length, smallCount), m - 1);
                return;
            }
        }
        DrawNormal(data, digits);
    }

    private void DrawNormal(UINumberImageData data, int[] digits)
    {
        var position = Vector2.Zero;
        Image? last = null;
        for (var i = 0; i < digits.Length; i++)
        {
            if (i > 0 && i % DigitCountPerComma == 0)
            {
                position += data.paddingBetweenCommaToNumber;
                Place(data.CommaSprite, position);
                position += data.paddingBetweenNumberToComma;
            }
            else
            {
                position += data.paddingBetweenNumber;
            }
            last = Place(data.Digit(digits[^(i + 1)]), position);
        }
        ApplyBigDigit(data, last, digits[0]);
    }

    private void DrawMagnitude(UINumberImageData data, int[] large, ReadOnlySpan<int> small, int unitIndex)
    {
        var position = Vector2.Zero;
        Place(data.OrderOfMagnitudeName(unitIndex), position);
        position += data.paddingBetweenNumber;
        var shown = small.TrimEnd(0);
        if (shown.Length > 0)
        {
            for (var i = shown.Length - 1; i >= 0; i--)
            {
                Place(data.Digit(shown[i]), position);
                position += data.paddingBetweenNumber;
            }
            position -= data.paddingBetweenNumber;
            position += data.paddingBetweenCommaToNumber;
            Place(data.decimalPointSprite, position);
            position += data.paddingBetweenNumberToComma;
        }
        Image? last = null;
        for (var i = large.Length - 1; i >= 0; i--)
        {
            last = Place(data.Digit(large[i]), position);
            position += data.paddingBetweenNumber;
        }
        ApplyBigDigit(data, last, large[0]);
    }

    private static void ApplyBigDigit(UINumberImageData data, Image? mostSignificant, int digit)
    {
        if (mostSignificant is null || data.BigDigit(digit) is not { } big) return;
        mostSignificant.Sprite = big;
        mostSignificant.SetNativeSize();
        mostSignificant.Transform.LocalPosition += data.paddingBigNumber;
    }

    /// <summary>Shows a pooled image with the sprite at a position, drawn behind the images placed before; nothing for a missing sprite.</summary>
    private Image? Place(Sprite? sprite, Vector2 position)
    {
        if (sprite is null) return null;
        var image = _pooledImages.GetActiveItem();
        if (image is null) return null;
        image.Sprite = sprite;
        image.SetNativeSize();
        image.Transform.LocalPosition = new Vector3(position, 0);
        image.Transform.SetAsFirstSibling();
        return image;
    }

    /// <summary>Instances of a template component made under a parent and reused: active ones show, pooled ones wait hidden.</summary>
    public sealed class PoolMonoBehaviour<T> where T : Component
    {
        /// <summary>Every instance created.</summary>
        public readonly List<T> items = [];
        private readonly List<T> _activeItems = [];
        private readonly List<T> _pooledItems = [];
        private T? _instantiateObject;
        private Transform? _instantiateParent;

        public IReadOnlyList<T> ActiveItems => _activeItems;

        public IReadOnlyList<T> PooledItems => _pooledItems;

        public void SetTemplate(T? template, Transform? parent)
        {
            _instantiateObject = template;
            _instantiateParent = parent;
        }

        /// <summary>A pooled instance, or a new one; none without a template.</summary>
        public T? GetActiveItem()
        {
            T item;
            if (_pooledItems.Count > 0)
            {
                item = _pooledItems[0];
                _pooledItems.RemoveAt(0);
            }
            else
            {
                if (_instantiateObject is null) return null;
                item = ObjectBase.Instantiate(_instantiateObject, _instantiateParent);
                item.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                item.Name = $"{items.Count}.{_instantiateObject.Name}";
                items.Add(item);
            }
            _activeItems.Add(item);
            item.EngineObject.SetActive(true);
            return item;
        }

        public void ClearActiveItems()
        {
            foreach (var item in _activeItems) item.EngineObject.SetActive(false);
            _pooledItems.AddRange(_activeItems);
            _activeItems.Clear();
        }

        /// <summary>Destroys every child of the parent (the template excepted, were it one) and forgets all instances.</summary>
        public void ClearItems()
        {
            if (_instantiateParent is not null)
            {
                foreach (var child in _instantiateParent.Children.ToArray())
                    if (_instantiateObject is null || child != _instantiateObject.Transform) ObjectBase.Destroy(child.EngineObject);
            }
            items.Clear();
            _activeItems.Clear();
            _pooledItems.Clear();
        }
    }
}
