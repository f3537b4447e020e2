/*
 * Checks the binary table format from both ends: the bytes the builder writes, and what the reader
 * accepts or refuses. A binary is a MessagePack map from table name to offset and length, followed
 * by the table blobs, with offsets counted from the end of that map. Header and Concat assemble
 * such binaries by hand, so the reader is tested apart from the builder. For binaries that come
 * from the builder, BlobLength and ExtHeaderLength find the compressed block, and AllMessages
 * searches wrapped exceptions for the real cause.
 */
using MessagePack;
using MessagePack.Resolvers;

namespace Platform.Tables.Tests;

public class DatabaseTests
{
    // {Id: 1, Name: "a"} as a map, written by hand.
    private static readonly byte[] OneItem = Bytes.Hex("91 82 a2 49 64 01 a4 4e 61 6d 65 a1 61");

    /// <summary>
    /// Each value is the hex of an already encoded offset and length pair, so tests can write odd
    /// or broken ones. The count and name length are packed into one byte each, which limits this
    /// helper to 15 entries and to ASCII names of at most 31 characters.
    /// </summary>
    private static byte[] Header(params (string Name, string Value)[] entries)
    {
        var bytes = new List<byte> { (byte)(0x80 | entries.Length) };
        foreach (var (name, value) in entries)
        {
            bytes.Add((byte)(0xa0 | name.Length));
            bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(name));
            bytes.AddRange(Bytes.Hex(value));
        }
        return bytes.ToArray();
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    [Fact]
    public void Builder_writes_header_with_fixed_int32_and_offsets_from_its_end()
    {
        // The ids go in as 2, 1 and are expected as 1, 2, so the builder sorts by key. The two
        // items take 27 bytes, hence Other starts at offset 27, and its empty array is the single
        // byte 90.
        var bytes = new ItemBuilder().Append(Bytes.Items(2, 1)).Append(Array.Empty<Other>()).Build();
        var items = Bytes.Hex("92 82 a2 49 64 01 a4 4e 61 6d 65 a2 6e 31 82 a2 49 64 02 a4 4e 61 6d 65 a2 6e 32");
        var expected = Concat(
            Header(("Item", $"92 d2 00 00 00 00 d2 00 00 00 {items.Length:x2}"), ("Other", $"92 d2 00 00 00 {items.Length:x2} d2 00 00 00 01")),
            items, Bytes.Hex("90"));
        Assert.Equal(expected.ToHex(), bytes.ToHex());

        using var stream = new MemoryStream();
        new ItemBuilder().Append(Bytes.Items(2, 1)).Append(Array.Empty<Other>()).WriteToStream(stream);
        Assert.Equal(expected.ToHex(), stream.ToArray().ToHex());
    }

    [Fact]
    public void Null_rows_add_no_table_and_a_second_append_fails()
    {
        // A null row set writes no header entry, leaving an empty map (80), and does not claim the
        // table name, so the append below still works. An empty array differs: it does get an
        // entry.
        var builder = new ItemBuilder().Append((IEnumerable<Item>?)null);
        Assert.Equal("80", builder.Build().ToHex());

        builder.Append(Bytes.Items(1));
        var error = Assert.Throws<InvalidOperationException>(() => builder.Append(Bytes.Items(2)));
        Assert.Equal("TableName is already appended in builder. TableName: Item Type:Platform.Tables.Tests.Item", error.Message);
        // The refused append leaves the builder usable, with only the first rows in it; an earlier
        // Build does not close it either.
        var db = new ItemDatabase(builder.Build());
        Assert.Equal(1, Assert.Single(db.ItemTable.All).Id);
    }

    /// <summary>
    /// Each binary holds the same single item, written in a legal but different way. OneItem is 13
    /// bytes, hence length 0d. Where another table comes first, the item's offset is 1, past the
    /// empty array 90; the record with an extra key is 22 bytes, hence 16.
    /// </summary>
    public static TheoryData<string, byte[]> Tolerated => new()
    {
        { "fixint header values", Concat(Header(("Item", "92 00 0d")), OneItem) },
        { "uint8 and int16 forms", Concat(Header(("Item", "92 cc 00 d1 00 0d")), OneItem) },
        { "trailing bytes", Concat(Header(("Item", "92 00 0d")), OneItem, Bytes.Hex("ff ff c1")) },
        { "unknown header names", Concat(Header(("Zzz", "92 00 01"), ("Item", "92 00 0d")), OneItem) },
        { "entries in another order", Concat(Header(("Other", "92 0d 01"), ("Item", "92 00 0d")), OneItem, Bytes.Hex("90")) },
        { "a table after another", Concat(Header(("Item", "92 01 0d")), Bytes.Hex("90"), OneItem) },
        { "an extra record key", Concat(Header(("Item", "92 00 16")), Bytes.Hex("91 83 a2 49 64 01 a7 43 6f 6d 6d 65 6e 74 01 a4 4e 61 6d 65 a1 61")) },
    };

    [Theory]
    [MemberData(nameof(Tolerated))]
    public void Reader_tolerates(string why, byte[] binary)
    {
        var db = new ItemDatabase(binary);
        var item = Assert.Single(db.ItemTable.All);
        Assert.True(item.Id == 1 && item.Name == "a", why);
        // A table missing from the header reads as an empty array, not null, just like one stored
        // empty.
        Assert.Empty(db.Others);
    }

    /// <summary>
    /// The third value is text expected somewhere in the exception chain; null means only the
    /// exception type is checked. The slice case asks for offset 1 plus 13 bytes out of 13. The two
    /// size cases hold 2 compressed bytes that declare 2,147,483,647 and 4,096 bytes of output. Row
    /// numbers in messages count from 0, so the second row is row 1.
    /// </summary>
    public static TheoryData<string, byte[], string?> Broken => new()
    {
        { "nil header value", Concat(Header(("Item", "c0")), OneItem), "Data is Nil, ValueTuple can not be null." },
        { "three-element header value", Concat(Header(("Item", "93 00 0d 00")), OneItem), "Invalid ValueTuple count" },
        { "slice past the end", Concat(Header(("Item", "92 01 0d")), OneItem), null },
        { "negative offset", Concat(Header(("Item", "92 ff 0d")), OneItem), null },
        { "header int over int32", Concat(Header(("Item", "92 ce 80 00 00 00 0d")), OneItem), null },
        { "not a map", Bytes.Hex("91 00"), null },
        { "blob is not an array", Concat(Header(("Item", "92 00 01")), Bytes.Hex("a1")), null },
        { "declared size over the cap", Concat(Header(("Item", "92 00 0a")), Bytes.Hex("c7 07 63 d2 7f ff ff ff 00 00")), "exceeds the configured maximum" },
        { "more declared than the block can expand to", Concat(Header(("Item", "92 00 0a")), Bytes.Hex("c7 07 63 d2 00 00 10 00 00 00")), "more than its 2 compressed bytes can hold" },
        { "a nil row", Concat(Header(("Item", "92 00 0e")), Bytes.Hex("92 82 a2 49 64 01 a4 4e 61 6d 65 a1 61 c0")), "Row 1 of table Item is nil." },
    };

    [Fact]
    public void Reader_refuses_more_rows_than_the_cap_before_making_them()
    {
        // One row over the cap. Each empty map is a single byte and they compress well, so the
        // blob stays small while its row count is too large.
        var rows = Enumerable.Range(0, MemoryDatabaseBase.MaxTableRows + 1).Select(_ => new Dictionary<string, int>()).ToArray();
        var blob = MessagePackSerializer.Serialize(rows, MessagePackSerializerOptions.Standard.WithCompression(MessagePackCompression.Lz4Block));
        // The length is written as a full int32 because the blob is too long for the one-byte
        // forms used elsewhere.
        var binary = Concat(Header(("Item", $"92 00 d2 {blob.Length:x8}")), blob);

        var error = Assert.ThrowsAny<MessagePackSerializationException>(() => new ItemDatabase(binary));
        Assert.Contains($"at most {MemoryDatabaseBase.MaxTableRows} are read", AllMessages(error));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Reader_refuses(string why, byte[] binary, string? message)
    {
        // The exception is recorded rather than asserted directly, so a failure can name the case
        // and show what was thrown instead. Derived exception types pass as well.
        var error = Record.Exception(() => new ItemDatabase(binary));
        Assert.True(error is MessagePackSerializationException, $"{why}: {error?.GetType().Name ?? "no error"}");
        if (message is not null) Assert.Contains(message, AllMessages(error!));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Wrong_declared_lz4_length_fails_with_the_lz4_message(int delta)
    {
        // A blob of 64 bytes or more is stored compressed; change its declared length.
        var binary = new ItemBuilder().Append(Bytes.Items(Enumerable.Range(0, 20).Select(i => (long)i).ToArray())).Build();
        var headerLength = binary.Length - BlobLength(binary);
        // Skips the extension header and the d2 marker to reach the four bytes of the declared
        // length. With code c7, for example, that is 3 + 1 = 4 bytes into the blob.
        var lengthAt = headerLength + ExtHeaderLength(binary[headerLength]) + 1;
        Assert.Equal(0xd2, binary[lengthAt - 1]);
        var declared = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(binary.AsSpan(lengthAt));
        // Only the declared length changes, by one either way; the compressed bytes stay intact,
        // so the mismatch alone must cause the failure.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(binary.AsSpan(lengthAt), declared + delta);

        var error = Assert.ThrowsAny<Exception>(() => new ItemDatabase(binary));
        Assert.Contains("LZ4 block is corrupted, or invalid length has been given.", AllMessages(error));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(40, true)]
    public void Large_tables_are_compressed_as_extension_99_and_read_back(int rows, bool compressed)
    {
        // Range(-40, 40) gives -40 to -1, so the ids are negative and already ascending, and can
        // be compared with the table without sorting.
        var ids = Enumerable.Range(-rows, rows).Select(i => (long)i * 1000003).ToArray();
        // The small case swaps in two short ids, which keep the blob under the 64 bytes at which
        // compression starts.
        if (!compressed) ids = [-1, 2];
        var binary = new ItemBuilder().Append(Bytes.Items(ids)).Build();
        var blob = binary.AsSpan(binary.Length - BlobLength(binary));
        // These codes are the extension forms with a 1, 2 or 4 byte length, and the fixed form of
        // 16 bytes. An uncompressed table starts with an array code instead.
        var isExt = blob[0] is 0xc7 or 0xc8 or 0xc9 or 0xd8;
        Assert.Equal(compressed, isExt);
        // The type code is the last byte of the extension header, and hex 63 is 99.
        if (isExt) Assert.Equal(0x63, blob[ExtHeaderLength(blob[0]) - 1]);

        var db = new ItemDatabase(binary);
        Assert.Equal(ids, db.ItemTable.All.Select(x => x.Id));
        Assert.Equal("n" + ids[^1], db.ItemTable.FindById(ids[^1]).Name);
    }

    [Theory]
    [InlineData("same")]
    [InlineData("日本語のテキスト")]
    public void Interning_shares_equal_texts(string text)
    {
        var longText = string.Concat(Enumerable.Repeat(text + "長い", 100));
        // Covers equal short texts, a missing name, equal long texts, and one that only begins
        // like another and so must not be merged with it.
        Item[] rows = [new() { Id = 1, Name = text }, new() { Id = 2, Name = text }, new() { Id = 3 }, new() { Id = 4, Name = longText }, new() { Id = 5, Name = longText }, new() { Id = 6, Name = text + "x" }];
        var binary = new ItemBuilder().Append(rows).Build();

        var interned = new ItemDatabase(binary, internString: true).ItemTable;
        Assert.Equal(text, interned.FindById(1).Name);
        Assert.Same(interned.FindById(1).Name, interned.FindById(2).Name);
        Assert.Null(interned.FindById(3).Name);
        Assert.Equal(longText, interned.FindById(4).Name);
        Assert.Same(interned.FindById(4).Name, interned.FindById(5).Name);
        Assert.Equal(text + "x", interned.FindById(6).Name);

        var plain = new ItemDatabase(binary, internString: false).ItemTable;
        // Without interning, equal names come back as separate strings, which shows that the
        // sharing above is the reader's work and not left over from the source rows.
        Assert.NotSame(plain.FindById(1).Name, plain.FindById(2).Name);
        Assert.Equal(plain.FindById(1).Name, plain.FindById(2).Name);
    }

    [Fact]
    public void Builder_without_resolver_reads_the_default_options_at_append()
    {
        var builder = new DefaultOptionsBuilder();
        builder.Append(Bytes.Items(1));
        Assert.Equal(new ItemBuilder().Append(Bytes.Items(1)).Build().ToHex(), builder.Build().ToHex());
    }

    /// <summary>
    /// Passes a null resolver to the base. The test expects the same bytes as with the fixture
    /// resolver.
    /// </summary>
    private sealed class DefaultOptionsBuilder() : DatabaseBuilderBase(null)
    {
        public void Append(IEnumerable<Item> rows) => AppendCore(rows, x => x.Id);
    }

    // The header of a one-table binary ends where the last header int does: 2 + name + 11.
    private static int BlobLength(byte[] binary)
    {
        // Reads past the map count, the first table's name, the pair's array header and the offset
        // to return the length. It looks at the first entry only, so callers must pass a binary
        // with one table, whose blob is then the tail of the array.
        var reader = new MessagePackReader(binary);
        reader.ReadMapHeader();
        reader.ReadString();
        reader.ReadArrayHeader();
        reader.ReadInt32();
        return reader.ReadInt32();
    }

    /// <summary>
    /// Counts the code byte, the length bytes and the type byte: 1 + 1 + 1 = 3 for c7, 1 + 2 + 1 =
    /// 4 for c8, 1 + 4 + 1 = 6 for c9. Fixed-size forms have no length bytes, hence 2.
    /// </summary>
    private static int ExtHeaderLength(byte code) => code switch { 0xc7 => 3, 0xc8 => 4, 0xc9 => 6, _ => 2 };

    /// <summary>
    /// Joins the messages from the outermost exception inwards, since the serializer may wrap the
    /// error that holds the useful text.
    /// </summary>
    private static string AllMessages(Exception error) => error.InnerException is null ? error.Message : error.Message + " | " + AllMessages(error.InnerException);

    [Fact]
    public void Standard_resolver_is_the_fixture_resolver() => Assert.Same(StandardResolver.Instance, ItemDatabase.Resolver);
}
