/*
 * Covers the small helpers for JSON, collections, random numbers and text formatting. The tests
 * are independent of each other, but RandUtil keeps its generator in static state, so a repeatable
 * sequence needs a call to SetSeed first.
 */
using System.Text.Json;
using Zorv.Core.Utils;

namespace Zorv.Tests.Core.Utils;

public class UtilsTests
{
    /// <summary>
    /// Uses public fields instead of properties, so the mapper has to include fields. The initial
    /// value of the last one shows whether a member absent from the JSON keeps its default.
    /// </summary>
    public sealed class Record
    {
        public int count;
        public string? name;
        public List<int>? values;
        public string untouched = "default";
    }

    [Fact]
    public void Json_maps_fields_by_exact_name_and_ignores_unknown_members()
    {
        // "Count" comes after "count", so matching without regard to case would overwrite 3 with
        // 9. The unknown "extra" must not cause an error.
        Assert.True(JsonUtil<Record>.ReadFromString(out var record, """{"count":3,"name":"バトル","values":[1,2],"Count":9,"extra":true}"""));

        Assert.Equal(3, record.count);
        Assert.Equal("バトル", record.name);
        Assert.Equal(new[] { 1, 2 }, record.values);
        Assert.Equal("default", record.untouched);

        Assert.True(JsonUtil<Record>.ReadFromString(out var again, JsonUtil<Record>.ToJsonString(record)));
        Assert.Equal(record.name, again.name);
    }

    /// <summary>
    /// The rows are cut-off text, a null literal and an array where an object is expected. The null
    /// literal is valid JSON that a serializer would usually turn into a null reference, so the
    /// helper must reject it itself. ThrowsAny also accepts types derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void Json_that_does_not_map_is_an_error(string text)
        => Assert.ThrowsAny<JsonException>(() => JsonUtil<Record>.ReadFromString(out _, text));

    [Fact]
    public void Json_files_round_trip()
    {
        // The random part of the name keeps runs that overlap from writing to the same file.
        var path = Path.Combine(Path.GetTempPath(), $"zorv-json-{Guid.NewGuid():N}.json");
        try
        {
            JsonUtil<Record>.WriteToFile(new Record { count = 7 }, path);
            JsonUtil<Record>.ReadFromFile(out var record, path);
            Assert.Equal(7, record.count);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void RemoveAll_removes_the_selected_entries()
    {
        var map = new Dictionary<int, string> { [1] = "a", [2] = "b", [3] = "c" };
        // The predicate chooses what goes, not what stays: keys 1 and 3 match and are removed.
        map.RemoveAll(e => e.Key != 2);
        Assert.Equal(new[] { 2 }, map.Keys);

        map.RemoveAll(_ => true);
        Assert.Empty(map);
    }

    [Fact]
    public void AddCapacityMap_of_a_present_key_fails_and_keeps_the_map()
    {
        var map = CollectionUtil.CreateCapacityMap<long, string>(4);
        CollectionUtil.AddCapacityMap(map, 1L, "first", 4);

        // Adding is not an upsert. The existing key raises an error and its first value survives,
        // so callers have to check for the key before adding.
        Assert.Throws<ArgumentException>(() => CollectionUtil.AddCapacityMap(map, 1L, "second", 4));
        Assert.Equal("first", map[1]);

        var table = CollectionUtil.CreateCapacityHashMap(4);
        CollectionUtil.AddCapacityHashMap(table, 1, "x", 4);
        Assert.Throws<ArgumentException>(() => CollectionUtil.AddCapacityHashMap(table, 1, "y", 4));
    }

    [Fact]
    public void Random_ranges_stay_within_both_ends_and_repeat_for_a_seed()
    {
        RandUtil.SetSeed(42);
        // ToArray draws the numbers right away. A lazy query would run only at the comparison,
        // after the second SetSeed, and both sequences would come from the wrong state.
        var first = Enumerable.Range(0, 1000).Select(_ => RandUtil.GetRange(-2f, 3f)).ToArray();
        RandUtil.SetSeed(42);
        var second = Enumerable.Range(0, 1000).Select(_ => RandUtil.GetRange(-2f, 3f)).ToArray();

        Assert.Equal(first, second);
        // Both ends count as allowed results, so callers must not rely on the upper bound being
        // excluded.
        Assert.All(first, v => Assert.InRange(v, -2f, 3f));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => RandUtil.Get(5f)), v => Assert.InRange(v, 0f, 5f));
    }

    [Fact]
    public void Format_places_the_texts()
        => Assert.Equal("b-a", StringUtil.Format("{1}-{0}", "a", "b"));
}
