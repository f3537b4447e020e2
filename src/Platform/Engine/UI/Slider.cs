/*
 * Turns a press or drag into a value and shows it by moving the anchors of the fill and handle.
 * Pointer positions become a 0 to 1 fraction along the direction, then a value through
 * NormalizedValue. Every change ends in the Value setter, which limits it, refreshes the visuals
 * and then raises the event.
 */
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between two bounds, shown by a fill and a handle and set by pressing or dragging over the slider.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    [field: SerializeField]
    public RectTransform? FillRect { get; set; }
    [field: SerializeField]
    public RectTransform? HandleRect { get; set; }
    [field: SerializeField]
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    [field: SerializeField]
    public float MinValue { get; set; }
    [field: SerializeField]
    public float MaxValue { get; set; } = 1f;
    [field: SerializeField]
    public bool WholeNumbers { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    [field: SerializeField]
    public float Value
    {
        get;
        set
        {
            // Math.Clamp throws when its minimum exceeds its maximum, so swapped bounds are put in
            // order first.
            var (lo, hi) = MinValue <= MaxValue ? (MinValue, MaxValue) : (MaxValue, MinValue);
            value = Math.Clamp(value, lo, hi);
            if (WholeNumbers) value = MathF.Round(value);
            // An unchanged result stops here, so dragging within one whole-number step raises no
            // repeated events.
            if (value == field) return;
            field = value;
            UpdateVisuals();
            if (_notify) OnValueChanged.Invoke(value);
        }
    }

    private bool _notify = true;

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0.
        get => MaxValue == MinValue ? 0 : (Value - MinValue) / (MaxValue - MinValue);
        set => Value = float.Lerp(MinValue, MaxValue, value);
    }

    /// <summary>Sets the value without calling the handlers.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _notify = false;
        try
        {
            Value = value;
        }
        finally
        {
            // Restored even if the setter throws; otherwise later changes would stay silent.
            _notify = true;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData);

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData);

    /// <summary>
    /// The setter skips equal values, so the starting value has to be shown here.
    /// </summary>
    protected override void OnEnable() => UpdateVisuals();

    private void MoveTo(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        var area = (RectTransform)Transform;
        // The pressed canvas's camera keeps a drag working after the pointer leaves that canvas.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var r = area.Rect;
        // With X -100 and width 200, local X 50 gives 0.75, or 0.25 once reversed. The tiny floor
        // avoids dividing by zero on an empty rectangle.
        var t = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? (local.X - r.X) / MathF.Max(r.Width, 1e-5f)
            : (local.Y - r.Y) / MathF.Max(r.Height, 1e-5f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void UpdateVisuals()
    {
        var t = Math.Clamp(NormalizedValue, 0f, 1f);
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is not null)
        {
            // The fill stays attached to its starting edge: t 0.25 spans 0 to 0.25 left to right,
            // but 0.75 to 1 right to left.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal && !reversed) max.X = t;
            else if (horizontal) min.X = 1 - t;
            else if (!reversed) max.Y = t;
            else min.Y = 1 - t;
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            // Both anchors meet at this point along the direction and span the full extent across
            // it.
            var at = reversed ? 1 - t : t;
            HandleRect.AnchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            HandleRect.AnchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }
}
