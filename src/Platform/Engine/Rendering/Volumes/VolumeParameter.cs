using System.Numerics;

namespace Platform.Engine.Rendering.Volumes;

/// <summary>
/// One value of a volume component. Only a parameter whose <see cref="OverrideState"/> is set takes part in
/// blending; the others leave the stack at its default.
/// </summary>
public abstract class VolumeParameter
{
    public bool OverrideState { get; set; }

    internal abstract void CopyValueTo(VolumeParameter target);

    internal abstract void ResetTo(VolumeParameter defaults);
}

public class VolumeParameter<T>(T value) : VolumeParameter
{
    private T _value = value;

    /// <summary>The value; a clamped parameter clamps what is set, not the value it was made with.</summary>
    public T Value
    {
        get => _value;
        set => _value = Clamp(value);
    }

    protected virtual T Clamp(T value) => value;

    internal override void CopyValueTo(VolumeParameter target) => ((VolumeParameter<T>)target)._value = _value;

    internal override void ResetTo(VolumeParameter defaults) => _value = ((VolumeParameter<T>)defaults)._value;

    public override string ToString() => $"{_value}{(OverrideState ? " (override)" : "")}";
}

public sealed class ClampedIntParameter(int value, int min, int max) : VolumeParameter<int>(value)
{
    protected override int Clamp(int value) => Math.Clamp(value, min, max);
}

public sealed class ClampedFloatParameter(float value, float min, float max) : VolumeParameter<float>(value)
{
    protected override float Clamp(float value) => Math.Clamp(value, min, max);
}

public sealed class Vector2Parameter(Vector2 value) : VolumeParameter<Vector2>(value);
