/*
 * Measures what a frame costs in time and in bytes for three animation workloads: a timeline
 * director, a particle system and a crowd of tweens. Run goes through them in turn, and each
 * builds its own EngineWorld, fills it, hands it to the shared Measure loop and disposes it on
 * return. Measure steps the world by hand at a sixtieth of a second, so the figures cover whole
 * world steps rather than a single call. The particle case also times one long Simulate jump on
 * its own.
 */
using System.Diagnostics;
using System.Text;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Particles;
using Platform.Engine.Timeline;
using Platform.Tween;

namespace Zorv.Bench;

/// <summary>Frame cost and allocation of timeline evaluation, particle simulation and tweens.</summary>
public sealed class AnimBench : IBenchmark
{
    public string Name => "anim";

    public string Description => "director with 50 tracks x 10 clips, 5,000 particles stepped and jumped, 5,000 tweens: ms and bytes per frame";

    public void Run(TextWriter output)
    {
        Director(output);
        Particles(output);
        Tweens(output);
    }

    private static void Director(TextWriter output)
    {
        using var world = new EngineWorld();
        var json = new StringBuilder("""{ "duration": 100, "tracks": [""");
        for (var t = 0; t < 50; t++)
        {
            json.Append(t == 0 ? "" : ",").Append($$"""{ "type": "Activation", "name": "T{{t}}", "clips": [""");
            // Each track shifts its clips by a tenth of a second, so that clip edges of different
            // tracks fall at different times. The last clip of track 49 starts at 90 + 4.9 = 94.9
            // and ends at 99.9, just inside the duration of 100.
            for (var c = 0; c < 10; c++) json.Append(c == 0 ? "" : ",").Append($$"""{ "start": {{c * 10 + t * 0.1}}, "duration": 5 }""");
            json.Append($$"""], "markers": [{ "type": "Signal", "name": "m", "time": {{t + 0.5}} }] }""");
        }
        json.Append("] }");
        var director = new EngineObject("Director").AddComponent<TimelineDirector>();
        director.Asset = TimelineAsset.Parse(json.ToString(), "bench");
        for (var t = 0; t < 50; t++) director.SetBinding($"T{t}", new EngineObject($"Bound{t}"));
        director.WrapMode = DirectorWrapMode.Loop;
        director.Play();
        Measure(output, "director, 50 tracks x 10 clips", world, 600);
    }

    private static void Particles(TextWriter output)
    {
        using var world = new EngineWorld();
        var system = new EngineObject("Fx").AddComponent<ParticleSystem>();
        system.RateOverTime = 1000;
        system.StartLifetime = new FloatRange(5);
        system.MaxParticles = 10_000;
        system.Play();
        // 300 steps make five seconds, one full lifetime, so births and deaths are about to
        // balance near 1000 x 5 = 5,000 particles, well under the 10,000 cap.
        for (var i = 0; i < 300; i++) world.Step(1f / 60);
        Measure(output, $"particles, {system.ParticleCount} live, stepped", world, 300);
        var start = Stopwatch.GetTimestamp();
        system.Simulate(10);
        output.WriteLine($"particles, simulate 10 s from a restart: {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms ({system.ParticleCount} live)");
    }

    private static void Tweens(TextWriter output)
    {
        using var world = new EngineWorld();
        var values = new float[5000];
        for (var i = 0; i < values.Length; i++)
        {
            // A copy per iteration: the lambdas capture the variable, and with the shared loop
            // variable they would all index past the end of the array.
            var index = i;
            Platform.Tween.Tweens.To(() => values[index], v => values[index] = v, 1, 1000).SetEase(Ease.InOutSine);
        }
        world.Step(1f / 60);
        Measure(output, "tweens, 5,000 running", world, 600);
    }

    private static void Measure(TextWriter output, string what, EngineWorld world, int frames)
    {
        // Unmeasured frames first, so that one-time costs such as JIT compilation weigh less on
        // the figures.
        for (var i = 0; i < 30; i++) world.Step(1f / 60);
        var times = new double[frames];
        // Read after the times array is created, and read again before sorting and formatting, so
        // none of these count as frame allocations. Only this thread's allocations are seen.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(1f / 60);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        // Integer arithmetic picks the p99 entry: index 594 of 600 sorted times, or 297 of 300.
        output.WriteLine($"{what}: mean {times.Average():F3} ms, p99 {times[frames * 99 / 100]:F3} ms, {allocated / (double)frames:F0} bytes allocated per frame");
    }
}
