namespace Platform.Tween;

/// <summary>Fluent settings of tweens; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be finite and >= 0");
        CheckNotPlaced(tween);
        tween.Delay = seconds;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1: for ever; a tween inside a sequence must end).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 or at least 1");
        CheckNotPlaced(tween);
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>With true, the tween advances by unscaled time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback) where T : Tween => On(tween, TweenEvent.Start, callback);

    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween => On(tween, TweenEvent.Update, callback);

    /// <summary>After each finished run.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween => On(tween, TweenEvent.StepComplete, callback);

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween => On(tween, TweenEvent.Complete, callback);

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween => On(tween, TweenEvent.Kill, callback);

    // A sequence places a tween by its length when it is added, so the length is fixed from then on.
    private static void CheckNotPlaced(Tween tween)
    {
        if (tween.Parent is not null) throw new InvalidOperationException("set the delay and loops of a tween before placing it in a sequence");
    }

    private static T On<T>(T tween, TweenEvent kind, Action? callback) where T : Tween
    {
        tween.SetCallback(kind, callback);
        return tween;
    }
}
