using System.Runtime.CompilerServices;
using System.Text;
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
        // Texts up to this many UTF-8 bytes are decoded on the stack and looked up before a string is made.
        private const int StackDecodeBytes = 256;

        private readonly HashSet<string> _pool = new(StringComparer.Ordinal);
        private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _byChars;

        public InterningStringFormatter() => _byChars = _pool.GetAlternateLookup<ReadOnlySpan<char>>();

        public void Serialize(ref MessagePackWriter writer, string? value, MessagePackSerializerOptions options) => writer.Write(value);

        // A text met before costs no allocation: it is decoded into a stack buffer and found by its characters.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public string? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil()) return null;
            string text;
            if (reader.TryReadStringSpan(out var utf8))
            {
                if (utf8.Length <= StackDecodeBytes)
                {
                    Span<char> chars = stackalloc char[StackDecodeBytes];
                    var length = Encoding.UTF8.GetChars(utf8, chars);
                    if (_byChars.TryGetValue(chars[..length], out var known)) return known;
                    var created = new string(chars[..length]);
                    _pool.Add(created);
                    return created;
                }
                text = Encoding.UTF8.GetString(utf8);
            }
            else
            {
                // Split across buffers (the reader left it unread).
                text = reader.ReadString()!;
            }
            if (_pool.TryGetValue(text, out var pooled)) return pooled;
            _pool.Add(text);
            return text;
        }
    }
}
