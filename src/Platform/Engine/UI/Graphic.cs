using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.UI;

/// <summary>
/// A visible UI element in a rect transform under a canvas. With <see cref="RaycastTarget"/> it takes pointer events
/// (the event system picks the topmost one under the pointer).
/// </summary>
public abstract class Graphic : Behaviour
{
    [field: SerializeField]
    public Color Color { get; set; } = Color.White;
    [field: SerializeField]
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Null draws with the default shader.</summary>
    [field: SerializeField]
    public Material? Material { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas => EngineObject.GetComponentInParent<Canvas>();

    protected override void Awake() => EngineObject.AddComponent<RectTransform>();

    internal void DrawTo(UIDrawContext context) => OnDraw(context);

    /// <summary>Adds this graphic's quads; corners in the rect transform's local space go through <see cref="AddLocalQuad"/>.</summary>
    protected abstract void OnDraw(UIDrawContext context);

    /// <summary>A quad from local min (bottom-left) to max (top-right), with UVs of its top-left and bottom-right corners.</summary>
    protected void AddLocalQuad(UIDrawContext context, Texture? texture, Vector2 min, Vector2 max, Vector2 uvTopLeft, Vector2 uvBottomRight, Color colour)
    {
        var m = Transform.LocalToWorldMatrix;
        context.AddQuad(Material, texture,
            Vector3.Transform(new Vector3(min.X, max.Y, 0), m), Vector3.Transform(new Vector3(max.X, max.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, min.Y, 0), m), Vector3.Transform(new Vector3(min.X, min.Y, 0), m),
            uvTopLeft, uvBottomRight, colour);
    }

    /// <summary>True when a screen point (bottom-left origin) falls in the rectangle, seen through the canvas's camera.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
}
