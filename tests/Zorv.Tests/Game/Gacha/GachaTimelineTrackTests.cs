/*
 * Plays a timeline with a summon clip and a rank-up clip on one soul and checks which effects are
 * visible and how far each particle system has run. The constructor sets up the soul and binds
 * both tracks to it; each test then plays, steps or moves the director. Particle time must follow
 * clip time however the director got there. The last test checks the float comparison in
 * GachaParticleScrubBehaviour.
 */
using Platform.Engine.Objects;
using Platform.Engine.Particles;
using Platform.Engine.Timeline;
using Zorv.Game.Gacha;
using Zorv.Game.Gacha.Timeline;

namespace Zorv.Tests.Game.Gacha;

/// <summary>The summon and rank-up tracks driving a soul of rarity 3 with one rank-up (from E1 to E2).</summary>
public sealed class GachaTimelineTrackTests : IDisposable
{
    private readonly GachaWorld _world = new();
    private readonly GachaSoulObject _soul;
    private readonly TimelineDirector _director;

    public GachaTimelineTrackTests()
    {
        _soul = _world.Soul([0, 1, 2, 3, 4]);
        _soul.Setup(new GachaSoulEntity(0, 3) { RankUpCount = 1 }, _world.Reference(1));
        // The summon clip covers seconds 1 to 4 and the rank-up clip 2 to 3, so the rank-up lies
        // wholly inside the summon. Bindings are matched by track name, so the names here and in
        // SetBinding must stay the same.
        var timeline = TimelineAsset.Parse("""
            { "frameRate": 10, "duration": 5, "tracks": [
                { "type": "GachaSummonEffect", "name": "Summon", "clips": [ { "start": 1, "duration": 3 } ] },
                { "type": "GachaRankUp", "name": "RankUp", "clips": [ { "start": 2, "duration": 1 } ] } ] }
            """, "gacha", TimelineTypeRegistry.Of(_world.World));
        _director = new EngineObject("Director").AddComponent<TimelineDirector>();
        _director.Asset = timeline;
        _director.SetBinding("Summon", _soul.EngineObject);
        _director.SetBinding("RankUp", _soul.EngineObject);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Lists the active children in child order; GachaWorld.Soul places the E effects before the R
    /// ones, hence "E2,R2".
    /// </summary>
    private string Shown() => string.Join(",", _soul.EngineObject.Transform.Children.Where(c => c.EngineObject.ActiveSelf).Select(c => c.EngineObject.Name));

    private ParticleSystem Effect(string name) => GachaWorld.Find(_soul, name);

    [Fact]
    public void The_summon_shows_the_lower_effect_the_rank_up_switches_to_the_final_one_and_back_after()
    {
        _director.Play();
        var shown = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            _world.Step(0.5f);
            shown.Add(Shown());
        }

        // 0.5 .. 4.5 s: summon 1 to 4, rank-up 2 to 3.
        Assert.Equal(["", "E1", "E1", "E2,R2", "E2,R2", "E1", "E1", "", ""], shown);
    }

    [Fact]
    public void An_effect_is_kept_at_the_clip_time_forward_backward_and_after_something_else_moved_it()
    {
        _director.Play();
        // Three half-second frames reach 1.5, which is 0.5 into a clip that starts at 1.
        _world.Step(0.5f, 3);
        var lower = Effect("E1");
        Assert.Equal(0.5, lower.TotalTime, 4);

        _world.Step(0.25f);
        Assert.Equal(0.75, lower.TotalTime, 4);

        _director.Time = 1.25;
        _director.Evaluate();
        Assert.Equal(0.25, lower.TotalTime, 4);

        // Pushes the particles from 0.25 to 2.25 behind the track's back; the next evaluation has
        // to notice and bring them to 0.5.
        lower.Simulate(2f, restart: false);
        _director.Time = 1.5;
        _director.Evaluate();
        Assert.Equal(0.5, lower.TotalTime, 4);

        // A jump over the rank-up is simulated in frame-sized steps to the same time as playing would reach.
        _director.Time = 3.5;
        _director.Evaluate();
        Assert.Equal(2.5, lower.TotalTime, 4);
        Assert.Equal("E1", Shown());
    }

    [Fact]
    public void The_rank_up_effect_follows_its_own_clip_time()
    {
        _director.Play();
        _world.Step(0.5f, 5);

        Assert.Equal(0.5, Effect("R2").TotalTime, 4);
    }

    [Fact]
    public void A_soul_that_does_not_rank_up_keeps_its_effect_through_the_rank_up_clip()
    {
        // Replaces the constructor's setup. Rarity 1 has no lower effect to start from, so neither
        // a switch nor R0 may appear between 2 and 3.
        _soul.Setup(new GachaSoulEntity(0, 1) { RankUpCount = 2 }, _world.Reference(1));
        _director.Play();
        var shown = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            _world.Step(0.5f);
            shown.Add(Shown());
        }

        Assert.Equal(["", "E0", "E0", "E0", "E0", "E0", "E0", "", ""], shown);
    }

    /// <summary>
    /// Near 1 a gap of about 0.0000005 passes and one of 0.00001 does not. The row with 0 and
    /// float.Epsilon needs a tolerance that does not shrink to nothing at zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, float.Epsilon, true)]
    [InlineData(float.MaxValue, 0f, false)]
    public void Particle_times_compare_with_the_engines_tolerance(float a, float b, bool equal) =>
        Assert.Equal(equal, GachaParticleScrubBehaviour.Approximately(a, b));
}
