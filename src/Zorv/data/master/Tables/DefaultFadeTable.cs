/*
 * Wraps DefaultFade rows, supplied in ascending Id order, in typed queries that the shared table
 * base carries out using the Id selector given in the class header.
 */
using Platform.Tables;

namespace Zorv.Data.Master.Tables;

/// <summary>The "DefaultFade" table, sorted by <see cref="DefaultFade.Id"/>.</summary>
public sealed class DefaultFadeTable(DefaultFade[] sortedData) : TableBase<DefaultFade>(sortedData, static x => x.Id)
{
    /// <summary>
    /// Raises a key-not-found error for an absent Id; use TryFindById where a missing row is
    /// normal.
    /// </summary>
    public DefaultFade FindById(long key) => FindUniqueCore(key);

    public bool TryFindById(long key, out DefaultFade? result) => TryFindUniqueCore(key, out result);

    public DefaultFade? FindClosestById(long key, bool selectLower = true) => FindClosestCore(key, selectLower);

    public RangeView<DefaultFade> FindRangeById(long min, long max, bool ascendant = true) => FindRangeCore(min, max, ascendant);

    public void ValidateUnique(ValidationResult resultSet) => ValidateUniqueCore(resultSet, "Id");

    public static MetaTable CreateMetaTable() => MetaTable.ForPrimaryKey<DefaultFade, DefaultFadeTable>("Id");
}
