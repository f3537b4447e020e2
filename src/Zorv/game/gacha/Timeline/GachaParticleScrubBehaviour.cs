using Platform.Engine.Particles;
using Platform.Engine.Timeline;

namespace Zorv.Game.Gacha.Timeline;

/// <summary>
/// A gacha clip bound to a soul object that keeps one particle effect at the clip's time, so that scrubbing and
/// skipping show what playing would have shown.
/// </summary>
public abstract class GachaParticleScrubBehaviour : ClipBehaviour
{
    /// <summary>The engine's largest frame delta: one simulation step never covers more.</summary>
    public const float MaximumDeltaTime = Platform.Engine.Loop.FramePacer.DefaultMaxDeltaTime;

    public float lastPlayableTime = float.MaxValue;
    public float lastParticleTime = float.MaxValue;

    /// <summary>The soul object bound to the clip's track, or null.</summary>
    public GachaSoulObject? bindingObject => Binding as GachaSoulObject;

    protected void ResetPlayableTime() => lastPlayableTime = float.MaxValue;

    /// <summary>Simulates from the start when time went back or something else moved the effect, else forward by the step.</summary>
    protected void Scrub(ParticleSystem? effect, float time)
    {
        if (effect is null || !effect.IsAlive || !effect.EngineObject.ActiveInHierarchy)
        {
            lastPlayableTime = float.MaxValue;
            return;
        }
        var restart = time < lastPlayableTime || !Approximately(effect.Time, lastParticleTime);
        if (restart) Simulate(effect, time, restart: true);
        else if (time > lastPlayableTime) Simulate(effect, time - lastPlayableTime, restart: false);
        lastPlayableTime = time;
        lastParticleTime = effect.Time;
    }

    /// <summary>The engine's approximate float equality.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    private static void Simulate(ParticleSystem effect, float span, bool restart)
    {
        if (restart) effect.Simulate(0, withChildren: true, restart: true);
        while (span > MaximumDeltaTime)
        {
            effect.Simulate(MaximumDeltaTime, withChildren: true, restart: false);
            span -= MaximumDeltaTime;
        }
        effect.Simulate(span, withChildren: true, restart: false);
    }
}
