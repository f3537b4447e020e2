/*
 * Finds DialogMessage rows by their long Id through the shared table base, which receives the
 * array as given, so sorting by Id is the caller's duty.
 */
using Platform.Tables;

namespace Zorv.Data.Master.Tables;

/// <summary>The "DialogMessage" table, sorted by <see cref="DialogMessage.Id"/>.</summary>
public sealed class DialogMessageTable(DialogMessage[] sortedData) : TableBase<DialogMessage>(sortedData, static x => x.Id)
{
    /// <summary>
    /// An absent Id raises a key-not-found error instead of returning null; TryFindById covers
    /// optional messages.
    /// </summary>
    public DialogMessage FindById(long key) => FindUniqueCore(key);

    public bool TryFindById(long key, out DialogMessage? result) => TryFindUniqueCore(key, out result);

    public DialogMessage? FindClosestById(long key, bool selectLower = true) => FindClosestCore(key, selectLower);

    public RangeView<DialogMessage> FindRangeById(long min, long max, bool ascendant = true) => FindRangeCore(min, max, ascendant);

    public void ValidateUnique(ValidationResult resultSet) => ValidateUniqueCore(resultSet, "Id");

    public static MetaTable CreateMetaTable() => MetaTable.ForPrimaryKey<DialogMessage, DialogMessageTable>("Id");
}
