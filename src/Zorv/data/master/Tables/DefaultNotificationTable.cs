/*
 * Exposes DefaultNotification rows through queries named after their Id key, each forwarded to the
 * shared table base, which relies on the constructor's array being in Id order.
 */
using Platform.Tables;

namespace Zorv.Data.Master.Tables;

/// <summary>The "DefaultNotification" table, sorted by <see cref="DefaultNotification.Id"/>.</summary>
public sealed class DefaultNotificationTable(DefaultNotification[] sortedData) : TableBase<DefaultNotification>(sortedData, static x => x.Id)
{
    public DefaultNotification FindById(long key) => FindUniqueCore(key);

    public bool TryFindById(long key, out DefaultNotification? result) => TryFindUniqueCore(key, out result);

    public DefaultNotification? FindClosestById(long key, bool selectLower = true) => FindClosestCore(key, selectLower);

    public RangeView<DefaultNotification> FindRangeById(long min, long max, bool ascendant = true) => FindRangeCore(min, max, ascendant);

    /// <summary>
    /// Duplicate Ids are reported into the caller's resultSet, so one result can gather the
    /// findings of several tables; construction here does not run this check.
    /// </summary>
    public void ValidateUnique(ValidationResult resultSet) => ValidateUniqueCore(resultSet, "Id");

    public static MetaTable CreateMetaTable() => MetaTable.ForPrimaryKey<DefaultNotification, DefaultNotificationTable>("Id");
}
