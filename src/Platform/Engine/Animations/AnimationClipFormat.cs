/*
 * Converts animation clips to and from JSON text, keeping no state between calls. Parse reads the
 * top-level settings first, then adds curves, sprite bindings and events to a new clip; a problem
 * on the way is thrown, so the caller gets a whole clip or none. ReadKeys turns a curve's keys
 * into sorted keyframes and bakes the chosen interpolation into their tangents. ToJson therefore
 * has no mode to write and stores tangents through WriteKey. Component types travel as registry
 * names and sprites as addresses, so a written clip reads back only where the registry and
 * resolver know the same names.
 */
using System.Text.Json.Nodes;
using Platform.Engine.Formats;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Platform.Engine.Animations;

/// <summary>
/// The JSON document of an animation clip (Animations/FORMAT.md): curves on object properties and component fields by
/// path, sprite swaps, events, wrap mode and frame rate. Component types are looked up only among those registered for
/// templates; sprites are named by address and resolved through the given resolver.
/// </summary>
public static class AnimationClipFormat
{
    private const string Kind = "animation clip";

    /// <exception cref="ContentFormatException">The document is malformed, names an unknown property, type or field, or a sprite that does not load.</exception>
    public static AnimationClip Parse(string json, string name, ComponentTypeRegistry types, IAssetResolver? assets)
    {
        var (r, root) = JsonFields.Open(json, name, Kind);
        r.CheckKeys(root, "", "format", "name", "frameRate", "wrapMode", "curves", "sprites", "events");
        var clip = new AnimationClip(r.String(root, "", "name", ""))
        {
            FrameRate = r.Float(root, "", "frameRate", 60f),
            WrapMode = r.Enum(root, "", "wrapMode", WrapMode.Once),
        };
        // The comparison is negated so that NaN is refused along with zero and negative rates.
        if (!(clip.FrameRate > 0)) throw r.Error("frameRate", "must be above 0");
        foreach (var (c, at) in r.Objects(root, "", "curves"))
        {
            r.CheckKeys(c, at, "path", "property", "component", "field", "interpolation", "keys");
            var path = r.String(c, at, "path", "");
            AnimatedProperty property;
            // Either key alone selects the component form, so "property" beside a lone "field" is
            // also refused as ambiguous. A JSON null reads as null here and counts as absent.
            if (c["component"] is not null || c["field"] is not null)
            {
                if (c["property"] is not null) throw r.Error(at, "names both a property and a component field");
                var typeName = r.String(c, at, "component");
                if (!types.TryGetType(typeName, out var type)) throw r.Error(JsonFields.Join(at, "component"), $"component type \"{typeName}\" is not registered");
                try
                {
                    property = AnimatedProperty.ComponentField(type, r.String(c, at, "field"));
                }
                catch (ArgumentException e)
                {
                    // .NET appends " (Parameter 'x')" to the message of an ArgumentException that
                    // carries a parameter name; cutting there leaves only the text that helps an
                    // author of the document.
                    throw r.Error(JsonFields.Join(at, "field"), e.Message.Split(" (Parameter")[0]);
                }
            }
            else
            {
                var propertyName = r.String(c, at, "property");
                try
                {
                    property = AnimatedProperty.Parse(propertyName);
                }
                catch (ArgumentException)
                {
                    throw r.Error(JsonFields.Join(at, "property"), $"\"{propertyName}\" is not an animatable property");
                }
            }
            var interpolation = r.Enum(c, at, "interpolation", Interpolation.Smooth);
            clip.Curves.Add(new CurveBinding(path, property, new AnimationCurve(ReadKeys(r, c, at, interpolation))));
        }
        foreach (var (s, at) in r.Objects(root, "", "sprites"))
        {
            r.CheckKeys(s, at, "path", "keys");
            var keys = new List<(float, Sprite)>();
            foreach (var (k, kat) in r.Objects(s, at, "keys"))
            {
                r.CheckKeys(k, kat, "time", "sprite");
                keys.Add((Time(r, k, kat), r.Asset<Sprite>(assets, r.String(k, kat, "sprite"), JsonFields.Join(kat, "sprite"))));
            }
            // Keys may be listed in any order, but AnimationClip.SpriteAt stops at the first key
            // later than the sampled time and Length reads the last key, so both depend on this
            // sort.
            clip.SpriteCurves.Add(new SpriteBinding(r.String(s, at, "path", ""), keys.OrderBy(k => k.Item1).ToArray()));
        }
        foreach (var (e, at) in r.Objects(root, "", "events"))
        {
            r.CheckKeys(e, at, "time", "function", "string", "int", "float", "bool");
            var function = r.String(e, at, "function");
            if (function.Length == 0) throw r.Error(JsonFields.Join(at, "function"), "must name a method");
            // Events keep their document order, since FireEvents sorts them by time itself.
            clip.Events.Add(new AnimationEvent(Time(r, e, at), function, r.String(e, at, "string", ""), r.Int(e, at, "int", 0),
                r.Float(e, at, "float", 0f), r.Bool(e, at, "bool", false)));
        }
        return clip;
    }

    /// <summary>Writes a clip; sprites are written by the address the resolver knows them by.</summary>
    /// <exception cref="ContentFormatException">A sprite or component type has no name to be written under.</exception>
    public static string ToJson(AnimationClip clip, ComponentTypeRegistry types, IAssetResolver? assets)
    {
        var root = new JsonObject { ["format"] = 1, ["name"] = clip.Name, ["frameRate"] = clip.FrameRate, ["wrapMode"] = clip.WrapMode.ToString() };
        var curves = new JsonArray();
        foreach (var c in clip.Curves)
        {
            var o = new JsonObject { ["path"] = c.Path };
            // A component type marks a curve on a component field; without one the name alone
            // identifies the property. These are the same two forms that Parse tells apart.
            if (c.Property.ComponentType is { } type)
            {
                // Fails here rather than writing a name that Parse would refuse as unregistered.
                if (!types.TryGetName(type, out var typeName)) throw new ContentFormatException($"{Kind} \"{clip.Name}\": component type {type.Name} is not registered");
                o["component"] = typeName;
                o["field"] = c.Property.Name;
            }
            else
            {
                o["property"] = c.Property.Name;
            }
            // No "interpolation" is written, so the keys are read back as Smooth with their
            // explicit slopes. A linear curve from (0, 0) to (2, 4) is stored with "in" and "out"
            // of 2 on both keys and keeps its shape.
            o["keys"] = new JsonArray(c.Curve.Keys.Select(WriteKey).ToArray());
            curves.Add(o);
        }
        root["curves"] = curves;
        root["sprites"] = new JsonArray(clip.SpriteCurves.Select(s => (JsonNode)new JsonObject
        {
            ["path"] = s.Path,
            ["keys"] = new JsonArray(s.Keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.Time, ["sprite"] = JsonFields.AddressOf(assets, k.Sprite, Kind, clip.Name) }).ToArray()),
        }).ToArray());
        root["events"] = new JsonArray(clip.Events.Select(e => (JsonNode)new JsonObject
        {
            ["time"] = e.Time, ["function"] = e.FunctionName, ["string"] = e.StringParameter, ["int"] = e.IntParameter, ["float"] = e.FloatParameter, ["bool"] = e.BoolParameter,
        }).ToArray());
        return JsonFields.Write(root);
    }

    /// <summary>
    /// Exists only while reading: ReadKeys resolves the choice into tangents, and the finished
    /// curve does not remember it.
    /// </summary>
    private enum Interpolation
    {
        /// <summary>Each key's own slopes ("in", "out"; flat when left out).</summary>
        Smooth,
        /// <summary>Straight lines between keys.</summary>
        Linear,
        /// <summary>Each key's value holds until the next key.</summary>
        Constant,
    }

    private static Keyframe[] ReadKeys(JsonFields r, JsonObject curve, string at, Interpolation interpolation)
    {
        var keys = new List<Keyframe>();
        var array = r.Array(curve, at, "keys");
        for (var i = 0; i < array.Count; i++)
        {
            var kat = $"{JsonFields.Join(at, "keys")}[{i}]";
            // The short form gives no slopes, so both tangents start at 0: flat under Smooth,
            // replaced under Linear, and with only the outgoing one replaced under Constant.
            if (array[i] is JsonArray pair)
            {
                if (pair.Count != 2 || pair[0] is null || pair[1] is null) throw r.Error(kat, "must be [time, value] or an object");
                var time = r.Number(pair[0]!, kat + "[0]");
                if (time < 0) throw r.Error(kat + "[0]", "a time must not be negative");
                keys.Add(new Keyframe(time, r.Number(pair[1]!, kat + "[1]")));
                continue;
            }
            var k = r.Object(array[i], kat);
            r.CheckKeys(k, kat, "time", "value", "in", "out", "step");
            var step = r.Bool(k, kat, "step", false);
            // An infinite outgoing tangent makes AnimationCurve.Evaluate hold this key's value
            // until the next key. With "step" set, "out" is not read.
            keys.Add(new Keyframe(Time(r, k, kat), r.Float(k, kat, "value"), r.Float(k, kat, "in", 0f), step ? float.PositiveInfinity : r.Float(k, kat, "out", 0f)));
        }
        // Sorting must come before the loop below, which takes slopes from neighbouring keys. The
        // sort is stable, so keys sharing a time keep their document order.
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        for (var i = 0; i < sorted.Length; i++)
        {
            // Smooth has no case because its keys already carry their own slopes. Linear
            // overwrites both tangents, including any given by "in", "out" or "step".
            switch (interpolation)
            {
                case Interpolation.Linear:
                    // An end key borrows the slope of its only segment, and a lone key gets 0. For
                    // (0, 0), (1, 2), (3, 2) the in and out slopes are 2 and 2, then 2 and 0, then
                    // 0 and 0, which makes each Hermite segment a straight line.
                    var before = i > 0 ? Slope(sorted[i - 1], sorted[i]) : i + 1 < sorted.Length ? Slope(sorted[i], sorted[i + 1]) : 0;
                    var after = i + 1 < sorted.Length ? Slope(sorted[i], sorted[i + 1]) : before;
                    sorted[i] = sorted[i] with { InTangent = before, OutTangent = after };
                    break;
                case Interpolation.Constant:
                    sorted[i] = sorted[i] with { OutTangent = float.PositiveInfinity };
                    break;
            }
        }
        return sorted;
    }

    /// <summary>
    /// Two keys at the same time form a jump; returning 0 avoids dividing by a zero time span.
    /// </summary>
    private static float Slope(Keyframe a, Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0;

    /// <summary>
    /// Shared by object-form curve keys, sprite keys and events. Clip time starts at 0, so negative
    /// times are refused; the test is phrased so that NaN fails too.
    /// </summary>
    private static float Time(JsonFields r, JsonObject o, string at)
    {
        var time = r.Float(o, at, "time");
        return time >= 0 ? time : throw r.Error(JsonFields.Join(at, "time"), "must not be negative");
    }

    /// <summary>
    /// Slopes of 0 are left out because ReadKeys assumes 0 for a missing "in" or "out".
    /// </summary>
    private static JsonNode WriteKey(Keyframe k)
    {
        var o = new JsonObject { ["time"] = k.Time, ["value"] = k.Value };
        if (float.IsFinite(k.InTangent) && k.InTangent != 0) o["in"] = k.InTangent;
        // JSON numbers cannot express infinity, so a held key is written as a flag, which ReadKeys
        // turns back into an infinite outgoing tangent.
        if (float.IsInfinity(k.OutTangent)) o["step"] = true;
        else if (k.OutTangent != 0) o["out"] = k.OutTangent;
        return o;
    }
}
