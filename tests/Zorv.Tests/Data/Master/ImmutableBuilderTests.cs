/*
 * Checks that an immutable builder derives a new master database from an existing one without
 * altering the source. A test takes a builder from ToImmutableBuilder, applies Diff, Remove or
 * ReplaceAll, and then compares the result of Build with the source. Tables that were not touched
 * are expected to be the same instances in both databases, and changed tables come out sorted by
 * signed key.
 */
using Zorv.Data.Master;
using Zorv.Data.Master.Tables;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using ProjectDatabase = Zorv.Data.Master.Project.MemoryDatabase;

namespace Zorv.Tests.Data.Master;

public class ImmutableBuilderTests
{
    /// <summary>
    /// Builds a fresh database per call, so tests share no rows. Rows are listed in ascending key
    /// order, including the negative Name.
    /// </summary>
    private static CommonDatabase Original() => new(
        new ConfigValueTable([new() { Name = -3, Value = "a" }, new() { Name = 4, Value = "b" }]),
        new DefaultDialogTable([new() { Id = 1, Address = "one" }, new() { Id = 2, Address = "two" }]),
        new DefaultFadeTable([]), new DefaultLoadingTable([]), new DefaultNotificationTable([]), new DefaultTapEffectTable([]),
        new DialogMessageTable([]), new SaveFileVersionTable([new() { SaveName = 9, Version = 1 }]));

    /// <summary>
    /// With no edits Build returns the source instance itself, not an equal copy.
    /// </summary>
    [Fact]
    public void Build_without_changes_is_the_same_database()
    {
        var db = Original();
        Assert.Same(db, db.ToImmutableBuilder().Build());
    }

    /// <summary>
    /// Diff inserts or replaces by key: Id 2 exists and is replaced, while Id -7 is new and sorts
    /// to the front, giving -7, 1, 2. The source keeps "two" and its count of 2.
    /// </summary>
    [Fact]
    public void Changes_leave_the_original_and_share_untouched_tables()
    {
        var db = Original();
        var builder = db.ToImmutableBuilder();
        builder.Diff([new DefaultDialog { Id = 2, Address = "TWO" }, new DefaultDialog { Id = -7, Address = "new" }]);
        var changed = builder.Build();

        Assert.Equal([-7L, 1L, 2L], changed.DefaultDialogTable.All.Select(x => x.Id));
        Assert.Equal("TWO", changed.DefaultDialogTable.FindById(2).Address);
        Assert.Equal("two", db.DefaultDialogTable.FindById(2).Address);
        Assert.Equal(2, db.DefaultDialogTable.Count);
        Assert.Same(db.ConfigValueTable, changed.ConfigValueTable);
        Assert.Same(db.SaveFileVersionTable, changed.SaveFileVersionTable);
        Assert.Same(db.DialogMessageTable, changed.DialogMessageTable);
    }

    [Fact]
    public void Remove_ignores_unknown_keys_and_replace_all_empties_one_table()
    {
        var db = Original();
        var builder = db.ToImmutableBuilder();
        builder.RemoveDefaultDialog([99]);
        Assert.Equal([1L, 2L], builder.Build().DefaultDialogTable.All.Select(x => x.Id));
        // The same builder goes on being used after Build. One batch may mix known and unknown
        // keys: 1 is removed and 99 is ignored.
        builder.RemoveDefaultDialog([1, 99]);
        Assert.Equal([2L], builder.Build().DefaultDialogTable.All.Select(x => x.Id));

        // The element type of the list selects the table, so even an empty list has to be typed.
        // Only that table is emptied.
        builder.ReplaceAll(new List<ConfigValue>());
        var changed = builder.Build();
        Assert.Equal(0, changed.ConfigValueTable.Count);
        Assert.Equal(2, db.ConfigValueTable.Count);
        Assert.Equal(1, changed.SaveFileVersionTable.FindBySaveName(9).Version);

        // The rows are given as 5, -5 and come back as -5, 5, so ReplaceAll does not need sorted
        // input.
        builder.ReplaceAll(new List<SaveFileVersion> { new() { SaveName = 5 }, new() { SaveName = -5 } });
        Assert.Equal([-5L, 5L], builder.Build().SaveFileVersionTable.All.Select(x => x.SaveName));
    }

    /// <summary>
    /// Diff adds Id 0 and the removal then drops Id 1, leaving one row, while the source still
    /// finds Id 1.
    /// </summary>
    [Fact]
    public void Project_builder_works_alike()
    {
        var db = new ProjectDatabase(new ProjDummyTable([new() { Id = 1, Value = "a" }]));
        var builder = db.ToImmutableBuilder();
        builder.Diff([new ProjDummy { Id = 0, Value = "z" }]);
        builder.RemoveProjDummy([1]);
        Assert.Equal("z", Assert.Single(builder.Build().ProjDummyTable.All).Value);
        Assert.Equal("a", db.ProjDummyTable.FindById(1).Value);
    }
}
