/*
 * Checks the helpers that remove, merge and sort rows by key. They give back new results and leave
 * the input array as it was, which lets a caller keep using the old rows.
 */
namespace Platform.Tables.Tests;

public class TableRowsTests
{
    private static readonly Func<Item, long> Key = x => x.Id;

    [Fact]
    public void Remove_drops_known_keys_and_ignores_unknown_ones()
    {
        var rows = Bytes.Items(1, 2, 3);
        // Key 99 matches no row and is passed over without an error.
        Assert.Equal([1L, 3L], TableRows.RemoveKeys(rows, Key, [2, 99]).Select(x => x.Id));
        Assert.Equal([1L, 2L, 3L], TableRows.RemoveKeys(rows, Key, [99]).Select(x => x.Id));
        Assert.Equal([1L, 2L, 3L], rows.Select(x => x.Id));
    }

    [Fact]
    public void Add_or_replace_replaces_by_key_and_inserts_in_key_order()
    {
        var rows = Bytes.Items(1, 3);
        // The new rows come unsorted, and cover a replacement, an insert between two rows and one
        // before the first.
        var result = TableRows.AddOrReplace(rows, Key, [new Item { Id = 3, Name = "new" }, new Item { Id = 2, Name = "two" }, new Item { Id = -1 }]);
        Assert.Equal([-1L, 1L, 2L, 3L], result.Select(x => x.Id));
        Assert.Equal("new", result[3].Name);
        // Rows not replaced are carried over as the same objects, not copied.
        Assert.Same(rows[0], result[1]);
        Assert.Equal("n3", rows[1].Name);
    }

    [Fact]
    public void Sort_is_signed_and_stable()
    {
        Item[] rows = [new() { Id = 5, Name = "a" }, new() { Id = -5 }, new() { Id = 5, Name = "b" }];
        // The row with id -5 has no name and shows as "", so it must come first; "a" before "b"
        // shows that equal keys keep their input order.
        Assert.Equal(["", "a", "b"], TableRows.SortByKey(rows, Key).Select(x => x.Name ?? ""));
    }
}
