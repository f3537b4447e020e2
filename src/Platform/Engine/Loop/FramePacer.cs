using System.Diagnostics;

namespace Platform.Engine.Loop;

/// <summary>
/// Real-time driving of a world: waits until the next frame is due under the world's
/// <see cref="EngineWorld.TargetFrameRate"/> and gives the wall-clock seconds since the previous frame,
/// capped at <see cref="MaxDeltaTime"/> so that a stall (a debugger, a slow load) does not jump the game ahead.
/// </summary>
public sealed class FramePacer(EngineWorld world)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan previous;

    /// <summary>The cap a pacer starts with; also the step of code that simulates a span the way frames would.</summary>
    public const float DefaultMaxDeltaTime = 0.25f;

    public float MaxDeltaTime { get; set; } = DefaultMaxDeltaTime;

    /// <summary>Blocks until the next frame is due; returns its delta time in seconds.</summary>
    public float WaitForNextFrame()
    {
        if (world.TargetFrameRate > 0)
        {
            var due = previous + TimeSpan.FromSeconds(1.0 / world.TargetFrameRate);
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        var now = clock.Elapsed;
        var delta = (float)(now - previous).TotalSeconds;
        previous = now;
        return Math.Min(delta, MaxDeltaTime);
    }
}
