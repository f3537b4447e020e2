/*
 * Converts between a JSON document and an AnimatorController, in both directions. Parse walks the
 * tree through a JsonFields reader, which supplies typed values and builds errors that carry the
 * path of the offending field, and it stops at the first one. The order of reading matters:
 * parameters come before layers, and within a layer states come before the default state and
 * transitions, so each name can be looked up among things already built. ToJson builds the same
 * tree from a controller but does not repeat Parse's checks.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Engine.Formats;
using Platform.Engine.Templates;

namespace Platform.Engine.Animations;

/// <summary>
/// The JSON document of an animator controller (Animations/FORMAT.md): parameters, then layers with their states
/// (clips named by address), transitions and conditions. Every name a transition or condition uses must be declared in
/// the document, and a condition's mode must suit its parameter's type.
/// </summary>
public static class AnimatorControllerFormat
{
    private const string Kind = "animator controller";

    /// <exception cref="ContentFormatException">The document is malformed, refers to an undeclared state or parameter, or names a clip that does not load.</exception>
    public static AnimatorController Parse(string json, string name, IAssetResolver? assets)
    {
        // The name argument goes only to the reader here; the controller's own name comes from the
        // document's "name" field.
        var (r, root) = JsonFields.Open(json, name, Kind);
        // The "format" key is accepted in this list although this method does not read it; ToJson
        // writes it as 1.
        r.CheckKeys(root, "", "format", "name", "parameters", "layers");
        var controller = new AnimatorController { Name = r.String(root, "", "name", "") };
        foreach (var (p, at) in r.Objects(root, "", "parameters"))
        {
            r.CheckKeys(p, at, "name", "type", "default");
            var parameterName = r.String(p, at, "name");
            var type = r.Enum(p, at, "type", AnimatorParameterType.Bool);
            // The enum read above has Bool as its fallback, so without this check a parameter with
            // no type would pass as a Bool.
            if (p["type"] is null) throw r.Error(JsonFields.Join(at, "type"), "is missing");
            if (controller.Parameters.Any(x => x.Name == parameterName)) throw r.Error(JsonFields.Join(at, "name"), $"parameter \"{parameterName}\" is declared twice");
            // "default" is read according to the declared type, and only the matching default
            // property is set. Bool and Trigger share the last arm, so a trigger may start
            // switched on.
            controller.Parameters.Add(type switch
            {
                AnimatorParameterType.Float => new AnimatorParameter(parameterName, type, DefaultFloat: r.Float(p, at, "default", 0f)),
                AnimatorParameterType.Int => new AnimatorParameter(parameterName, type, DefaultInt: r.Int(p, at, "default", 0)),
                _ => new AnimatorParameter(parameterName, type, DefaultBool: r.Bool(p, at, "default", false)),
            });
        }
        foreach (var (l, at) in r.Objects(root, "", "layers"))
        {
            r.CheckKeys(l, at, "name", "weight", "defaultState", "states", "transitions");
            // A layer joins the controller only at the end of its pass, so the count here is its
            // own index: an unnamed first layer becomes "Base Layer", an unnamed second one "Layer
            // 1".
            var layer = new AnimatorLayer(r.String(l, at, "name", controller.Layers.Count == 0 ? "Base Layer" : $"Layer {controller.Layers.Count}"))
            {
                Weight = r.Float(l, at, "weight", 1f),
                DefaultState = r.OptionalString(l, at, "defaultState"),
            };
            // The bounds themselves are allowed: 0 and 1 pass, 1.5 is refused.
            if (layer.Weight is < 0 or > 1) throw r.Error(JsonFields.Join(at, "weight"), "must be from 0 to 1");
            foreach (var (s, sat) in r.Objects(l, at, "states"))
            {
                r.CheckKeys(s, sat, "name", "clip", "speed");
                var stateName = r.String(s, sat, "name");
                // AddState refuses duplicates too, but with an ArgumentException; checking first
                // reports the error with its place in the document.
                if (layer.FindState(stateName) is not null) throw r.Error(JsonFields.Join(sat, "name"), $"state \"{stateName}\" is declared twice");
                var clip = r.Asset<AnimationClip>(assets, r.String(s, sat, "clip"), JsonFields.Join(sat, "clip"));
                layer.AddState(stateName, clip, r.Float(s, sat, "speed", 1f));
            }
            // Checked only once the states are in, since the default may name any of them. Without
            // this, StartState would quietly fall back to the first state for a misspelt name.
            if (layer.DefaultState is { } start && layer.FindState(start) is null) throw r.Error(JsonFields.Join(at, "defaultState"), $"state \"{start}\" is not in the layer");
            foreach (var (t, tat) in r.Objects(l, at, "transitions"))
            {
                r.CheckKeys(t, tat, "from", "to", "hasExitTime", "exitTime", "duration", "conditions");
                var from = r.OptionalString(t, tat, "from");
                var to = r.String(t, tat, "to");
                // Both ends are looked up in this layer alone, so a transition cannot lead into
                // another layer. A null "from" skips the lookup because it means any other state.
                if (from is not null && layer.FindState(from) is null) throw r.Error(JsonFields.Join(tat, "from"), $"state \"{from}\" is not in the layer");
                if (layer.FindState(to) is null) throw r.Error(JsonFields.Join(tat, "to"), $"state \"{to}\" is not in the layer");
                var conditions = new List<AnimatorCondition>();
                foreach (var (c, cat) in r.Objects(t, tat, "conditions"))
                {
                    r.CheckKeys(c, cat, "parameter", "mode", "threshold");
                    var parameter = r.String(c, cat, "parameter");
                    // Parameters belong to the whole controller, so conditions in different layers
                    // may share one. The match is exact, including case.
                    var declared = controller.Parameters.FirstOrDefault(x => x.Name == parameter)
                        ?? throw r.Error(JsonFields.Join(cat, "parameter"), $"parameter \"{parameter}\" is not declared");
                    // As with the parameter type, this keeps the If fallback below from standing
                    // in for a missing mode.
                    if (c["mode"] is null) throw r.Error(JsonFields.Join(cat, "mode"), "is missing");
                    var mode = r.Enum(c, cat, "mode", ConditionMode.If);
                    if (!Suits(mode, declared.Type)) throw r.Error(JsonFields.Join(cat, "mode"), $"{mode} does not apply to the {declared.Type} parameter \"{parameter}\"");
                    conditions.Add(new AnimatorCondition(parameter, mode, r.Float(c, cat, "threshold", 0f)));
                }
                var duration = r.Float(t, tat, "duration", 0f);
                // Zero is valid and means the switch happens at once.
                if (duration < 0) throw r.Error(JsonFields.Join(tat, "duration"), "must not be negative");
                layer.AddTransition(new AnimatorTransition(from, to, conditions, r.Bool(t, tat, "hasExitTime", false), r.Float(t, tat, "exitTime", 1f), duration));
            }
            controller.Layers.Add(layer);
        }
        // Reached with no layers when the loop above had nothing to read. Refusing here matters
        // because BaseLayer would otherwise create an empty layer on first use.
        if (controller.Layers.Count == 0) throw r.Error("layers", "a controller needs at least one layer");
        return controller;
    }

    /// <summary>Writes a controller; clips are written by the address the resolver knows them by.</summary>
    public static string ToJson(AnimatorController controller, IAssetResolver? assets)
    {
        var root = new JsonObject
        {
            ["format"] = 1,
            ["name"] = controller.Name,
            ["parameters"] = new JsonArray(controller.Parameters.Select(p => (JsonNode)new JsonObject
            {
                // Types are written by enum name, and the default is taken from the property that
                // fits the type, mirroring Parse. A Float parameter's DefaultInt and DefaultBool
                // are therefore not saved.
                ["name"] = p.Name,
                ["type"] = p.Type.ToString(),
                ["default"] = p.Type switch
                {
                    AnimatorParameterType.Float => JsonValue.Create(p.DefaultFloat),
                    AnimatorParameterType.Int => JsonValue.Create(p.DefaultInt),
                    _ => JsonValue.Create(p.DefaultBool),
                },
            }).ToArray()),
        };
        var layers = new JsonArray();
        // Goes through Layers directly, because the BaseLayer getter adds a layer to a controller
        // that has none, and writing should not change the controller.
        foreach (var layer in controller.Layers)
        {
            var l = new JsonObject { ["name"] = layer.Name, ["weight"] = layer.Weight };
            // Left out when null, so that reading it back gives null again and the layer starts in
            // its first state.
            if (layer.DefaultState is { } start) l["defaultState"] = start;
            l["states"] = new JsonArray(layer.States.Select(s => (JsonNode)new JsonObject
            {
                ["name"] = s.Name, ["clip"] = JsonFields.AddressOf(assets, s.Clip, Kind, controller.Name), ["speed"] = s.Speed,
            }).ToArray());
            l["transitions"] = new JsonArray(layer.Transitions.Select(t =>
            {
                var o = new JsonObject();
                // Omitting "from" is how a transition from any state is stored.
                if (t.From is { } from) o["from"] = from;
                o["to"] = t.To;
                o["hasExitTime"] = t.HasExitTime;
                o["exitTime"] = t.ExitTime;
                o["duration"] = t.Duration;
                // The threshold is written for If and IfNot as well, whose meaning does not depend
                // on it.
                o["conditions"] = new JsonArray(t.Conditions.Select(c => (JsonNode)new JsonObject { ["parameter"] = c.Parameter, ["mode"] = c.Mode.ToString(), ["threshold"] = c.Threshold }).ToArray());
                return (JsonNode)o;
            }).ToArray());
            layers.Add(l);
        }
        root["layers"] = layers;
        return JsonFields.Write(root);
    }

    /// <summary>
    /// Decides which modes a parameter type allows: Greater suits Float and Int, while Equals on a
    /// Float is refused. Equals and NotEqual fall to the last arm, and so would a newly added mode,
    /// making it Int-only until it gets its own arm.
    /// </summary>
    private static bool Suits(ConditionMode mode, AnimatorParameterType type) => mode switch
    {
        ConditionMode.If or ConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
        ConditionMode.Greater or ConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        _ => type == AnimatorParameterType.Int,
    };
}
