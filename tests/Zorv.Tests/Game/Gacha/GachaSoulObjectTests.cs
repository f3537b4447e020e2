/*
 * Checks how a GachaSoulObject picks its effects from rarity and rank-ups, and how a
 * GachaTimeLineObjectReference lays out its souls and shows the cut-in. GachaWorld builds both
 * kinds of object from templates, and Summon supplies entities read through the real repository.
 * Calling Setup applies an entity, and the tests then read the resulting effects, positions and
 * active flags.
 */
using System.Numerics;
using Zorv.Game.Gacha;

namespace Zorv.Tests.Game.Gacha;

public sealed class GachaSoulObjectTests : IDisposable
{
    private readonly GachaWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes equal souls of rarity 1 with pattern 0, so none ranks up; a cutin of 1 means no
    /// cut-in.
    /// </summary>
    private static GachaEffectEntity Summon(int souls, int cutin = 1) =>
        GachaRepository.ReadEntity($"{{\"data\":{{\"rarities\":[{string.Join(",", Enumerable.Repeat(1, souls))}],\"effects\":[1,{cutin},0]}}}}");

    /// <summary>
    /// Rarity 5 with two rank-ups goes from E4 to E2 to E1, skipping the repeated E2. Rarity 3 with
    /// five stops at E0, the lowest. Rarity 1 has nothing below it, so its two rank-ups count as
    /// none, and rarity 9 is held to the last entry.
    /// </summary>
    [Theory]
    // Rarities 3 and 4 share effect object E2: a rank-up starts from the next lower distinct effect.
    [InlineData(5, 2, "E1", "E4", true)]
    [InlineData(5, 1, "E2", "E4", true)]
    [InlineData(5, 0, "E4", "E4", false)]
    [InlineData(4, 1, "E1", "E2", true)]
    [InlineData(3, 5, "E0", "E2", true)]
    [InlineData(1, 2, "E0", "E0", false)]
    [InlineData(9, 0, "E4", "E4", false)]
    public void Rank_ups_walk_down_to_lower_distinct_effects(int rarity, int rankUps, string before, string after, bool hasRankUp)
    {
        var soul = _world.Soul([0, 1, 2, 2, 4]);
        var owner = _world.Reference(1);

        soul.Setup(new GachaSoulEntity(0, rarity) { RankUpCount = rankUps }, owner);

        Assert.Equal((before, after, hasRankUp), (soul.GetSummonEffect()!.Name, soul.AfterSummonEffect!.Name, owner.HasRankUp));
        // Once the flag is set, GetSummonEffect returns the final effect instead of the starting
        // one.
        soul.IsRankUp = true;
        Assert.Equal(after, soul.GetSummonEffect()!.Name);
        Assert.Equal($"R{Math.Min(rarity, 5) - 1}", soul.GetRankUpEffect()!.Name);
    }

    [Fact]
    public void The_first_soul_stands_in_the_centre_and_the_others_share_a_circle_from_the_x_axis()
    {
        var reference = _world.Reference(10);

        reference.Setup(Summon(10));

        Assert.Equal(Vector3.Zero, reference.SoulObjects[0]!.Transform.Position);
        for (var i = 1; i < 10; i++)
        {
            // Nine souls share 360 degrees in steps of 40 at radius 3, the default of
            // GachaWorld.Reference: soul 1 is at (3, 0, 0) and soul 2 at about (2.30, 0, 1.93).
            var angle = (i - 1) * 40 * MathF.PI / 180;
            var position = reference.SoulObjects[i]!.Transform.Position;
            Assert.True(Vector3.Distance(new Vector3(3 * MathF.Cos(angle), 0, 3 * MathF.Sin(angle)), position) < 1e-4f, $"soul {i} at {position}");
            Assert.True(reference.SoulObjects[i]!.EngineObject.ActiveSelf);
        }

        // A second Setup with fewer souls must also hide the nine left over from the first.
        reference.Setup(Summon(1));
        Assert.Equal(Vector3.Zero, reference.SoulObjects[0]!.Transform.Position);
        Assert.All(reference.SoulObjects.Skip(1), s => Assert.False(s!.EngineObject.ActiveSelf));
    }

    [Fact]
    public void Souls_beyond_the_authored_objects_are_left_out_with_a_warning()
    {
        var reference = _world.Reference(2);

        reference.Setup(Summon(4));

        Assert.All(reference.SoulObjects, s => Assert.True(s!.EngineObject.ActiveSelf));
        Assert.Contains(_world.Log, e => e.Type == Platform.Engine.Logging.LogType.Warning && e.Message.Contains("4 souls", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_cut_in_shows_only_for_a_summon_that_has_one(int cutin, bool shown)
    {
        var reference = _world.Reference(1);

        reference.Setup(Summon(1, cutin));

        Assert.Equal(shown, reference.ShowCutin);
        // CutIn is the object the template refers to as h2mdPlayerParent, so the flag and the
        // object's visibility must agree.
        Assert.Equal(shown, reference.EngineObject.Transform.Find("CutIn")!.EngineObject.ActiveSelf);
    }
}
