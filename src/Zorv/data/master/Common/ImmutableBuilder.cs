/*
 * Edits a common master database by building a new MemoryDatabase for each change and keeping the
 * latest one in a single field. ReplaceAll, the Remove methods and Diff each compute a new row
 * array, wrap it in a new table and pass it to With, which calls Make to combine it with the other
 * current tables. Changes therefore add up in call order, and Build returns the current result.
 */
using Platform.Tables;
using Zorv.Data.Master.Tables;

namespace Zorv.Data.Master.Common;

/// <summary>Makes changed copies of a common database; tables a change does not touch are shared.</summary>
public sealed class ImmutableBuilder(MemoryDatabase memory)
{
    /// <summary>
    /// In this initializer the right-hand name is the constructor parameter; in the methods below,
    /// the same name means this field, which With reassigns.
    /// </summary>
    private MemoryDatabase memory = memory;

    /// <summary>
    /// Can be called at any point and more than once. A database already returned keeps its tables,
    /// because later changes create another instance. With no change made, this is the very
    /// database given to the constructor.
    /// </summary>
    public MemoryDatabase Build() => memory;

    /// <summary>
    /// The given rows may be in any order, so they are sorted by key before the table is built. The
    /// key selector must be the same member that DatabaseBuilder uses for the type.
    /// </summary>
    public void ReplaceAll(IList<ConfigValue> data) => With(new ConfigValueTable(TableRows.SortByKey(data, static x => x.Name)));
    public void ReplaceAll(IList<DefaultDialog> data) => With(new DefaultDialogTable(TableRows.SortByKey(data, static x => x.Id)));
    public void ReplaceAll(IList<DefaultFade> data) => With(new DefaultFadeTable(TableRows.SortByKey(data, static x => x.Id)));
    public void ReplaceAll(IList<DefaultLoading> data) => With(new DefaultLoadingTable(TableRows.SortByKey(data, static x => x.Id)));
    public void ReplaceAll(IList<DefaultNotification> data) => With(new DefaultNotificationTable(TableRows.SortByKey(data, static x => x.Id)));
    public void ReplaceAll(IList<DefaultTapEffect> data) => With(new DefaultTapEffectTable(TableRows.SortByKey(data, static x => x.Id)));
    public void ReplaceAll(IList<DialogMessage> data) => With(new DialogMessageTable(TableRows.SortByKey(data, static x => x.Id)));
    public void ReplaceAll(IList<SaveFileVersion> data) => With(new SaveFileVersionTable(TableRows.SortByKey(data, static x => x.SaveName)));

    /// <summary>
    /// Works on the current table, not the one the builder started with, so keys brought in by an
    /// earlier ReplaceAll or Diff can be removed here.
    /// </summary>
    public void RemoveConfigValue(long[] keys) => With(new ConfigValueTable(Remove(memory.ConfigValueTable, keys)));
    public void RemoveDefaultDialog(long[] keys) => With(new DefaultDialogTable(Remove(memory.DefaultDialogTable, keys)));
    public void RemoveDefaultFade(long[] keys) => With(new DefaultFadeTable(Remove(memory.DefaultFadeTable, keys)));
    public void RemoveDefaultLoading(long[] keys) => With(new DefaultLoadingTable(Remove(memory.DefaultLoadingTable, keys)));
    public void RemoveDefaultNotification(long[] keys) => With(new DefaultNotificationTable(Remove(memory.DefaultNotificationTable, keys)));
    public void RemoveDefaultTapEffect(long[] keys) => With(new DefaultTapEffectTable(Remove(memory.DefaultTapEffectTable, keys)));
    public void RemoveDialogMessage(long[] keys) => With(new DialogMessageTable(Remove(memory.DialogMessageTable, keys)));
    public void RemoveSaveFileVersion(long[] keys) => With(new SaveFileVersionTable(Remove(memory.SaveFileVersionTable, keys)));

    /// <summary>
    /// Rows whose key is already in the current table replace the old row, and the others are
    /// added. Rows that are not mentioned stay, unlike with ReplaceAll.
    /// </summary>
    public void Diff(ConfigValue[] addOrReplaceData) => With(new ConfigValueTable(Merge(memory.ConfigValueTable, addOrReplaceData)));
    public void Diff(DefaultDialog[] addOrReplaceData) => With(new DefaultDialogTable(Merge(memory.DefaultDialogTable, addOrReplaceData)));
    public void Diff(DefaultFade[] addOrReplaceData) => With(new DefaultFadeTable(Merge(memory.DefaultFadeTable, addOrReplaceData)));
    public void Diff(DefaultLoading[] addOrReplaceData) => With(new DefaultLoadingTable(Merge(memory.DefaultLoadingTable, addOrReplaceData)));
    public void Diff(DefaultNotification[] addOrReplaceData) => With(new DefaultNotificationTable(Merge(memory.DefaultNotificationTable, addOrReplaceData)));
    public void Diff(DefaultTapEffect[] addOrReplaceData) => With(new DefaultTapEffectTable(Merge(memory.DefaultTapEffectTable, addOrReplaceData)));
    public void Diff(DialogMessage[] addOrReplaceData) => With(new DialogMessageTable(Merge(memory.DialogMessageTable, addOrReplaceData)));
    public void Diff(SaveFileVersion[] addOrReplaceData) => With(new SaveFileVersionTable(Merge(memory.SaveFileVersionTable, addOrReplaceData)));

    /// <summary>
    /// The key comes from the table's own selector, so one helper serves all record types. The
    /// result goes straight into a table constructor without a sort here, so the row order is left
    /// to TableRows.
    /// </summary>
    private static T[] Remove<T>(TableBase<T> table, long[] keys) where T : class =>
        TableRows.RemoveKeys(table.GetRawDataUnsafe(), table.PrimaryKeySelector, keys);

    private static T[] Merge<T>(TableBase<T> table, T[] addOrReplace) where T : class =>
        TableRows.AddOrReplace(table.GetRawDataUnsafe(), table.PrimaryKeySelector, addOrReplace);

    /// <summary>
    /// The overload is picked by table type, and each must name the matching argument of Make. A
    /// new table needs its own overload, an argument in Make and a fallback there.
    /// </summary>
    private void With(ConfigValueTable t) => memory = Make(config: t);
    private void With(DefaultDialogTable t) => memory = Make(dialog: t);
    private void With(DefaultFadeTable t) => memory = Make(fade: t);
    private void With(DefaultLoadingTable t) => memory = Make(loading: t);
    private void With(DefaultNotificationTable t) => memory = Make(notification: t);
    private void With(DefaultTapEffectTable t) => memory = Make(tapEffect: t);
    private void With(DialogMessageTable t) => memory = Make(message: t);
    private void With(SaveFileVersionTable t) => memory = Make(saveVersion: t);

    /// <summary>
    /// Null means "keep the current table". Make(message: t), for example, takes t for the dialog
    /// messages and the seven other tables from memory. To empty a table, pass a table with no
    /// rows, since null would keep the old one.
    /// </summary>
    private MemoryDatabase Make(
        ConfigValueTable? config = null, DefaultDialogTable? dialog = null, DefaultFadeTable? fade = null, DefaultLoadingTable? loading = null,
        DefaultNotificationTable? notification = null, DefaultTapEffectTable? tapEffect = null, DialogMessageTable? message = null,
        SaveFileVersionTable? saveVersion = null) => new(
        config ?? memory.ConfigValueTable,
        dialog ?? memory.DefaultDialogTable,
        fade ?? memory.DefaultFadeTable,
        loading ?? memory.DefaultLoadingTable,
        notification ?? memory.DefaultNotificationTable,
        tapEffect ?? memory.DefaultTapEffectTable,
        message ?? memory.DialogMessageTable,
        saveVersion ?? memory.SaveFileVersionTable);
}
