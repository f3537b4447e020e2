using Platform.Engine.Objects;
using Platform.Engine.Rendering;

namespace Platform.Engine.Animations;

public enum WrapMode
{
    /// <summary>Plays once and stops at the end.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Plays once and keeps playing the last frame.</summary>
    ClampForever,
}

/// <summary>A float curve on one property of an object below the animated root ("" is the root, "A/B" a descendant).</summary>
public sealed record CurveBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>Sprites swapped at key times on one object's <see cref="Image"/> or <see cref="SpriteRenderer"/>.</summary>
public sealed record SpriteBinding(string Path, IReadOnlyList<(float Time, Sprite Sprite)> Keys);

/// <summary>
/// A call at a clip time to the method <see cref="FunctionName"/> of the components on the animated root. Only public
/// methods marked <see cref="CallableAttribute"/> are reached; one taking a string, int, float or bool gets that parameter.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, string StringParameter = "", int IntParameter = 0, float FloatParameter = 0f, bool BoolParameter = false);

/// <summary>
/// Keyframed curves over property paths. <see cref="Length"/> is the last key's time; <see cref="SampleAnimation"/>
/// applies the clip at a time to an object tree.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name = "") => Name = name;

    public string Name { get; set; }
    public WrapMode WrapMode { get; set; } = WrapMode.Once;
    public float FrameRate { get; set; } = 60f;
    public List<CurveBinding> Curves { get; } = [];
    public List<SpriteBinding> SpriteCurves { get; } = [];
    public List<AnimationEvent> Events { get; } = [];

    public float Length
    {
        get
        {
            var length = 0f;
            foreach (var c in Curves)
                if (c.Curve.Length > 0) length = MathF.Max(length, c.Curve.Keys[^1].Time);
            foreach (var s in SpriteCurves)
                if (s.Keys.Count > 0) length = MathF.Max(length, s.Keys[^1].Time);
            foreach (var e in Events) length = MathF.Max(length, e.Time);
            return length;
        }
    }

    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Adds a curve for a property given by its name (see <see cref="AnimatedProperty"/>).</summary>
    public AnimationClip SetCurve(string path, string property, AnimationCurve curve)
    {
        Curves.Add(new CurveBinding(path, AnimatedProperty.Parse(property), curve));
        return this;
    }

    public AnimationClip SetSprites(string path, params (float Time, Sprite Sprite)[] keys)
    {
        SpriteCurves.Add(new SpriteBinding(path, keys.OrderBy(k => k.Time).ToArray()));
        return this;
    }

    /// <summary>Applies the clip at a time (seconds, clip time) to the tree under <paramref name="root"/>.</summary>
    public void SampleAnimation(EngineObject root, float time)
    {
        foreach (var c in Curves)
            if (Resolve(root, c.Path) is { } target) c.Property.Write(target, c.Curve.Evaluate(time));
        foreach (var s in SpriteCurves)
            if (Resolve(root, s.Path) is { } target && SpriteAt(s, time) is { } sprite) AnimatedProperty.WriteSprite(target, sprite);
    }

    /// <summary>
    /// Calls the events a play from <paramref name="from"/> to <paramref name="to"/> (state seconds, unwrapped) passes:
    /// each event at or after the start and before the end of the span, in time order, in every cycle of a loop; the
    /// end of a play that stops there includes the event at the clip's last moment.
    /// </summary>
    public void FireEvents(EngineObject root, float from, float to, WrapMode wrapMode)
    {
        if (Events.Count == 0 || !(to > from)) return;
        var length = Length;
        var ordered = Events.OrderBy(e => e.Time).ToArray();
        if (length <= 0 || wrapMode is WrapMode.Once or WrapMode.ClampForever)
        {
            foreach (var e in ordered)
                if ((e.Time >= from && e.Time < to) || (e.Time == length && from < length && to >= length)) Invoke(root, e);
            return;
        }
        var period = wrapMode == WrapMode.PingPong ? 2 * length : length;
        for (var start = MathF.Floor(from / period) * period; start < to; start += period)
        {
            var times = wrapMode == WrapMode.PingPong
                ? ordered.Select(e => (Time: start + e.Time, Event: e)).Concat(ordered.Where(e => e.Time < length).Select(e => (Time: start + period - e.Time, Event: e))).OrderBy(x => x.Time)
                : ordered.Select(e => (Time: start + e.Time, Event: e));
            foreach (var (time, e) in times)
                if (time >= from && time < to) Invoke(root, e);
        }
    }

    private static void Invoke(EngineObject root, AnimationEvent e)
    {
        var called = false;
        foreach (var component in root.GetComponents<Component>())
        {
            if (CallableMethods.FindAny(component.GetType(), e.FunctionName) is not { } method) continue;
            called = true;
            object?[]? args = method.GetParameters() switch
            {
                [] => null,
                [var p] when p.ParameterType == typeof(string) => [e.StringParameter],
                [var p] when p.ParameterType == typeof(int) => [e.IntParameter],
                [var p] when p.ParameterType == typeof(float) => [e.FloatParameter],
                _ => [e.BoolParameter],
            };
            try
            {
                method.Invoke(component, args);
            }
            catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
            {
                root.World.Log.Exception(ex.InnerException);
            }
        }
        if (!called) root.World.Log.Warning($"animation event \"{e.FunctionName}\" on \"{root.Name}\" has no callable receiver");
    }

    internal static Sprite? SpriteAt(SpriteBinding binding, float time)
    {
        Sprite? current = null;
        foreach (var (keyTime, sprite) in binding.Keys)
        {
            if (keyTime > time && current is not null) break;
            current = sprite;
        }
        return current;
    }

    internal static EngineObject? Resolve(EngineObject root, string path) =>
        path.Length == 0 ? root : root.Transform.Find(path)?.EngineObject;
}
