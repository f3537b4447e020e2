using MessagePack;
using MessagePack.Formatters;

namespace Platform.Tables;

/// <summary>
/// Reads the record array of one table: at most <see cref="MemoryDatabaseBase.MaxTableRows"/> rows, none of them nil,
/// since every row must have a key. The array header's count is checked before any row is made.
/// </summary>
internal sealed class TableRowsFormatter<T>(string tableName) : IMessagePackFormatter<T[]?>
{
    public T[]? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        var count = reader.ReadArrayHeader();
        if (count > MemoryDatabaseBase.MaxTableRows)
            throw new MessagePackSerializationException($"Table {tableName} has {count} rows; at most {MemoryDatabaseBase.MaxTableRows} are read.");
        var rowFormatter = options.Resolver.GetFormatterWithVerify<T>();
        var rows = new T[count];
        options.Security.DepthStep(ref reader);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (reader.TryReadNil()) throw new MessagePackSerializationException($"Row {i} of table {tableName} is nil.");
                rows[i] = rowFormatter.Deserialize(ref reader, options);
            }
        }
        finally
        {
            reader.Depth--;
        }
        return rows;
    }

    public void Serialize(ref MessagePackWriter writer, T[]? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        var rowFormatter = options.Resolver.GetFormatterWithVerify<T>();
        writer.WriteArrayHeader(value.Length);
        foreach (var row in value) rowFormatter.Serialize(ref writer, row, options);
    }
}
