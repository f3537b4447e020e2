namespace Platform.Skeletal;

/// <summary>How a value moves from one key to the next.</summary>
public enum CurveKind : byte
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    /// <summary>A cubic Bézier through (time, value) control points.</summary>
    Bezier,
}

/// <summary>Keys of one or more channels sharing times and interpolated by per-key, per-channel curves.</summary>
public sealed class CurveKeys
{
    private const int BisectionSteps = 24;
    private readonly float[] times;
    private readonly float[] values;
    private readonly CurveKind[] kinds;
    private readonly float[] bezier;

    /// <param name="times">Ascending key times.</param>
    /// <param name="values">Channel values per key, key-major.</param>
    /// <param name="kinds">Curve from each key to the next.</param>
    /// <param name="bezier">Per key and channel: time1, value1, time2, value2 of the two control points (used for Bézier keys).</param>
    public CurveKeys(int channels, float[] times, float[] values, CurveKind[] kinds, float[] bezier)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (times.Length == 0) throw new ArgumentException("at least one key is needed", nameof(times));
        if (values.Length != times.Length * channels || kinds.Length != times.Length || bezier.Length != times.Length * channels * 4)
            throw new ArgumentException("array lengths do not match the key and channel counts");
        Channels = channels;
        this.times = times;
        this.values = values;
        this.kinds = kinds;
        this.bezier = bezier;
    }

    public int Channels { get; }
    public int Count => times.Length;
    public float LastTime => times[^1];

    /// <summary>Index of the last key at or before <paramref name="time"/>, or -1 before the first key.</summary>
    internal static int Search(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    /// <summary>The value of a channel at a time; before the first key the first value, after the last the last.</summary>
    public float Sample(float time, int channel)
    {
        var i = Search(times, time);
        if (i < 0) return values[channel];
        if (i == times.Length - 1) return values[i * Channels + channel];
        var v0 = values[i * Channels + channel];
        if (time == times[i]) return v0;
        switch (kinds[i])
        {
            case CurveKind.Stepped:
                return v0;
            case CurveKind.Linear:
            {
                float t0 = times[i], t1 = times[i + 1], v1 = values[(i + 1) * Channels + channel];
                return t1 <= t0 ? v1 : v0 + (v1 - v0) * (time - t0) / (t1 - t0);
            }
            default:
            {
                var b = (i * Channels + channel) * 4;
                return SampleBezier(times[i], v0, bezier[b], bezier[b + 1], bezier[b + 2], bezier[b + 3],
                    times[i + 1], values[(i + 1) * Channels + channel], time);
            }
        }
    }

    /// <summary>
    /// Value of the Bézier from (t0, v0) through control points (cx1, cy1), (cx2, cy2) to (t1, v1) at time t.
    /// Control times are clamped into [t0, t1] so time is monotonic along the curve, then the curve parameter
    /// for t is found by bisection.
    /// </summary>
    internal static float SampleBezier(float t0, float v0, float cx1, float cy1, float cx2, float cy2, float t1, float v1, float t)
    {
        if (t1 <= t0) return v1;
        cx1 = Math.Clamp(cx1, t0, t1);
        cx2 = Math.Clamp(cx2, t0, t1);
        float lo = 0, hi = 1;
        for (var step = 0; step < BisectionSteps; step++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Cubic(t0, cx1, cx2, t1, mid) < t) lo = mid; else hi = mid;
        }
        return Cubic(v0, cy1, cy2, v1, (lo + hi) * 0.5f);
    }

    private static float Cubic(float p0, float p1, float p2, float p3, float s)
    {
        var r = 1 - s;
        return r * r * r * p0 + 3 * r * r * s * p1 + 3 * r * s * s * p2 + s * s * s * p3;
    }
}
