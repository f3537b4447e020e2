/*
 * Checks lookups on a table of sorted rows: exact, closest and range searches, the views they
 * return, and the check for repeated keys. Most tests build a small table through the fixtures and
 * compare ids, while one runs thousands of keys to reach deeper searches. Tables are built from
 * rows already in key order, which the searches rely on.
 */
namespace Platform.Tables.Tests;

public class TableBaseTests
{
    /// <summary>
    /// Shared by several tests, which only read it.
    /// </summary>
    private static readonly ItemTable Tens = new(Bytes.Items(10, 20, 30));

    /// <summary>
    /// An exact match wins whichever side is asked for. With no row on that side the result is null
    /// rather than the nearest row on the other: 5 with the lower side finds nothing, though 10 is
    /// close.
    /// </summary>
    [Theory]
    [InlineData(25, true, 20L)]
    [InlineData(25, false, 30L)]
    [InlineData(20, false, 20L)]
    [InlineData(20, true, 20L)]
    [InlineData(5, true, null)]
    [InlineData(5, false, 10L)]
    [InlineData(35, false, null)]
    [InlineData(35, true, 30L)]
    public void Closest_search_picks_the_side_asked_for(long key, bool selectLower, long? expected) =>
        Assert.Equal(expected, Tens.FindClosestById(key, selectLower)?.Id);

    /// <summary>
    /// Neither bound has to be an existing key: 15 to 30 starts at 20. Bounds in the wrong order,
    /// such as 30 to 10, give an empty view and not an error.
    /// </summary>
    [Theory]
    [InlineData(15, 30, true, new long[] { 20, 30 })]
    [InlineData(15, 30, false, new long[] { 30, 20 })]
    [InlineData(10, 30, true, new long[] { 10, 20, 30 })]
    [InlineData(31, 40, true, new long[0])]
    [InlineData(30, 10, true, new long[0])]
    [InlineData(-100, 9, true, new long[0])]
    [InlineData(20, 20, true, new long[] { 20 })]
    public void Range_covers_min_to_max_inclusive(long min, long max, bool ascendant, long[] expected)
    {
        var view = Tens.FindRangeById(min, max, ascendant);
        Assert.Equal(expected, view.Select(x => x.Id));
        Assert.Equal(expected.Length, view.Count);
        if (expected.Length > 0)
        {
            Assert.Equal(expected[0], view.First.Id);
            Assert.Equal(expected[^1], view.Last.Id);
            // Index, First and Last all follow the view's own direction, so in the descending case
            // index 0 is 30 and the last is 20.
            Assert.Equal(expected[^1], view[expected.Length - 1].Id);
        }
        // For an empty view this asks for index 0, which must throw too.
        Assert.Throws<ArgumentOutOfRangeException>(() => view[expected.Length]);
    }

    [Fact]
    public void Exact_search_finds_every_key_and_misses_between_them_in_large_tables_of_sequential_and_spread_keys()
    {
        // A fixed seed keeps the keys the same from run to run.
        var random = new Random(3);
        // Distinct and Order give the table the unique, ascending keys it needs.
        var spread = Enumerable.Range(0, 5000).Select(_ => random.NextInt64(long.MinValue, long.MaxValue)).Distinct().Order().ToArray();
        foreach (var keys in new[] { Enumerable.Range(0, 4096).Select(i => (long)i * 2).ToArray(), spread })
        {
            var table = new ItemTable(Bytes.Items(keys));
            foreach (var key in keys) Assert.Equal(key, table.FindById(key).Id);
            // Picks keys whose successor is not itself a key, so looking up key + 1 must miss. The
            // first test avoids overflow at the largest long. In the even-number set every
            // successor is a miss.
            foreach (var key in keys.Where(k => k != long.MaxValue && Array.BinarySearch(keys, k + 1) < 0))
                Assert.False(table.TryFindById(key + 1, out _));
        }
    }

    [Fact]
    public void A_repeated_key_finds_the_row_the_binary_search_meets()
    {
        var rows = Bytes.Items(1, 2, 2, 2, 5);
        // The three rows with id 2 start with equal names, so each is renamed by position to show
        // which one was found.
        for (var i = 0; i < rows.Length; i++) rows[i].Name = "row" + i;
        var table = new ItemTable(rows);
        // Over indexes 0 to 4 a binary search tries 2 first and stops there, so the middle
        // duplicate is found and not the first.
        Assert.Equal("row2", table.FindById(2).Name);
        Assert.Equal("row4", table.FindById(5).Name);
    }

    [Fact]
    public void Keys_compare_signed()
    {
        // Uses both ends of the long range. Compared as unsigned, the negative keys would sort
        // after the positive ones and these lookups would fail.
        var table = new ItemTable(Bytes.Items(long.MinValue, -5, 3, long.MaxValue));
        Assert.Equal(-5, table.FindById(-5).Id);
        Assert.Equal(long.MinValue, table.FindById(long.MinValue).Id);
        Assert.Equal(long.MaxValue, table.FindById(long.MaxValue).Id);
        // 0 lies between -5 and 3, so the lower and upper choices must land on different sides of
        // the sign change.
        Assert.Equal(-5, table.FindClosestById(0)!.Id);
        Assert.Equal(3, table.FindClosestById(0, selectLower: false)!.Id);
        Assert.Equal([-5L, 3L], table.FindRangeById(-10, 10).Select(x => x.Id));
    }

    [Fact]
    public void Exact_search_misses_with_the_data_type_and_key()
    {
        var empty = new ItemTable([]);
        // FindById throws on a miss and names the row type and key, whereas TryFindById below
        // returns false and sets its result to null.
        var error = Assert.Throws<KeyNotFoundException>(() => empty.FindById(-42));
        Assert.Equal("DataType: Platform.Tables.Tests.Item, Key: -42", error.Message);
        Assert.False(Tens.TryFindById(15, out var missing));
        Assert.Null(missing);
        Assert.True(Tens.TryFindById(30, out var found));
        Assert.Equal("n30", found!.Name);
    }

    [Fact]
    public void Empty_table_answers_nothing()
    {
        var empty = new ItemTable([]);
        Assert.Equal(0, empty.Count);
        Assert.Null(empty.FindClosestById(1));
        Assert.Null(empty.FindClosestById(1, selectLower: false));
        // Even the widest range must give an empty view without touching a first or last row.
        Assert.Empty(empty.FindRangeById(long.MinValue, long.MaxValue));
        Assert.Empty(empty.All);
        Assert.Empty(empty.AllReverse);
    }

    [Fact]
    public void All_views_run_both_ways()
    {
        Assert.Equal([10L, 20L, 30L], Tens.All.Select(x => x.Id));
        Assert.Equal([30L, 20L, 10L], Tens.AllReverse.Select(x => x.Id));
    }

    [Fact]
    public void Unique_check_reports_each_repeated_key_once()
    {
        var table = new ItemTable(Bytes.Items(3, 7, 7, 9));
        var result = new ValidationResult();
        table.ValidateUnique(result);
        var failure = Assert.Single(result.FailedResults);
        Assert.Equal("Unique failed: Id, value = 7", failure.Message);
        Assert.Equal(typeof(Item), failure.DataType);
        // The reported row is the later of the two equal ones, at index 2, not the one it repeats.
        Assert.Same(table.GetRawDataUnsafe()[2], failure.Data);
        Assert.True(result.IsValidationFailed);
    }

    [Fact]
    public void Unique_check_keeps_the_first_messages_and_counts_the_rest()
    {
        // The first row repeats nothing, so MaxFailures + 11 equal keys make MaxFailures + 10
        // failures. The list stops at the cap while FailureCount goes on counting.
        var table = new ItemTable(Enumerable.Repeat(5L, ValidationResult.MaxFailures + 11).Select(id => new Item { Id = id }).ToArray());
        var result = new ValidationResult();
        table.ValidateUnique(result);
        Assert.Equal(ValidationResult.MaxFailures, result.FailedResults.Count);
        Assert.Equal(ValidationResult.MaxFailures + 10, result.FailureCount);
        Assert.True(result.IsValidationFailed);
    }
}
