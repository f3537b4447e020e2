using System.Buffers;
using MessagePack;

namespace Platform.Tables;

/// <summary>
/// Writes the binary form that <see cref="MemoryDatabaseBase"/> reads: tables sorted by key, placed back to back
/// in append order, and a header whose offsets count from the end of the header.
/// </summary>
public abstract class DatabaseBuilderBase
{
    private readonly ArrayBufferWriter<byte> _data = new();
    private readonly List<(string Name, int Offset, int Count)> _header = [];
    private readonly MessagePackSerializerOptions? _options;

    /// <param name="resolver">The record resolver; null takes the serializer's default options at each append.</param>
    protected DatabaseBuilderBase(IFormatterResolver? resolver)
    {
        if (resolver is not null)
            _options = MessagePackSerializer.DefaultOptions.WithResolver(resolver).WithCompression(MessagePackCompression.Lz4Block);
    }

    /// <summary>Adds <typeparamref name="T"/>'s table; null rows add nothing. A table can be appended once.</summary>
    protected void AppendCore<T>(IEnumerable<T>? rows, Func<T, long> keySelector)
    {
        var name = TableNameAttribute.Of<T>();
        if (_header.Exists(h => h.Name == name))
            throw new InvalidOperationException("TableName is already appended in builder. TableName: " + name + " Type:" + DataTypeNameAttribute.Of<T>());
        if (rows is null) return;

        var sorted = TableRows.SortByKey(rows, keySelector);
        var offset = _data.WrittenCount;
        var options = _options ?? MessagePackSerializer.DefaultOptions.WithCompression(MessagePackCompression.Lz4Block);
        MessagePackSerializer.Serialize(_data, sorted, options);
        _header.Add((name, offset, _data.WrittenCount - offset));
    }

    /// <summary>The database binary: header, then the data region.</summary>
    public byte[] Build()
    {
        var header = WriteHeader();
        var result = new byte[header.Length + _data.WrittenCount];
        header.CopyTo(result, 0);
        _data.WrittenSpan.CopyTo(result.AsSpan(header.Length));
        return result;
    }

    public void WriteToStream(Stream stream)
    {
        stream.Write(WriteHeader());
        stream.Write(_data.WrittenSpan);
    }

    private byte[] WriteHeader()
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(_header.Count);
        foreach (var (name, offset, count) in _header)
        {
            writer.Write(name);
            writer.WriteArrayHeader(2);
            writer.WriteInt32(offset);
            writer.WriteInt32(count);
        }
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
