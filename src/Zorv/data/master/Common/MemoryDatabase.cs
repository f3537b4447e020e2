/*
 * Holds the eight common master tables in memory and converts them to and from other forms. An
 * instance comes either from ready-made tables or from a binary, in which case the base
 * constructor's work reaches Init, which extracts each table. From there, ToImmutableBuilder leads
 * to edited copies and ToDatabaseBuilder back to a binary. The table names in the metadata, in
 * GetTable and in MasterDatabaseWriter have to agree, including the spelling "SveFileVersion".
 */
using MessagePack;
using Platform.Tables;
using Zorv.Data.Master.Tables;

namespace Zorv.Data.Master.Common;

/// <summary>The common master database: eight read-only tables, fixed at construction.</summary>
public sealed class MemoryDatabase : MemoryDatabaseBase
{
    /// <summary>
    /// Describes the table types rather than one database's rows, so a single copy serves all
    /// instances. Lazy puts off the work until GetMetaDatabase is first called and by default runs
    /// it once, even when several threads ask together.
    /// </summary>
    private static readonly Lazy<MetaDatabase> Meta = new(() => new MetaDatabase(new Dictionary<string, MetaTable>
    {
        ["Config"] = ConfigValueTable.CreateMetaTable(),
        ["DefaultDialog"] = DefaultDialogTable.CreateMetaTable(),
        ["DefaultFade"] = DefaultFadeTable.CreateMetaTable(),
        ["DefaultLoading"] = DefaultLoadingTable.CreateMetaTable(),
        ["DefaultNotification"] = DefaultNotificationTable.CreateMetaTable(),
        ["DefaultTapEffect"] = DefaultTapEffectTable.CreateMetaTable(),
        ["DialogMessage"] = DialogMessageTable.CreateMetaTable(),
        ["SveFileVersion"] = SaveFileVersionTable.CreateMetaTable(),
    }));

    /// <summary>
    /// The setter is needed because Init, which is not a constructor, assigns the property. The
    /// null initializer does not undo that: C# runs the initializers of a derived class before the
    /// base constructor, so tables set from there survive.
    /// </summary>
    public ConfigValueTable ConfigValueTable { get; private set; } = null!;
    public DefaultDialogTable DefaultDialogTable { get; private set; } = null!;
    public DefaultFadeTable DefaultFadeTable { get; private set; } = null!;
    public DefaultLoadingTable DefaultLoadingTable { get; private set; } = null!;
    public DefaultNotificationTable DefaultNotificationTable { get; private set; } = null!;
    public DefaultTapEffectTable DefaultTapEffectTable { get; private set; } = null!;
    public DialogMessageTable DialogMessageTable { get; private set; } = null!;
    public SaveFileVersionTable SaveFileVersionTable { get; private set; } = null!;

    public MemoryDatabase(
        ConfigValueTable configValueTable,
        DefaultDialogTable defaultDialogTable,
        DefaultFadeTable defaultFadeTable,
        DefaultLoadingTable defaultLoadingTable,
        DefaultNotificationTable defaultNotificationTable,
        DefaultTapEffectTable defaultTapEffectTable,
        DialogMessageTable dialogMessageTable,
        SaveFileVersionTable saveFileVersionTable)
    {
        // Tables are stored by reference and not checked or copied, which lets ImmutableBuilder
        // share unchanged tables between databases.
        ConfigValueTable = configValueTable;
        DefaultDialogTable = defaultDialogTable;
        DefaultFadeTable = defaultFadeTable;
        DefaultLoadingTable = defaultLoadingTable;
        DefaultNotificationTable = defaultNotificationTable;
        DefaultTapEffectTable = defaultTapEffectTable;
        DialogMessageTable = dialogMessageTable;
        SaveFileVersionTable = saveFileVersionTable;
    }

    /// <summary>Opens a decrypted database binary; a table missing from its header is empty.</summary>
    public MemoryDatabase(byte[] databaseBinary, bool internString = true, IFormatterResolver? formatterResolver = null)
        : base(databaseBinary, internString, formatterResolver) { }

    /// <summary>
    /// Fills all eight tables for the constructor that takes a binary, whose own body is empty. It
    /// runs while the object is still under construction, so it should use only its arguments and
    /// not rely on state set later.
    /// </summary>
    protected override void Init(IReadOnlyDictionary<string, (int Offset, int Count)> header, ReadOnlyMemory<byte> dataRegion, MessagePackSerializerOptions options)
    {
        // The record type passed to ExtractTableData selects the table, so it must match the table
        // class being built. The row array goes to the table as extracted, without a sort here.
        ConfigValueTable = new ConfigValueTable(ExtractTableData<ConfigValue>(header, dataRegion, options));
        DefaultDialogTable = new DefaultDialogTable(ExtractTableData<DefaultDialog>(header, dataRegion, options));
        DefaultFadeTable = new DefaultFadeTable(ExtractTableData<DefaultFade>(header, dataRegion, options));
        DefaultLoadingTable = new DefaultLoadingTable(ExtractTableData<DefaultLoading>(header, dataRegion, options));
        DefaultNotificationTable = new DefaultNotificationTable(ExtractTableData<DefaultNotification>(header, dataRegion, options));
        DefaultTapEffectTable = new DefaultTapEffectTable(ExtractTableData<DefaultTapEffect>(header, dataRegion, options));
        DialogMessageTable = new DialogMessageTable(ExtractTableData<DialogMessage>(header, dataRegion, options));
        SaveFileVersionTable = new SaveFileVersionTable(ExtractTableData<SaveFileVersion>(header, dataRegion, options));
    }

    /// <summary>
    /// The builder starts from this instance and never alters it; edits show up only in what its
    /// Build returns.
    /// </summary>
    public ImmutableBuilder ToImmutableBuilder() => new(this);

    public DatabaseBuilder ToDatabaseBuilder() => AppendAll(new DatabaseBuilder());

    /// <summary>
    /// Use this overload when the rows must be written with a particular resolver; the one without
    /// arguments leaves the builder's resolver null.
    /// </summary>
    public DatabaseBuilder ToDatabaseBuilder(IFormatterResolver resolver) => AppendAll(new DatabaseBuilder(resolver));

    /// <summary>Every repeated key of every table.</summary>
    public ValidationResult Validate()
    {
        // One result object passes through all the tables, so the findings of all eight end up
        // together. The caller has to inspect it, since nothing here turns a finding into an
        // exception.
        var result = new ValidationResult();
        ConfigValueTable.ValidateUnique(result);
        DefaultDialogTable.ValidateUnique(result);
        DefaultFadeTable.ValidateUnique(result);
        DefaultLoadingTable.ValidateUnique(result);
        DefaultNotificationTable.ValidateUnique(result);
        DefaultTapEffectTable.ValidateUnique(result);
        DialogMessageTable.ValidateUnique(result);
        SaveFileVersionTable.ValidateUnique(result);
        return result;
    }

    /// <summary>The table stored under that exact header name, or null.</summary>
    public static object? GetTable(MemoryDatabase db, string tableName) => tableName switch
    {
        "Config" => db.ConfigValueTable,
        "DefaultDialog" => db.DefaultDialogTable,
        "DefaultFade" => db.DefaultFadeTable,
        "DefaultLoading" => db.DefaultLoadingTable,
        "DefaultNotification" => db.DefaultNotificationTable,
        "DefaultTapEffect" => db.DefaultTapEffectTable,
        "DialogMessage" => db.DialogMessageTable,
        "SveFileVersion" => db.SaveFileVersionTable,
        _ => null,
    };

    /// <summary>
    /// The first call builds the metadata, and later calls return the same instance.
    /// </summary>
    public static MetaDatabase GetMetaDatabase() => Meta.Value;

    /// <summary>
    /// The argument type of each call selects the Append overload and with it the key member. A
    /// table left out here would be missing from the rewritten binary and would load as empty.
    /// </summary>
    private DatabaseBuilder AppendAll(DatabaseBuilder builder) => builder
        .Append(ConfigValueTable.GetRawDataUnsafe())
        .Append(DefaultDialogTable.GetRawDataUnsafe())
        .Append(DefaultFadeTable.GetRawDataUnsafe())
        .Append(DefaultLoadingTable.GetRawDataUnsafe())
        .Append(DefaultNotificationTable.GetRawDataUnsafe())
        .Append(DefaultTapEffectTable.GetRawDataUnsafe())
        .Append(DialogMessageTable.GetRawDataUnsafe())
        .Append(SaveFileVersionTable.GetRawDataUnsafe());
}
