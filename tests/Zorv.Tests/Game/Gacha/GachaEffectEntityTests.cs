/*
 * Checks how GachaRepository.ReadEntity turns a summon request's JSON into a GachaEffectEntity,
 * and how it refuses JSON it cannot use. The tests pass in text, built by Payload or written out
 * in the rows, and compare the resulting entity or exception with the expected values. The last
 * test covers GachaDummyRepository, which hands out a ready-made entity without any JSON.
 */
using Zorv.Game.Gacha;

namespace Zorv.Tests.Game.Gacha;

public sealed class GachaEffectEntityTests
{
    /// <summary>
    /// The lists enter the arrays as raw text, so an empty string gives an empty array. The flag is
    /// spelled out because a formatted bool would read True, which is not JSON.
    /// </summary>
    private static string Payload(string rarities, string effects, bool tutorial = false) =>
        $"{{\"next\":\"\",\"data\":{{\"rarities\":[{rarities}],\"effects\":[{effects}],\"isTutorial\":{(tutorial ? "true" : "false")}}}}}";

    /// <summary>
    /// The third effects entry picks the pattern: 5 gives +2 and +1 to the two highest souls, 4
    /// gives +1 to both, 3 gives +2 and 2 gives +1 to the highest alone. A lone soul takes the
    /// first share and the second is dropped; 0, 1 and 6 raise nothing.
    /// </summary>
    [Theory]
    // The highest rarities rank up; equal rarities keep their payload order, and the souls stay in it.
    [InlineData("3,5,5,1", "1,1,5", new[] { 0, 2, 1, 0 })]
    [InlineData("3,5,5,1", "1,1,4", new[] { 0, 1, 1, 0 })]
    [InlineData("3,5,5,1", "1,1,3", new[] { 0, 2, 0, 0 })]
    [InlineData("3,5,5,1", "1,1,2", new[] { 0, 1, 0, 0 })]
    [InlineData("1,2,3", "1,1,5", new[] { 0, 1, 2 })]
    [InlineData("4", "1,1,4", new[] { 1 })]
    [InlineData("4", "1,1,5", new[] { 2 })]
    [InlineData("3,5,5,1", "1,1,1", new[] { 0, 0, 0, 0 })]
    [InlineData("3,5,5,1", "1,1,6", new[] { 0, 0, 0, 0 })]
    [InlineData("", "1,1,0", new int[0])]
    public void Rank_up_patterns_go_to_the_highest_rarities_and_the_souls_stay_in_payload_order(string rarities, string effects, int[] rankUps)
    {
        var entity = GachaRepository.ReadEntity(Payload(rarities, effects));

        Assert.Equal(rankUps, entity.SoulEntities.Select(s => s.RankUpCount));
        Assert.Equal(Enumerable.Range(0, rankUps.Length), entity.SoulEntities.Select(s => s.Index));
        // Without RemoveEmptyEntries the empty list would split into one empty string, on which
        // int.Parse throws.
        Assert.Equal(rarities.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse), entity.SoulEntities.Select(s => s.Rarity));
    }

    /// <summary>
    /// Entry 0 is the stage; entry 1 leaves the cut-in off at 1 and turns it on at 2 and 9.
    /// </summary>
    [Theory]
    [InlineData("7,1,0", false, 7, false)]
    [InlineData("7,2,0", false, 7, true)]
    [InlineData("0,9,0,4", true, 0, true)]
    public void The_stage_the_cut_in_and_the_tutorial_flag_come_from_the_payload(string effects, bool tutorial, int stage, bool cutin)
    {
        var entity = GachaRepository.ReadEntity(Payload("3", effects, tutorial));

        Assert.Equal((stage, cutin, tutorial), (entity.StageId, entity.HasCutin, entity.IsTutorial));
    }

    /// <summary>
    /// A row with an empty reason checks just the prefix and the inner message, since any string
    /// contains the empty one.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"rarities\":[3],\"effects\":[1,1]}}", "\"effects\" needs at least 3 entries, it has 2")]
    [InlineData("{\"data\":{\"rarities\":[],\"effects\":[1,1,2]}}", "rank-up pattern 2 needs a soul")]
    [InlineData("{\"data\":{\"rarities\":[3,0],\"effects\":[1,1,0]}}", "rarity 0 of soul 1 is below 1")]
    [InlineData("{\"data\":{\"effects\":[1,1,0]}}", "\"data\" has no \"rarities\"")]
    [InlineData("{\"data\":{\"rarities\":[3]}}", "\"data\" has no \"effects\"")]
    [InlineData("{\"next\":\"\"}", "the payload has no \"data\"")]
    [InlineData("{\"data\":{\"rarities\":\"3\",\"effects\":[1,1,0]}}", "")]
    [InlineData("{\"data\":", "")]
    [InlineData("null", "holds no GachaEffectJson")]
    [InlineData(null, "the request has no payload")]
    public void A_payload_that_cannot_be_read_or_built_is_refused_with_the_text_and_the_reason(string? json, string reason)
    {
        var error = Assert.Throws<GachaEffectRequestException>(() => GachaRepository.ReadEntity(json));

        Assert.StartsWith($"Error: GAchaEffect could not parse unity command json = {json} error = ", error.Message);
        Assert.Contains(reason, error.Message);
        Assert.Equal(error.InnerException!.Message, error.Message[(error.Message.IndexOf(" error = ", StringComparison.Ordinal) + " error = ".Length)..]);
    }

    [Fact]
    public void The_dummy_serves_a_fresh_one_soul_sample_each_time()
    {
        var dummy = new GachaDummyRepository();
        var first = dummy.GetEntity()!;
        // If the samples shared their souls, this 3 would show up in the second one, which must
        // read 0.
        first.SoulEntities[0].RankUpCount = 3;
        var second = dummy.GetEntity()!;

        Assert.NotSame(first, second);
        Assert.Same(second, dummy.Entity);
        Assert.Equal([(0, 1, 0)], second.SoulEntities.Select(s => (s.Index, s.Rarity, s.RankUpCount)));
        Assert.Equal((1, false, false), (second.StageId, second.HasCutin, second.IsTutorial));
    }
}
