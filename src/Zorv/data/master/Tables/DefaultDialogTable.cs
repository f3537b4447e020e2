/*
 * Answers exact, closest and range queries on DefaultDialog rows by Id through the shared table
 * base; whoever constructs it must supply the rows in Id order, since nothing here sorts them.
 */
using Platform.Tables;

namespace Zorv.Data.Master.Tables;

/// <summary>The "DefaultDialog" table, sorted by <see cref="DefaultDialog.Id"/>.</summary>
public sealed class DefaultDialogTable(DefaultDialog[] sortedData) : TableBase<DefaultDialog>(sortedData, static x => x.Id)
{
    public DefaultDialog FindById(long key) => FindUniqueCore(key);

    /// <summary>
    /// Reports an absent key through the return value, so test that before using the nullable
    /// result.
    /// </summary>
    public bool TryFindById(long key, out DefaultDialog? result) => TryFindUniqueCore(key, out result);

    public DefaultDialog? FindClosestById(long key, bool selectLower = true) => FindClosestCore(key, selectLower);

    public RangeView<DefaultDialog> FindRangeById(long min, long max, bool ascendant = true) => FindRangeCore(min, max, ascendant);

    public void ValidateUnique(ValidationResult resultSet) => ValidateUniqueCore(resultSet, "Id");

    public static MetaTable CreateMetaTable() => MetaTable.ForPrimaryKey<DefaultDialog, DefaultDialogTable>("Id");
}
