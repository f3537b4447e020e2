using Platform.Engine.Objects;
using Platform.Engine.Particles;

namespace Platform.Engine.Timeline.Tracks;

/// <summary>
/// A clip of a <see cref="ControlTrack"/>. While it plays, the bound object is active (with
/// <see cref="ControlActivation"/>), its director is played by hand at the clip's local time, and its
/// particle systems (children included) show the picture of that time, simulated from their seed.
/// </summary>
public sealed class ControlClip : ClipAsset
{
    /// <summary>Activate the bound object while the clip plays and deactivate it after.</summary>
    public bool ControlActivation { get; set; } = true;

    public override ClipBehaviour CreateBehaviour() => new ControlBehaviour(this);

    private sealed class ControlBehaviour(ControlClip settings) : ClipBehaviour
    {
        private DirectorUpdateMode nestedMode;
        private TimelineDirector? nested;
        private ParticleSystem? particles;

        public override void OnClipStart(double localTime)
        {
            if (Binding is not EngineObject target) return;
            if (settings.ControlActivation) target.SetActive(true);
            nested = target.GetComponent<TimelineDirector>();
            if (nested == Director) nested = null;
            if (nested is not null)
            {
                nestedMode = nested.UpdateMode;
                nested.UpdateMode = DirectorUpdateMode.Manual;
                nested.Time = localTime;
                nested.Play();
            }
            particles = target.GetComponent<ParticleSystem>();
            particles?.Simulate((float)localTime, withChildren: true, restart: true);
        }

        public override void PrepareFrame(double localTime)
        {
            if (nested is not null && nested.IsAlive)
            {
                nested.Time = localTime;
                nested.Evaluate();
            }
            if (particles is not null && particles.IsAlive) particles.SimulateTo((float)localTime, withChildren: true);
        }

        public override void OnClipStop(double localTime, ClipStopReason reason)
        {
            if (nested is not null && nested.IsAlive)
            {
                if (reason == ClipStopReason.Paused) nested.Pause();
                else nested.Stop();
                nested.UpdateMode = nestedMode;
            }
            if (particles is not null && particles.IsAlive && reason != ClipStopReason.Paused)
                particles.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
            if (settings.ControlActivation && reason != ClipStopReason.Paused && Binding is EngineObject target) target.SetActive(false);
            nested = null;
            particles = null;
        }
    }
}
