namespace Platform.Engine.Loop;

/// <summary>The time values of the current engine world (see <see cref="FrameClock"/>).</summary>
public static class Time
{
    private static FrameClock Clock => EngineWorld.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float TimeSinceStart => Clock.Time;
    public static double TimeAsDouble => Clock.TimeAsDouble;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static float FixedTime => Clock.FixedTime;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Frames per second the real-time driver aims at; -1 for as fast as the display allows.</summary>
    public static int TargetFrameRate
    {
        get => EngineWorld.Current.TargetFrameRate;
        set => EngineWorld.Current.TargetFrameRate = value;
    }

    /// <summary>Render every n-th frame only (1 renders every frame).</summary>
    public static int RenderFrameInterval
    {
        get => EngineWorld.Current.RenderFrameInterval;
        set => EngineWorld.Current.RenderFrameInterval = value;
    }
}
