/*
 * Looks up DefaultLoading rows by Id, exactly, by nearest key or by range, with the shared table
 * base doing the work on an array that must arrive sorted by Id.
 */
using Platform.Tables;

namespace Zorv.Data.Master.Tables;

/// <summary>The "DefaultLoading" table, sorted by <see cref="DefaultLoading.Id"/>.</summary>
public sealed class DefaultLoadingTable(DefaultLoading[] sortedData) : TableBase<DefaultLoading>(sortedData, static x => x.Id)
{
    public DefaultLoading FindById(long key) => FindUniqueCore(key);

    public bool TryFindById(long key, out DefaultLoading? result) => TryFindUniqueCore(key, out result);

    /// <summary>
    /// The result is nullable, unlike that of FindById, so callers must handle getting no row back.
    /// </summary>
    public DefaultLoading? FindClosestById(long key, bool selectLower = true) => FindClosestCore(key, selectLower);

    public RangeView<DefaultLoading> FindRangeById(long min, long max, bool ascendant = true) => FindRangeCore(min, max, ascendant);

    public void ValidateUnique(ValidationResult resultSet) => ValidateUniqueCore(resultSet, "Id");

    public static MetaTable CreateMetaTable() => MetaTable.ForPrimaryKey<DefaultLoading, DefaultLoadingTable>("Id");
}
