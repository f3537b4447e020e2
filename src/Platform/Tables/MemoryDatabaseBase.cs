using MessagePack;
using MessagePack.Resolvers;

namespace Platform.Tables;

/// <summary>
/// A read-only database opened from its binary form: a header map from table name to (offset, count) into the
/// data region that follows it, then one MessagePack array blob per table, LZ4-block compressed when large.
/// Database files come from outside, so they are read under the untrusted-data security settings.
/// </summary>
public abstract class MemoryDatabaseBase
{
    /// <summary>The largest table a blob may decompress to.</summary>
    public const int MaxDecompressedTableBytes = 256 * 1024 * 1024;

    /// <summary>The most rows one table may hold; a small compressed blob can otherwise ask for millions of records.</summary>
    public const int MaxTableRows = 1 << 20;

    protected MemoryDatabaseBase() { }

    /// <param name="databaseBinary">The whole database binary.</param>
    /// <param name="internString">Whether equal texts of the database share one instance.</param>
    /// <param name="formatterResolver">The record resolver; null takes the resolver of the serializer's default options.</param>
    protected MemoryDatabaseBase(byte[] databaseBinary, bool internString = true, IFormatterResolver? formatterResolver = null)
    {
        ArgumentNullException.ThrowIfNull(databaseBinary);
        var reader = new MessagePackReader(databaseBinary);
        var header = ReadHeader(ref reader);

        var resolver = formatterResolver ?? MessagePackSerializer.DefaultOptions.Resolver;
        if (internString) resolver = new InternStringResolver(resolver);
        var options = MessagePackSerializer.DefaultOptions
            .WithResolver(resolver)
            .WithCompression(MessagePackCompression.Lz4Block)
            .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumDecompressedSize(MaxDecompressedTableBytes));

        Init(header, databaseBinary.AsMemory(checked((int)reader.Consumed)), options);
    }

    /// <summary>Reads every table of the database from the data region.</summary>
    protected abstract void Init(IReadOnlyDictionary<string, (int Offset, int Count)> header, ReadOnlyMemory<byte> dataRegion, MessagePackSerializerOptions options);

    /// <summary>The rows of <typeparamref name="T"/>'s table as stored, or none when the header lacks the table.</summary>
    protected static T[] ExtractTableData<T>(IReadOnlyDictionary<string, (int Offset, int Count)> header, ReadOnlyMemory<byte> dataRegion, MessagePackSerializerOptions options)
    {
        var name = TableNameAttribute.Of<T>();
        if (!header.TryGetValue(name, out var place)) return [];
        if (place.Offset < 0 || place.Count < 0 || place.Offset > dataRegion.Length - place.Count)
            throw new MessagePackSerializationException($"Table {name} lies outside the data region (offset {place.Offset}, count {place.Count}, region {dataRegion.Length} bytes).");
        CheckDeclaredLength(name, dataRegion.Slice(place.Offset, place.Count));
        // The table's own array formatter counts and checks the rows before any is made.
        var tableOptions = options.WithResolver(CompositeResolver.Create([new TableRowsFormatter<T>(name)], [options.Resolver]));
        return MessagePackSerializer.Deserialize<T[]>(dataRegion.Slice(place.Offset, place.Count), tableOptions) ?? [];
    }

    /// <summary>
    /// An LZ4 block expands at most 255 times, so a compressed blob that declares more would only make the reader
    /// allocate for bytes that cannot come.
    /// </summary>
    private static void CheckDeclaredLength(string name, ReadOnlyMemory<byte> blob)
    {
        var reader = new MessagePackReader(blob);
        if (reader.End || reader.NextMessagePackType != MessagePackType.Extension) return;
        int declared;
        ExtensionHeader extension;
        try
        {
            extension = reader.ReadExtensionFormatHeader();
            if (extension.TypeCode != Lz4BlockTypeCode || reader.End || reader.NextCode != MessagePackCode.Int32) return;
            declared = reader.ReadInt32();
        }
        catch (EndOfStreamException)
        {
            return; // Truncated: the reader proper reports it.
        }
        // Past the byte cap the reader proper refuses it in its own words.
        if (declared <= MaxDecompressedTableBytes && declared > MaxLz4Ratio * ((long)extension.Length - 5))
            throw new MessagePackSerializationException($"Table {name} declares {declared} bytes, more than its {extension.Length - 5} compressed bytes can hold.");
    }

    private const sbyte Lz4BlockTypeCode = 99;
    private const long MaxLz4Ratio = 255;

    private static Dictionary<string, (int Offset, int Count)> ReadHeader(ref MessagePackReader reader)
    {
        try
        {
            return ReadHeaderEntries(ref reader);
        }
        catch (Exception error) when (error is not MessagePackSerializationException)
        {
            throw new MessagePackSerializationException("The database header is not valid.", error);
        }
    }

    private static Dictionary<string, (int Offset, int Count)> ReadHeaderEntries(ref MessagePackReader reader)
    {
        var count = reader.ReadMapHeader();
        var header = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString() ?? throw new MessagePackSerializationException("A table name in the header is nil.");
            if (reader.TryReadNil()) throw new MessagePackSerializationException("Data is Nil, ValueTuple can not be null.");
            if (reader.ReadArrayHeader() != 2) throw new MessagePackSerializationException("Invalid ValueTuple count");
            var offset = reader.ReadInt32();
            var length = reader.ReadInt32();
            header[name] = (offset, length);
        }
        return header;
    }
}
