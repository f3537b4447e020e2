using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Engine.Objects;

namespace Platform.Tween;

/// <summary>
/// Drives the tweens of one world in its update pass, by the frame's delta time (or the unscaled one). Lives on
/// a hidden object that survives scene loads, made on first use. A tween starts advancing in the frame after it
/// was made, so stepping a world frame by frame gives the same values whatever order behaviours run in.
/// </summary>
[ExecutionOrder(1000)]
public sealed class TweenRunner : Behaviour
{
    private static readonly ConditionalWeakTable<EngineWorld, TweenRunner> Runners = new();

    private readonly List<Tween> tweens = [];

    /// <summary>Tweens playing or paused, not counting those inside sequences.</summary>
    public int Count => tweens.Count(t => t.IsActive && t.Parent is null);

    /// <summary>The runner of a world, made when there is none (or it was destroyed).</summary>
    public static TweenRunner Of(EngineWorld world)
    {
        if (Runners.TryGetValue(world, out var runner) && runner.IsAlive && !runner.IsDestroyPending) return runner;
        var previous = EngineWorld.CurrentOrNull;
        if (!ReferenceEquals(previous, world)) world.MakeCurrent();
        try
        {
            var host = new EngineObject("[Tweens]");
            DontDestroyOnLoad(host);
            runner = host.AddComponent<TweenRunner>();
        }
        finally
        {
            if (previous is not null && !ReferenceEquals(previous, world)) previous.MakeCurrent();
        }
        Runners.AddOrUpdate(world, runner);
        return runner;
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Runner = this;
        tween.CreatedFrame = World.Clock.FrameCount;
        tweens.Add(tween);
        return tween;
    }

    internal IEnumerable<Tween> Live() => tweens.Where(t => t.IsActive && t.Parent is null).ToArray();

    protected override void Update()
    {
        var clock = World.Clock;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsActive || tween.Parent is not null || tween.IsPaused || tween.CreatedFrame == clock.FrameCount) continue;
            if (tween.Target is ObjectBase target && !target.IsAlive)
            {
                tween.Kill();
                continue;
            }
            tween.Advance(tween.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
            if (tween.IsComplete) tween.Kill();
        }
        tweens.RemoveAll(t => !t.IsActive || t.Parent is not null);
    }

    protected override void OnDestroy()
    {
        foreach (var tween in tweens.ToArray()) tween.Kill();
        tweens.Clear();
    }
}
