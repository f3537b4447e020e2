/*
 * Holds the project master's one table, taken from a ready-made ProjDummyTable or from a binary
 * whose rows Init extracts during base construction. Edits go through ImmutableBuilder, which
 * produces new databases, and writing goes through DatabaseBuilder, which receives the current
 * rows. The table metadata is shared by all instances and built on first request.
 */
using MessagePack;
using Platform.Tables;
using Zorv.Data.Master.Tables;

namespace Zorv.Data.Master.Project;

/// <summary>The project master database: one read-only table, fixed at construction.</summary>
public sealed class MemoryDatabase : MemoryDatabaseBase
{
    private static readonly Lazy<MetaDatabase> Meta = new(() => new MetaDatabase(new Dictionary<string, MetaTable>
    {
        ["ProjDummy"] = ProjDummyTable.CreateMetaTable(),
    }));

    /// <summary>
    /// The null! initialiser runs before the base constructor, so it does not overwrite the table
    /// that Init assigns during construction.
    /// </summary>
    public ProjDummyTable ProjDummyTable { get; private set; } = null!;

    public MemoryDatabase(ProjDummyTable projDummyTable) => ProjDummyTable = projDummyTable;

    /// <summary>Opens a decrypted database binary; a table missing from its header is empty.</summary>
    public MemoryDatabase(byte[] databaseBinary, bool internString = true, IFormatterResolver? formatterResolver = null)
        : base(databaseBinary, internString, formatterResolver) { }

    protected override void Init(IReadOnlyDictionary<string, (int Offset, int Count)> header, ReadOnlyMemory<byte> dataRegion, MessagePackSerializerOptions options) =>
        ProjDummyTable = new ProjDummyTable(ExtractTableData<ProjDummy>(header, dataRegion, options));

    public ImmutableBuilder ToImmutableBuilder() => new(this);

    /// <summary>
    /// Appends with the serializer's default options, because the resolver used for opening is not
    /// kept here; rows that need a resolver go through the other overload.
    /// </summary>
    public DatabaseBuilder ToDatabaseBuilder() => new DatabaseBuilder().Append(ProjDummyTable.GetRawDataUnsafe());

    public DatabaseBuilder ToDatabaseBuilder(IFormatterResolver resolver) => new DatabaseBuilder(resolver).Append(ProjDummyTable.GetRawDataUnsafe());

    public ValidationResult Validate()
    {
        var result = new ValidationResult();
        ProjDummyTable.ValidateUnique(result);
        return result;
    }

    /// <summary>The table stored under that exact header name, or null.</summary>
    public static object? GetTable(MemoryDatabase db, string tableName) => tableName == "ProjDummy" ? db.ProjDummyTable : null;

    public static MetaDatabase GetMetaDatabase() => Meta.Value;
}
