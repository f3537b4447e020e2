using System.Runtime.CompilerServices;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Internal;

namespace Zorv.Data.Formats;

/// <summary>
/// A record as a map keyed by field names. Writes every field in order with its key as a fixstr;
/// reads a map of any size, keys byte-exact, unknown keys skipped, the last occurrence winning.
/// </summary>
public abstract class NameKeyedFormatter<T> : IMessagePackFormatter<T?> where T : class, new()
{
    private readonly RecordField<T>[] _fields;
    private readonly byte[][] _encodedKeys;

    protected NameKeyedFormatter(params RecordField<T>[] fields)
    {
        _fields = fields;
        _encodedKeys = fields.Select(f => CodeGenHelpers.GetEncodedStringBytes(f.Name)).ToArray();
    }

    public void Serialize(ref MessagePackWriter writer, T? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(_fields.Length);
        for (var i = 0; i < _fields.Length; i++)
        {
            writer.WriteRaw(_encodedKeys[i]);
            _fields[i].Write(ref writer, value, options);
        }
    }

    // Tables are read once, at start: tiered compilation would run this loop unoptimised for most of the load.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        var record = new T();
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            var key = CodeGenHelpers.ReadStringSpan(ref reader);
            var field = FindField(key, i);
            if (field is null) reader.Skip();
            else field.Read(ref reader, record, options);
        }
        reader.Depth--;
        return record;
    }

    // Records are as a rule written in field order, so the key at position i is tried first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private RecordField<T>? FindField(ReadOnlySpan<byte> key, int position)
    {
        if (position < _fields.Length && key.SequenceEqual(_fields[position].Utf8Name)) return _fields[position];
        foreach (var field in _fields)
            if (key.SequenceEqual(field.Utf8Name)) return field;
        return null;
    }
}
