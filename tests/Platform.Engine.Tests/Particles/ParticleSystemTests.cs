/*
 * Checks that particle simulation is repeatable from its seed and independent of step size, and
 * that emission, playback control, shapes and colour behave as set. Most tests take the system
 * from NewSystem and alter a few settings. They then advance it either by Play and world frames or
 * by Simulate, which jumps ahead and leaves the system paused. AssertSamePicture compares two
 * systems particle by particle.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Particles;

namespace Platform.Engine.Tests.Particles;

public sealed class ParticleSystemTests : WorldTest
{
    /// <summary>
    /// One cycle of 1 s emits 40 particles from the rate and 10 from bursts at 0.25 and 0.75 s.
    /// Play on awake is off, so world frames do not advance a system that a test has not played.
    /// </summary>
    private ParticleSystem NewSystem(string name = "Fx", uint seed = 7)
    {
        var system = new EngineObject(name).AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Seed = seed;
        system.Duration = 1;
        system.RateOverTime = 40;
        system.StartLifetime = new FloatRange(0.5f, 1.5f);
        system.StartSpeed = new FloatRange(1, 3);
        system.StartSize = new FloatRange(0.1f, 0.3f);
        system.Gravity = new Vector3(0, -2, 0);
        system.Bursts.Add(new ParticleBurst { Time = 0.25f, Count = 5, Cycles = 2, Interval = 0.5f });
        return system;
    }

    private static void AssertSamePicture(ParticleSystem expected, ParticleSystem actual)
    {
        // Two empty or nearly empty systems would match trivially, so a fair number of particles
        // is required first.
        Assert.True(expected.ParticleCount > 10);
        Assert.Equal(expected.ParticleCount, actual.ParticleCount);
        for (var i = 0; i < expected.ParticleCount; i++)
        {
            var (a, b) = (expected.Particles[i], actual.Particles[i]);
            Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-4f, $"particle {i}: {a.Position} vs {b.Position}");
            // Size is compared exactly, while position and age get a tolerance because different
            // step lengths add up with different rounding.
            Assert.Equal(a.Size, b.Size);
            Assert.Equal(a.Age, b.Age, 4);
        }
    }

    [Theory]
    [InlineData(1f / 60, 150)]
    [InlineData(1f / 30, 75)]
    [InlineData(0.1f, 25)]
    public void Simulating_to_a_time_gives_the_picture_of_stepping_there(float delta, int frames)
    {
        var stepped = NewSystem("Stepped");
        var jumped = NewSystem("Jumped");
        stepped.Play();
        Frames(frames, delta);
        // Each data row covers the same 2.5 s, for example 75 frames of 1/30 s, and so do the
        // pieces below: 0.7 + 1.1 + 0.7.
        jumped.Simulate(2.5f);
        AssertSamePicture(jumped, stepped);

        var pieces = NewSystem("Pieces");
        pieces.Simulate(0.7f);
        pieces.Simulate(1.1f, restart: false);
        pieces.Simulate(0.7f, restart: false);
        AssertSamePicture(jumped, pieces);
    }

    [Fact]
    public void Scrubbing_backwards_restarts_from_the_seed()
    {
        var reference = NewSystem("Reference");
        reference.Simulate(0.6f);
        var scrubbed = NewSystem("Scrubbed");
        scrubbed.SimulateTo(1.8f);
        // Going back from 1.8 to 0.6 s cannot undo steps, so the result must equal a fresh run to
        // 0.6 s with the same seed.
        scrubbed.SimulateTo(0.6f);
        AssertSamePicture(reference, scrubbed);
        Assert.True(scrubbed.IsPaused);
        Assert.Equal(0.6f, scrubbed.Time, 4);
    }

    [Fact]
    public void A_different_seed_gives_a_different_picture()
    {
        var a = NewSystem("A", seed: 1);
        var b = NewSystem("B", seed: 2);
        a.Simulate(1);
        b.Simulate(1);
        Assert.NotEqual(a.Particles[0].Position, b.Particles[0].Position);
    }

    [Fact]
    public void Emission_counts_follow_rate_bursts_and_duration()
    {
        var system = NewSystem();
        system.Looping = false;
        // Lifetimes beyond the simulated time mean no particle dies, so the live count equals the
        // number emitted.
        system.StartLifetime = new FloatRange(10);
        system.Simulate(0.5f);
        Assert.Equal(20 + 5, system.ParticleCount);
        system.Simulate(2, restart: false);
        // Emission ends at the 1 s duration although 2.5 s have passed, so only one full cycle
        // counts.
        Assert.Equal(40 + 10, system.ParticleCount);
        Assert.False(system.IsEmitting);

        system.Looping = true;
        // Simulate restarts by default, so this counts from zero: 1.5 s of rate gives 60, and
        // bursts at 0.25, 0.75 and 1.25 s give 15. Time wraps at the duration and reads 0.5.
        system.Simulate(1.5f);
        Assert.Equal(60 + 15, system.ParticleCount);
        Assert.Equal(0.5f, system.Time, 4);
    }

    [Fact]
    public void Stop_lets_particles_finish_and_stop_with_clear_removes_them()
    {
        var system = NewSystem();
        system.Play();
        Frames(30);
        system.Stop();
        var left = system.ParticleCount;
        Assert.True(left > 0);
        // A stopped system still counts as playing until its last particle has died.
        Assert.True(system.IsPlaying);
        Frames(1);
        Assert.True(system.ParticleCount <= left);
        // These frames outlast the longest lifetime of 1.5 s.
        Frames(100);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);

        system.Play();
        Frames(30);
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        // Clear removes particles but does not stop emission, so new ones must appear.
        Frames(10);
        Assert.True(system.ParticleCount > 0);
        system.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsRunning);
    }

    [Fact]
    public void Play_on_a_system_done_emitting_starts_a_new_cycle_keeping_the_live_particles()
    {
        var system = NewSystem();
        system.Looping = false;
        system.RateOverTime = 0;
        system.StartLifetime = new FloatRange(10);
        system.Bursts[0] = new ParticleBurst { Time = 0, Count = 5 };
        system.Play();
        Frames(90);
        Assert.False(system.IsEmitting);
        // The cycle is over, so Play begins another and its burst joins the 5 live particles. The
        // next Play comes while emission is still going and must not fire the burst a third time.
        system.Play();
        Frames(1);
        Assert.Equal(10, system.ParticleCount);
        system.Play();
        Frames(1);
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_starts_at_the_first_update_so_settings_made_after_adding_count()
    {
        var automatic = new EngineObject("Auto").AddComponent<ParticleSystem>();
        // NewSystem turns play on awake off only after the component was added, which works
        // because the setting is read at the first update.
        var manual = NewSystem();
        Frames(1);
        Assert.True(automatic.IsPlaying);
        Assert.False(manual.IsPlaying);
        Assert.Equal(0, manual.ParticleCount);
        automatic.EngineObject.SetActive(false);
        automatic.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        // Enabling the object again arms play on awake once more, even after an explicit stop.
        automatic.EngineObject.SetActive(true);
        Frames(1);
        Assert.True(automatic.IsPlaying);
    }

    [Fact]
    public void Calls_with_children_reach_the_systems_below()
    {
        var parent = NewSystem("Parent");
        var child = NewSystem("Child");
        child.Transform.SetParent(parent.Transform);
        parent.Simulate(1, withChildren: true);
        Assert.True(child.IsPaused);
        // Both systems have the same seed and settings, so equal counts show that the child was
        // simulated for the same time.
        Assert.Equal(parent.ParticleCount, child.ParticleCount);
        parent.Simulate(1, withChildren: false);
        parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleShapeKind.Point)]
    [InlineData(ParticleShapeKind.Circle)]
    [InlineData(ParticleShapeKind.Cone)]
    public void Shapes_place_and_aim_particles_as_described(ParticleShapeKind kind)
    {
        var system = NewSystem();
        system.Gravity = Vector3.Zero;
        system.Bursts.Clear();
        system.RateOverTime = 0;
        system.Bursts.Add(new ParticleBurst { Time = 0, Count = 200 });
        system.Shape = new ParticleShape { Kind = kind, Radius = 2, Angle = 20 };
        // The zero-length step fires the burst at time 0; the short one after it gives the
        // particles a little age and travel.
        system.Simulate(0);
        system.Simulate(1f / 120, restart: false);
        Assert.Equal(200, system.ParticleCount);
        foreach (var p in system.Particles)
        {
            var direction = Vector3.Normalize(p.Velocity);
            // Without gravity the paths are straight, so stepping back by velocity times age
            // recovers the point of emission.
            var start = p.Position - p.Velocity * p.Age;
            Assert.Equal(0, start.Z, 4);
            switch (kind)
            {
                case ParticleShapeKind.Point:
                    Assert.True(start.Length() < 1e-4f);
                    break;
                case ParticleShapeKind.Circle:
                    Assert.True(start.Length() <= 2.0001f);
                    // Circle particles fly straight outwards, so the direction matches that of the
                    // start point from the centre.
                    Assert.True(Vector3.Dot(direction, Vector3.Normalize(start)) > 0.999f);
                    break;
                case ParticleShapeKind.Cone:
                    // The cone starts on a line along x, 2 to each side, and aims within 20
                    // degrees of +y.
                    Assert.True(MathF.Abs(start.X) <= 2.0001f && MathF.Abs(start.Y) < 1e-4f);
                    Assert.True(MathF.Acos(direction.Y) <= 20 * MathF.PI / 180 + 1e-4f);
                    break;
            }
        }
    }

    [Fact]
    public void Colour_over_lifetime_multiplies_the_start_colour()
    {
        var system = NewSystem();
        system.StartColor = new Color(1, 0.5f, 1, 1);
        system.ColorOverLifetime.Keys.AddRange([new GradientKey(0, Color.White), new GradientKey(1, new Color(0, 0, 1, 0))]);
        var halfway = new Particle { StartColor = system.StartColor, Age = 0.5f, Lifetime = 1 };
        // Halfway through its life the gradient gives (0.5, 0.5, 1, 0.5); times the start colour
        // (1, 0.5, 1, 1) that is (0.5, 0.25, 1, 0.5).
        Assert.Equal(new Color(0.5f, 0.25f, 1, 0.5f), system.ColorOf(halfway));
    }
}
