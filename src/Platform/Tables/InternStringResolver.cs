using System.Runtime.CompilerServices;
using MessagePack;
using MessagePack.Formatters;

namespace Platform.Tables;

/// <summary>
/// Wraps a resolver so that every text read through it comes from one pool: equal texts share one instance.
/// Formatters must read texts through their options' resolver for this to apply. One resolver serves one
/// database, which is read on one thread.
/// </summary>
public sealed class InternStringResolver(IFormatterResolver inner) : IFormatterResolver
{
    private readonly InterningStringFormatter _strings = new();

    public IMessagePackFormatter<T>? GetFormatter<T>() =>
        typeof(T) == typeof(string) ? (IMessagePackFormatter<T>)(object)_strings : inner.GetFormatter<T>();

    private sealed class InterningStringFormatter : IMessagePackFormatter<string?>
    {
        private readonly Dictionary<string, string> _pool = new(StringComparer.Ordinal);

        public void Serialize(ref MessagePackWriter writer, string? value, MessagePackSerializerOptions options) => writer.Write(value);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public string? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            var text = reader.ReadString();
            if (text is null) return null;
            if (_pool.TryGetValue(text, out var pooled)) return pooled;
            _pool.Add(text, text);
            return text;
        }
    }
}
