using System.Runtime.CompilerServices;
using MessagePack;
using MessagePack.Formatters;

namespace Zorv.Data.Formats;

/// <summary>How one field of a record is written and read. Texts and nested values go through the options' resolver, so wrapping resolvers (string interning) apply.</summary>
public sealed class RecordField<T>
{
    public delegate void WriteValue(ref MessagePackWriter writer, T record, MessagePackSerializerOptions options);

    public delegate void ReadValue(ref MessagePackReader reader, T record, MessagePackSerializerOptions options);

    private RecordField(string name, WriteValue write, ReadValue read)
    {
        Name = name;
        Utf8Name = System.Text.Encoding.UTF8.GetBytes(name);
        Write = write;
        Read = read;
    }

    public string Name { get; }

    public byte[] Utf8Name { get; }

    public WriteValue Write { get; }

    public ReadValue Read { get; }

    /// <summary>A 64-bit integer in the shortest form.</summary>
    public static RecordField<T> Int64(string name, Func<T, long> get, Action<T, long> set) =>
        new(name, (ref MessagePackWriter w, T r, MessagePackSerializerOptions _) => w.Write(get(r)),
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (ref MessagePackReader rd, T r, MessagePackSerializerOptions _) => set(r, rd.ReadInt64()));

    /// <summary>A 32-bit integer in the shortest form.</summary>
    public static RecordField<T> Int32(string name, Func<T, int> get, Action<T, int> set) =>
        new(name, (ref MessagePackWriter w, T r, MessagePackSerializerOptions _) => w.Write(get(r)),
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (ref MessagePackReader rd, T r, MessagePackSerializerOptions _) => set(r, rd.ReadInt32()));

    public static RecordField<T> Bool(string name, Func<T, bool> get, Action<T, bool> set) =>
        new(name, (ref MessagePackWriter w, T r, MessagePackSerializerOptions _) => w.Write(get(r)),
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (ref MessagePackReader rd, T r, MessagePackSerializerOptions _) => set(r, rd.ReadBoolean()));

    /// <summary>A float32 (0xca); any number form reads.</summary>
    public static RecordField<T> Single(string name, Func<T, float> get, Action<T, float> set) =>
        new(name, (ref MessagePackWriter w, T r, MessagePackSerializerOptions _) => w.Write(get(r)),
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (ref MessagePackReader rd, T r, MessagePackSerializerOptions _) => set(r, rd.ReadSingle()));

    /// <summary>A text or nested value by the formatter its options' resolver gives; a text, list or record may be nil.</summary>
    public static RecordField<T> Value<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set)
    {
        var formatters = new LastFormatter<TValue>();
        return new(name, (ref MessagePackWriter w, T r, MessagePackSerializerOptions o) => formatters.For(o.Resolver).Serialize(ref w, get(r), o),
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (ref MessagePackReader rd, T r, MessagePackSerializerOptions o) => set(r, formatters.For(o.Resolver).Deserialize(ref rd, o)));
    }

    // Asking a resolver for a formatter is a generic interface call, dearer than the read itself for a short text;
    // a table is read with one resolver, so the last answer is kept. The pair is swapped whole, so threads may share it.
    private sealed class LastFormatter<TValue>
    {
        private Pair? _last;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public IMessagePackFormatter<TValue> For(IFormatterResolver resolver)
        {
            var last = _last;
            if (last is not null && ReferenceEquals(last.Resolver, resolver)) return last.Formatter;
            var formatter = resolver.GetFormatterWithVerify<TValue>();
            _last = new Pair(resolver, formatter);
            return formatter;
        }

        private sealed record Pair(IFormatterResolver Resolver, IMessagePackFormatter<TValue> Formatter);
    }
}
