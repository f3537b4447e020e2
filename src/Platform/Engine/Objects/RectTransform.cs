using System.Numerics;

namespace Platform.Engine.Objects;

/// <summary>
/// A transform placed inside its parent's rectangle. Its size is the parent size times the anchor span
/// plus <see cref="SizeDelta"/>; its pivot sits at <see cref="AnchoredPosition"/> from the anchor reference
/// point (the anchors' corner, or for stretched anchors the point between them picked by the pivot). A
/// parent that is not a rect transform counts as a zero-size rectangle at its origin. When the size changes,
/// the behaviours of the object get <c>OnRectTransformDimensionsChange</c>, and child rect transforms are re-checked.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private float localZ;
    private Vector2 lastSize = new(100, 100);
    private Vector2 size = new(100, 100);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin == value) return;
            anchorMin = value;
            MarkStale();
            CheckDimensions();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax == value) return;
            anchorMax = value;
            MarkStale();
            CheckDimensions();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot == value) return;
            pivot = value;
            MarkStale();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            MarkStale();
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            sizeDelta = value;
            MarkStale();
            CheckDimensions();
        }
    }

    /// <summary>Lower-left corner relative to the anchors, as anchored position and size delta give it.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            AnchoredPosition += offset * (Vector2.One - pivot);
            SizeDelta = sizeDelta - offset;
        }
    }

    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            AnchoredPosition += offset * pivot;
            SizeDelta = sizeDelta + offset;
        }
    }

    /// <summary>The rectangle in local space: its pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>x and y follow the anchors and <see cref="AnchoredPosition"/>; setting them moves the anchored position.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var reference = AnchorReference();
            return new Vector3(reference + anchoredPosition, localZ);
        }
        set
        {
            var anchored = new Vector2(value.X, value.Y) - AnchorReference();
            if (anchored == anchoredPosition && value.Z == localZ) return;
            (anchoredPosition, localZ) = (anchored, value.Z);
            MarkStale();
        }
    }

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var delta = sizeDelta;
        if (axis == 0) delta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else delta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        return
        [
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m),
            Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m),
            Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m),
        ];
    }

    internal void CheckDimensions()
    {
        var size = ComputeSize();
        if (size == lastSize) return;
        lastSize = size;
        if (IsDestroyed) return;
        foreach (var c in EngineObject.Components.ToArray())
            if (c is Behaviour { IsEnabledAndActive: true } b) World.Lifecycle.Call(b, Behaviour.Hook.DimensionsChanged);
        foreach (var child in Children.ToArray())
            if (child is RectTransform rect) rect.CheckDimensions();
    }

    private protected override void OnParentChanged()
    {
        base.OnParentChanged();
        CheckDimensions();
    }

    private Vector2 ComputeSize()
    {
        Refresh();
        return size;
    }

    private protected override void RefreshOwn() => size = ParentSize() * (anchorMax - anchorMin) + sizeDelta;

    // Called while refreshing, after the parent is up to date.
    private Vector2 ParentSize() => ParentTransform is RectTransform p ? p.ComputeSize() : Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (ParentTransform is not RectTransform p) return Vector2.Zero;
        var parentRect = p.Rect;
        return parentRect.Min + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);
    }
}
