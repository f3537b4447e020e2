/*
 * Starts from one project database and puts a new MemoryDatabase in its place at each edit, so
 * edits build on one another, the database passed in keeps its own table, and Build returns the
 * latest result.
 */
using Platform.Tables;
using Zorv.Data.Master.Tables;

namespace Zorv.Data.Master.Project;

/// <summary>Makes changed copies of a project database.</summary>
public sealed class ImmutableBuilder(MemoryDatabase memory)
{
    private MemoryDatabase memory = memory;

    public MemoryDatabase Build() => memory;

    /// <summary>
    /// Sorts first because ProjDummyTable takes its rows already in Id order; the current rows are
    /// dropped.
    /// </summary>
    public void ReplaceAll(IList<ProjDummy> data) =>
        memory = new MemoryDatabase(new ProjDummyTable(TableRows.SortByKey(data, static x => x.Id)));

    public void RemoveProjDummy(long[] keys) =>
        memory = new MemoryDatabase(new ProjDummyTable(TableRows.RemoveKeys(memory.ProjDummyTable.GetRawDataUnsafe(), static x => x.Id, keys)));

    public void Diff(ProjDummy[] addOrReplaceData) =>
        memory = new MemoryDatabase(new ProjDummyTable(TableRows.AddOrReplace(memory.ProjDummyTable.GetRawDataUnsafe(), static x => x.Id, addOrReplaceData)));
}
