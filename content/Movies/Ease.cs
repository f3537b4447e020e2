namespace Content.Movies;

/// <summary>Timing curves over t in [0, 1].</summary>
internal static class Ease
{
    public static float Out(float t) => 1 - MathF.Pow(1 - Math.Clamp(t, 0, 1), 3);
    public static float In(float t) => MathF.Pow(Math.Clamp(t, 0, 1), 3);
    /// <summary>Progress of frame <paramref name="frame"/> through frames <paramref name="from"/>..<paramref name="to"/>, clamped.</summary>
    public static float Span(int frame, int from, int to) => Math.Clamp((frame - from) / (float)(to - from), 0, 1);
}
