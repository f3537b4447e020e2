/*
 * Looks up the current version of a save by the hash of its name; SaveFileSaveLoader uses it to
 * stamp files on saving and to compare versions on loading.
 */
using Platform.Tables;

namespace Zorv.Data.Master.Tables;

/// <summary>The "SveFileVersion" table, sorted by <see cref="SaveFileVersion.SaveName"/>.</summary>
public sealed class SaveFileVersionTable(SaveFileVersion[] sortedData) : TableBase<SaveFileVersion>(sortedData, static x => x.SaveName)
{
    /// <summary>
    /// The key is HashUtils.Create of the save name, and a name without a row raises a
    /// key-not-found error, which stops the save.
    /// </summary>
    public SaveFileVersion FindBySaveName(long key) => FindUniqueCore(key);

    public bool TryFindBySaveName(long key, out SaveFileVersion? result) => TryFindUniqueCore(key, out result);

    public SaveFileVersion? FindClosestBySaveName(long key, bool selectLower = true) => FindClosestCore(key, selectLower);

    public RangeView<SaveFileVersion> FindRangeBySaveName(long min, long max, bool ascendant = true) => FindRangeCore(min, max, ascendant);

    public void ValidateUnique(ValidationResult resultSet) => ValidateUniqueCore(resultSet, "SaveName");

    public static MetaTable CreateMetaTable() => MetaTable.ForPrimaryKey<SaveFileVersion, SaveFileVersionTable>("SaveName");
}
