/*
 * Drives particle systems with extreme or odd emission settings and counts what comes out.
 * NewSystem gives a silent system with a small cap, each test adds its own rate or bursts, and
 * then Simulate or real frames run it.
 */
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Particles;

namespace Platform.Engine.Tests.Particles;

/// <summary>Settings from content that ask for more than a frame can make: each step makes at most the room under the cap.</summary>
public sealed class ParticleLimitTests : WorldTest
{
    private const int Cap = 64;

    private static ParticleSystem NewSystem()
    {
        var system = new EngineObject("Fx").AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.MaxParticles = Cap;
        system.RateOverTime = 0;
        return system;
    }

    /// <summary>
    /// Each entry asks for far more than 64 particles in another way: a rate whose product with the
    /// step is beyond the int range, a huge count, or cycles that pile up at or near one moment.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>> Floods => new()
    {
        { "rate over time", s => s.RateOverTime = 1e20f },
        { "burst count", s => s.Bursts.Add(new ParticleBurst { Count = int.MaxValue }) },
        { "burst cycles at one time", s => s.Bursts.Add(new ParticleBurst { Count = 1, Cycles = int.MaxValue, Interval = 0 }) },
        { "burst cycles close together", s => s.Bursts.Add(new ParticleBurst { Count = 2, Cycles = int.MaxValue, Interval = 1e-9f }) },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_flood_fills_the_cap_and_no_more(string why, Action<ParticleSystem> flood)
    {
        var system = NewSystem();
        flood(system);
        system.Simulate(0.5f);
        Assert.True(system.ParticleCount == Cap, why);
    }

    [Fact]
    public void Bursts_far_apart_in_many_cycles_fire_only_where_they_fall()
    {
        var system = NewSystem();
        system.Looping = false;
        system.StartLifetime = new FloatRange(10);
        // The cycles fall at 0.1, 0.3 and 0.5 s, and the next at 0.7 s lies past the 0.55 s
        // simulated, so three bursts of 3 give 9. The lifetime of 10 s keeps them all alive for
        // the count.
        system.Bursts.Add(new ParticleBurst { Time = 0.1f, Count = 3, Cycles = int.MaxValue, Interval = 0.2f });
        system.Simulate(0.55f);
        Assert.Equal(3 * 3, system.ParticleCount);
    }

    [Fact]
    public void A_null_burst_is_passed_over()
    {
        var system = NewSystem();
        system.Bursts.Add(null!);
        system.Bursts.Add(new ParticleBurst { Count = 3 });
        system.Play();
        Frames(3);
        Assert.Equal(3, system.ParticleCount);
        // The count alone would not reveal an exception that was caught and logged during a frame,
        // so the log is checked too.
        Assert.DoesNotContain(Logged, e => e.Type == LogType.Exception);
    }
}
