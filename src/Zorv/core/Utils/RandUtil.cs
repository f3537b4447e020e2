namespace Zorv.Core.Utils;

/// <summary>The application's one general random generator. Ranges include both ends.</summary>
public static class RandUtil
{
    private const int Steps = 1 << 24;

    private static Random _random = new();

    public static void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Get() => _random.Next(Steps + 1) / (float)Steps;

    public static float Get(float max) => Get() * max;

    public static float GetRange(float min, float max) => min + Get() * (max - min);
}
