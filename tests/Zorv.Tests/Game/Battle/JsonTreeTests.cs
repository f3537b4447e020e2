/*
 * Checks how JsonTree.Parse turns JSON text into ordered dictionaries, lists, longs, doubles,
 * strings, booleans and null, and that it throws on text it cannot read.
 */
using Zorv.Game.Battle;

namespace Zorv.Tests.Game.Battle;

public sealed class JsonTreeTests
{
    [Fact]
    public void Objects_keep_document_order_and_numbers_split_into_integers_and_doubles()
    {
        var tree = Assert.IsType<OrderedDictionary<string, object?>>(
            JsonTree.Parse("""{"z":1,"a":1.0,"m":[true,null,"s",9007199254740993,1e2],"b":{}}"""));

        Assert.Equal(["z", "a", "m", "b"], tree.Keys);
        Assert.Equal(1L, tree["z"]);
        Assert.Equal(1.0, tree["a"]);
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so this equality fails if
        // integers pass through a double on the way. 1e2 has an exponent and comes back as the
        // double 100.0.
        Assert.Equal([true, null, "s", 9007199254740993L, 100.0], Assert.IsType<List<object?>>(tree["m"]));
        Assert.Empty(Assert.IsType<OrderedDictionary<string, object?>>(tree["b"]));
    }

    [Fact]
    public void A_repeated_member_keeps_its_first_place_and_its_last_value()
    {
        var tree = Assert.IsType<OrderedDictionary<string, object?>>(JsonTree.Parse("""{"a":1,"b":2,"a":3}"""));
        Assert.Equal([new("a", 3L), new("b", 2L)], tree.ToList<KeyValuePair<string, object?>>());
    }

    /// <summary>
    /// 1e999 is well formed but beyond the range of a double, so it must throw and not become
    /// infinity.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,")]
    [InlineData("{'a':1}")]
    [InlineData("1e999")]
    public void Malformed_text_throws(string json) => Assert.ThrowsAny<Exception>(() => JsonTree.Parse(json));
}
