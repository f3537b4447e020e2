namespace Platform.Engine.Particles;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
[Serializable]
public struct FloatRange(float min, float max)
{
    public float Min = min;
    public float Max = max;

    public FloatRange(float value)
        : this(value, value)
    {
    }

    public readonly float Lerp(float t) => Min + (Max - Min) * t;
}
