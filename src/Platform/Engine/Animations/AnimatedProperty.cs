using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Animations;

/// <summary>
/// A float that clips animate, named as "localPosition.x", "anchoredPosition.y", "localScale.z", "localEulerAngles.z",
/// "sizeDelta.x", "color.a" (on a UI graphic or sprite renderer; r, g, b, a), "alpha" (a canvas group) or "active"
/// (the object's active flag: on when the value is 0.5 or more), or a number or bool field of a component
/// (<see cref="ComponentField"/>).
/// </summary>
public sealed class AnimatedProperty
{
    private Type? _componentType;
    private Func<object, float>? _readField;
    private Action<object, float>? _writeField;

    private static readonly string[] Groups = ["localPosition", "anchoredPosition", "localScale", "localEulerAngles", "sizeDelta", "color"];

    private AnimatedProperty(string name, string group, int component)
    {
        Name = name;
        Group = group;
        Component = component;
    }

    public string Name { get; }

    /// <summary>The component whose field this is, or null for the object's own properties.</summary>
    public Type? ComponentType => _componentType;

    internal string Group { get; }
    internal int Component { get; }

    /// <summary>True for the active flag and bool or integer fields, which blend by taking the heaviest state's value.</summary>
    public bool IsDiscrete { get; private init; }

    /// <summary>
    /// A field of a component on the target: a public or serialized instance field or auto-property of type float,
    /// double, int or bool (true when the value is 0.5 or more; integers round).
    /// </summary>
    /// <exception cref="ArgumentException">The type has no such field of an animatable kind.</exception>
    public static AnimatedProperty ComponentField(Type componentType, string fieldName)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        var field = Templates.SerializedFields.Of(componentType).FirstOrDefault(f => f.Name == fieldName)?.Field;
        if (field is null || !typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"{componentType.Name} has no serialized field \"{fieldName}\"", nameof(fieldName));
        Func<object, float> read;
        Action<object, float> write;
        var discrete = false;
        if (field.FieldType == typeof(float)) (read, write) = (o => (float)field.GetValue(o)!, (o, v) => field.SetValue(o, v));
        else if (field.FieldType == typeof(double)) (read, write) = (o => (float)(double)field.GetValue(o)!, (o, v) => field.SetValue(o, (double)v));
        else if (field.FieldType == typeof(int)) (read, write, discrete) = (o => (int)field.GetValue(o)!, (o, v) => field.SetValue(o, (int)MathF.Round(v)), true);
        else if (field.FieldType == typeof(bool)) (read, write, discrete) = (o => (bool)field.GetValue(o)! ? 1 : 0, (o, v) => field.SetValue(o, v >= 0.5f), true);
        else throw new ArgumentException($"{componentType.Name}.{fieldName} is a {field.FieldType.Name}; only float, double, int and bool fields animate", nameof(fieldName));
        return new AnimatedProperty(fieldName, "field", 0) { _componentType = componentType, _readField = read, _writeField = write, IsDiscrete = discrete };
    }

    public static AnimatedProperty Parse(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name is "active" or "alpha") return new AnimatedProperty(name, name, 0) { IsDiscrete = name == "active" };
        var dot = name.LastIndexOf('.');
        var group = dot > 0 ? name[..dot] : "";
        var axis = dot > 0 ? name[(dot + 1)..] : "";
        var component = axis switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -1 };
        var isColourAxis = axis is "r" or "g" or "b" or "a";
        var axes = group switch { "color" => 4, "anchoredPosition" or "sizeDelta" => 2, _ => 3 };
        if (!Groups.Contains(group) || component < 0 || component >= axes || (group == "color") != isColourAxis)
            throw new ArgumentException($"'{name}' is not an animatable property", nameof(name));
        return new AnimatedProperty(name, group, component);
    }

    /// <summary>The current value on a target object (0 when the object lacks the component).</summary>
    public float Read(EngineObject target)
    {
        var t = target.Transform;
        switch (Group)
        {
            case "field": return target.GetComponent(_componentType!) is { } component ? _readField!(component) : 0;
            case "active": return target.ActiveSelf ? 1 : 0;
            case "alpha": return target.GetComponent<CanvasGroup>()?.Alpha ?? 0;
            case "localPosition": return Get(t.LocalPosition, Component);
            case "anchoredPosition": return target.RectTransform is { } r ? Get(new Vector3(r.AnchoredPosition, 0), Component) : 0;
            case "sizeDelta": return target.RectTransform is { } s ? Get(new Vector3(s.SizeDelta, 0), Component) : 0;
            case "localScale": return Get(t.LocalScale, Component);
            case "localEulerAngles": return Get(EulerDegrees(t.LocalRotation), Component);
            default:
                var c = ColorOf(target);
                return c is null ? 0 : Component switch { 0 => c.Value.R, 1 => c.Value.G, 2 => c.Value.B, _ => c.Value.A };
        }
    }

    public void Write(EngineObject target, float value)
    {
        var t = target.Transform;
        switch (Group)
        {
            case "field":
                if (target.GetComponent(_componentType!) is { } component) _writeField!(component, value);
                break;
            case "active": target.SetActive(value >= 0.5f); break;
            case "alpha":
                if (target.GetComponent<CanvasGroup>() is { } group) group.Alpha = value;
                break;
            case "localPosition": t.LocalPosition = With(t.LocalPosition, Component, value); break;
            case "anchoredPosition":
                if (target.RectTransform is { } r) r.AnchoredPosition = With2(r.AnchoredPosition, Component, value);
                break;
            case "sizeDelta":
                if (target.RectTransform is { } s) s.SizeDelta = With2(s.SizeDelta, Component, value);
                break;
            case "localScale": t.LocalScale = With(t.LocalScale, Component, value); break;
            case "localEulerAngles":
                var euler = With(EulerDegrees(t.LocalRotation), Component, value) * (MathF.PI / 180f);
                t.LocalRotation = Quaternion.CreateFromYawPitchRoll(euler.Y, euler.X, euler.Z);
                break;
            default:
                if (ColorOf(target) is not { } c) break;
                var changed = Component switch { 0 => c with { R = value }, 1 => c with { G = value }, 2 => c with { B = value }, _ => c with { A = value } };
                if (target.GetComponent<Graphic>() is { } graphic) graphic.Color = changed;
                else if (target.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = changed;
                break;
        }
    }

    internal static void WriteSprite(EngineObject target, Sprite sprite)
    {
        if (target.GetComponent<Image>() is { } image) image.Sprite = sprite;
        else if (target.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
    }

    private static Color? ColorOf(EngineObject target) =>
        target.GetComponent<Graphic>()?.Color ?? target.GetComponent<SpriteRenderer>()?.Color;

    private static float Get(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int i, float value) => i switch { 0 => v with { X = value }, 1 => v with { Y = value }, _ => v with { Z = value } };

    private static Vector2 With2(Vector2 v, int i, float value) => i switch { 0 => v with { X = value }, _ => v with { Y = value } };

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll) of a rotation made by CreateFromYawPitchRoll.</summary>
    private static Vector3 EulerDegrees(Quaternion q)
    {
        var sinPitch = 2 * (q.W * q.X - q.Y * q.Z);
        var pitch = MathF.Abs(sinPitch) >= 1 ? MathF.CopySign(MathF.PI / 2, sinPitch) : MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) * (180f / MathF.PI);
    }
}
