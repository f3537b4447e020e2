using System.Numerics;
using Platform.Engine.Objects;

namespace Platform.Engine.Particles;

/// <summary>
/// Emits and moves particles. The simulation runs in fixed sub-steps of <see cref="SubStep"/> seconds and every
/// particle draws its random values from <see cref="Seed"/> and its emission index, so the picture at a time
/// since the last restart is the same whether the system got there frame by frame or by one
/// <see cref="Simulate"/>. A playing system advances by the frame's delta time in its update; one that was
/// simulated stays paused at that time until played.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Seconds of one simulation step.</summary>
    public const double SubStep = 1.0 / 120;

    // A step boundary reached within this fraction of a step counts as reached, so that float deltas that add
    // up to a time land on the same step as that time given at once.
    private const double StepTolerance = 1e-3;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    /// <summary>Advance by unscaled time.</summary>
    public bool UseUnscaledTime;
    public FloatRange StartLifetime = new(5);
    public FloatRange StartSpeed = new(5);
    public FloatRange StartSize = new(1);
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation = new(0);
    public Color StartColor = Color.White;
    /// <summary>Acceleration of every particle in units per second squared.</summary>
    public Vector3 Gravity;
    public int MaxParticles = 1000;
    public uint Seed = 1;
    /// <summary>Particles per second over each cycle.</summary>
    public float RateOverTime = 10;
    public List<ParticleBurst> Bursts = [];
    public ParticleShape Shape = new();
    public ParticleGradient ColorOverLifetime = new();

    private readonly List<Particle> particles = [];
    private double totalTime;
    private long steps;
    private long emitted;
    private bool emitting = true;
    private bool autoPlayPending;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Whether new particles still come (until stopped, or the end of a non-looping cycle).</summary>
    public bool IsEmitting => emitting && (Looping || totalTime < Duration);

    /// <summary>Playing, paused, or with particles left.</summary>
    public bool IsRunning => IsPlaying || IsPaused || particles.Count > 0;

    public int ParticleCount => particles.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)(Looping && Duration > 0 ? totalTime % Duration : Math.Min(totalTime, Duration));

    /// <summary>Seconds simulated since the last restart.</summary>
    public double TotalTime => totalTime;

    /// <summary>The live particles, oldest emission first.</summary>
    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>A particle's colour now: its start colour times the colour over its lifetime.</summary>
    public Color ColorOf(in Particle p)
    {
        var over = ColorOverLifetime.Evaluate(p.NormalizedAge);
        var s = p.StartColor;
        return new Color(s.R * over.R, s.G * over.G, s.B * over.B, s.A * over.A);
    }

    /// <summary>
    /// Plays; a paused system goes on, one that is stopped or no longer emitting starts a new cycle from time 0
    /// (its live particles stay), one emitting goes on as it is.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren))
        {
            if (!system.IsPaused && (!system.IsPlaying || !system.IsEmitting)) system.Restart(keepParticles: true);
            system.emitting = true;
            system.IsPlaying = true;
            system.IsPaused = false;
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren))
        {
            if (!system.IsPlaying) continue;
            system.IsPlaying = false;
            system.IsPaused = true;
        }
    }

    /// <summary>Stops emitting; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> the live particles go too.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var system in Targets(withChildren))
        {
            system.emitting = false;
            system.IsPaused = false;
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) system.particles.Clear();
            // The particles left finish their lives while the system keeps stepping.
            system.IsPlaying = system.particles.Count > 0;
        }
    }

    /// <summary>Removes the live particles; emission goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren)) system.particles.Clear();
    }

    /// <summary>
    /// Advances by <paramref name="seconds"/> (from time 0 after a restart with <paramref name="restart"/>) and
    /// leaves the system paused there.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "must be finite and >= 0");
        foreach (var system in Targets(withChildren))
        {
            if (restart) system.Restart();
            system.Advance(seconds);
            system.IsPlaying = false;
            system.IsPaused = true;
        }
    }

    /// <summary>
    /// Shows the picture at <paramref name="seconds"/> since a restart: forward from where the system is, or
    /// from a restart when that time lies behind. Leaves the system paused.
    /// </summary>
    public void SimulateTo(float seconds, bool withChildren = true)
    {
        foreach (var system in Targets(withChildren))
        {
            var behind = seconds < system.totalTime - SubStep * StepTolerance;
            system.Simulate(behind ? seconds : (float)Math.Max(0, seconds - system.totalTime), withChildren: false, restart: behind);
        }
    }

    // Settings made right after the component was added still count: the automatic start waits for the update.
    protected override void OnEnable() => autoPlayPending = true;

    protected override void Update()
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (PlayOnAwake && !IsPaused && !IsPlaying) Play(withChildren: false);
        }
        if (!IsPlaying) return;
        Advance(UseUnscaledTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime);
        if (!IsEmitting && particles.Count == 0) IsPlaying = false;
    }

    private IEnumerable<ParticleSystem> Targets(bool withChildren) =>
        withChildren ? EngineObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];

    private void Restart(bool keepParticles = false)
    {
        if (!keepParticles) particles.Clear();
        totalTime = 0;
        steps = 0;
        emitted = 0;
        emitting = true;
    }

    private void Advance(double seconds)
    {
        totalTime += seconds;
        var target = (long)Math.Floor(totalTime / SubStep + StepTolerance);
        while (steps < target)
        {
            Step(steps);
            steps++;
        }
    }

    private void Step(long index)
    {
        var h = (float)SubStep;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += h;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * h;
            p.Position += p.Velocity * h;
            particles[i] = p;
        }
        if (emitting) Emit(index * SubStep, (index + 1) * SubStep);
    }

    /// <summary>Emits what falls in (from, to] of system time, split at cycle ends.</summary>
    private void Emit(double from, double to)
    {
        var duration = Math.Max(Duration, (float)SubStep);
        if (!Looping)
        {
            if (from < duration) EmitInCycle(0, from, Math.Min(to, duration), to);
            return;
        }
        var cycle = Math.Floor(from / duration);
        var cycleStart = cycle * duration;
        var a = from - cycleStart;
        var b = to - cycleStart;
        if (b <= duration)
        {
            EmitInCycle(cycleStart, a, b, to);
            return;
        }
        EmitInCycle(cycleStart, a, duration, to);
        EmitInCycle(cycleStart + duration, 0, b - duration, to);
    }

    private void EmitInCycle(double cycleStart, double a, double b, double stepEnd)
    {
        if (RateOverTime > 0 && float.IsFinite(RateOverTime))
        {
            var first = Math.Floor(a * RateOverTime) + 1;
            var count = Math.Floor(b * RateOverTime) - first + 1;
            // Only the oldest that fit under the cap are made; the rest still take their place in the random sequence.
            var made = (long)Math.Min(count, Room());
            for (var n = 0L; n < made; n++) Spawn(stepEnd - (cycleStart + (first + n) / RateOverTime));
            if (count > made) emitted += (long)(count - made);
        }
        foreach (var burst in Bursts)
        {
            // Content may hold a null burst or one of unusable numbers: it emits nothing.
            if (burst is null || burst.Count <= 0 || !float.IsFinite(burst.Time) || !float.IsFinite(burst.Interval)) continue;
            var (firstCycle, lastCycle) = FiringCycles(burst, a, b);
            for (var c = firstCycle; c <= lastCycle; c++)
            {
                var room = Room();
                if (room == 0)
                {
                    emitted += (long)((lastCycle - c + 1) * burst.Count);
                    break;
                }
                var at = burst.Time + c * (double)burst.Interval;
                var made = Math.Min(burst.Count, room);
                for (var k = 0; k < made; k++) Spawn(stepEnd - (cycleStart + at));
                emitted += (long)(burst.Count - made);
            }
        }
    }

    private int Room() => Math.Max(0, MaxParticles - particles.Count);

    /// <summary>The cycles of a burst that fall in (a, b] (closed at 0, so that a burst at the start of a cycle fires in its first step).</summary>
    private static (long First, long Last) FiringCycles(ParticleBurst burst, double a, double b)
    {
        long cycles = Math.Max(1, burst.Cycles);
        if (!double.IsFinite(a) || !double.IsFinite(b)) return (0, -1);
        bool Fires(long c)
        {
            var at = burst.Time + c * (double)burst.Interval;
            return !(at > b || at < a || (at == a && a > 0));
        }
        if (burst.Interval == 0) return Fires(0) ? (0, cycles - 1) : (0, -1);
        // The burst times are monotonic in the cycle: estimate the bounds, then settle them on the exact test.
        var x = (a - burst.Time) / burst.Interval;
        var y = (b - burst.Time) / burst.Interval;
        var first = (long)Math.Clamp(Math.Ceiling(Math.Min(x, y)), 0, cycles - 1);
        var last = (long)Math.Clamp(Math.Floor(Math.Max(x, y)), 0, cycles - 1);
        while (first > 0 && Fires(first - 1)) first--;
        while (first <= last && !Fires(first)) first++;
        while (last + 1 < cycles && Fires(last + 1)) last++;
        while (last >= first && !Fires(last)) last--;
        return (first, last);
    }

    private void Spawn(double age)
    {
        var random = new ParticleRandom(Seed, emitted++);
        var lifetime = StartLifetime.Lerp(random.NextFloat());
        var speed = StartSpeed.Lerp(random.NextFloat());
        var size = StartSize.Lerp(random.NextFloat());
        var rotation = StartRotation.Lerp(random.NextFloat());
        Shape.Sample(ref random, out var position, out var direction);
        var t = (float)Math.Max(0, age);
        if (particles.Count >= MaxParticles || t >= lifetime) return;
        var velocity = direction * speed;
        particles.Add(new Particle
        {
            Position = position + velocity * t + Gravity * (0.5f * t * t),
            Velocity = velocity + Gravity * t,
            Rotation = rotation,
            Size = size,
            StartColor = StartColor,
            Age = t,
            Lifetime = lifetime,
        });
    }
}
