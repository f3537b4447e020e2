/*
 * Provides the Id lookups for the project database's only table; MemoryDatabase and
 * ImmutableBuilder construct it, the latter passing rows through TableRows first.
 */
using Platform.Tables;

namespace Zorv.Data.Master.Tables;

/// <summary>The "ProjDummy" table, sorted by <see cref="ProjDummy.Id"/>.</summary>
public sealed class ProjDummyTable(ProjDummy[] sortedData) : TableBase<ProjDummy>(sortedData, static x => x.Id)
{
    public ProjDummy FindById(long key) => FindUniqueCore(key);

    public bool TryFindById(long key, out ProjDummy? result) => TryFindUniqueCore(key, out result);

    public ProjDummy? FindClosestById(long key, bool selectLower = true) => FindClosestCore(key, selectLower);

    public RangeView<ProjDummy> FindRangeById(long min, long max, bool ascendant = true) => FindRangeCore(min, max, ascendant);

    /// <summary>
    /// Called by MemoryDatabase.Validate, which passes a fresh result and returns it with whatever
    /// this check recorded.
    /// </summary>
    public void ValidateUnique(ValidationResult resultSet) => ValidateUniqueCore(resultSet, "Id");

    public static MetaTable CreateMetaTable() => MetaTable.ForPrimaryKey<ProjDummy, ProjDummyTable>("Id");
}
