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

    public float Length
    {
        get
        {
            var length = 0f;
            foreach (var c in Curves)
                if (c.Curve.Length > 0) length = MathF.Max(length, c.Curve.Keys[^1].Time);
            foreach (var s in SpriteCurves)
                if (s.Keys.Count > 0) length = MathF.Max(length, s.Keys[^1].Time);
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
