using System.Runtime.CompilerServices;
using MessagePack;
using MessagePack.Formatters;

namespace Zorv.Data.Formats;

/// <summary>A record as an array whose element i is field i; extra elements are skipped, missing ones leave defaults.</summary>
public abstract class PositionKeyedFormatter<T> : IMessagePackFormatter<T?> where T : class, new()
{
    private readonly RecordField<T>[] _fields;

    protected PositionKeyedFormatter(params RecordField<T>[] fields) => _fields = fields;

    public void Serialize(ref MessagePackWriter writer, T? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteArrayHeader(_fields.Length);
        foreach (var field in _fields) field.Write(ref writer, value, options);
    }

    // Tables are read once, at start: tiered compilation would run this loop unoptimised for most of the load.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        var record = new T();
        var count = reader.ReadArrayHeader();
        for (var i = 0; i < count; i++)
        {
            if (i < _fields.Length) _fields[i].Read(ref reader, record, options);
            else reader.Skip();
        }
        reader.Depth--;
        return record;
    }
}
