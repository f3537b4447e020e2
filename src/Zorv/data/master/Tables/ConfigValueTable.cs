/*
 * Gives typed lookups over ConfigValue rows by their long Name key, passing each call to the
 * shared table base, which takes the rows as already sorted by that key.
 */
using Platform.Tables;

namespace Zorv.Data.Master.Tables;

/// <summary>The "Config" table, sorted by <see cref="ConfigValue.Name"/>.</summary>
public sealed class ConfigValueTable(ConfigValue[] sortedData) : TableBase<ConfigValue>(sortedData, static x => x.Name)
{
    public ConfigValue FindByName(long key) => FindUniqueCore(key);

    public bool TryFindByName(long key, out ConfigValue? result) => TryFindUniqueCore(key, out result);

    public ConfigValue? FindClosestByName(long key, bool selectLower = true) => FindClosestCore(key, selectLower);

    public RangeView<ConfigValue> FindRangeByName(long min, long max, bool ascendant = true) => FindRangeCore(min, max, ascendant);

    /// <summary>
    /// The text "Name" repeats the key chosen by the selector in the class header, so a change of
    /// key must change both.
    /// </summary>
    public void ValidateUnique(ValidationResult resultSet) => ValidateUniqueCore(resultSet, "Name");

    public static MetaTable CreateMetaTable() => MetaTable.ForPrimaryKey<ConfigValue, ConfigValueTable>("Name");
}
