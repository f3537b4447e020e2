namespace Platform.Tween;

/// <summary>A tween of one value read by a getter when it starts and written by a setter each frame.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> interpolate;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!(duration >= 0) || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "duration must be finite and >= 0");
        this.getter = getter;
        this.setter = setter;
        this.interpolate = interpolate;
        EndValue = endValue;
        Duration = duration;
    }

    /// <summary>The value the getter gave when the tween started.</summary>
    public T StartValue { get; private set; }

    public T EndValue { get; }

    private protected override void Startup() => StartValue = getter();

    private protected override void Render(float progress) => setter(interpolate(StartValue, EndValue, progress));
}
