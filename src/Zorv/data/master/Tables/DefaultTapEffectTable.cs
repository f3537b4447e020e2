/*
 * Serves DefaultTapEffect rows by Id, forwarding single-row and range queries to the shared table
 * base, whose searches depend on the rows being handed over in Id order.
 */
using Platform.Tables;

namespace Zorv.Data.Master.Tables;

/// <summary>The "DefaultTapEffect" table, sorted by <see cref="DefaultTapEffect.Id"/>.</summary>
public sealed class DefaultTapEffectTable(DefaultTapEffect[] sortedData) : TableBase<DefaultTapEffect>(sortedData, static x => x.Id)
{
    public DefaultTapEffect FindById(long key) => FindUniqueCore(key);

    public bool TryFindById(long key, out DefaultTapEffect? result) => TryFindUniqueCore(key, out result);

    public DefaultTapEffect? FindClosestById(long key, bool selectLower = true) => FindClosestCore(key, selectLower);

    public RangeView<DefaultTapEffect> FindRangeById(long min, long max, bool ascendant = true) => FindRangeCore(min, max, ascendant);

    public void ValidateUnique(ValidationResult resultSet) => ValidateUniqueCore(resultSet, "Id");

    /// <summary>
    /// Static, so the table can be described without loading any rows; "Id" must stay in step with
    /// the key selector in the class header.
    /// </summary>
    public static MetaTable CreateMetaTable() => MetaTable.ForPrimaryKey<DefaultTapEffect, DefaultTapEffectTable>("Id");
}
