/*
 * Plain mutable holders that carry an object tree between its sources (JSON or live objects) and
 * instantiation. Each object owns its transform, components and children, while ids link field
 * references to them.
 */
using System.Numerics;

namespace Platform.Engine.Templates;

/// <summary>One object of a template tree.</summary>
internal sealed class TemplateObjectData
{
    /// <summary>
    /// Zero, the default, means no id: instantiation does not record it, so nothing can refer to
    /// the object.
    /// </summary>
    public int Id;
    public string Name = "";
    public bool Active = true;
    public TemplateTransformData Transform = new();
    public List<TemplateComponentData> Components = [];
    public List<TemplateObjectData> Children = [];

    /// <summary>
    /// Counts this object and all descendants: an object with two childless children gives 3.
    /// </summary>
    public int CountObjects() => 1 + Children.Sum(c => c.CountObjects());
}

internal sealed class TemplateTransformData
{
    public int Id;
    /// <summary>
    /// When set, instantiation applies the anchors, pivot, size and anchored position and takes
    /// only Z from Position; otherwise it applies Position and ignores the rect values.
    /// </summary>
    public bool IsRect;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
}

internal sealed class TemplateComponentData
{
    public int Id;
    public required Type Type;
    public bool Enabled = true;
    public List<(SerializedField Field, SerializedValue Value)> Fields = [];
}
