/*
 * Supplies the small database that the table tests share: two row types, a keyed table over Item,
 * a reader and a builder. ItemBuilder sorts and encodes rows under the names in their TableName
 * attributes, and ItemDatabase decodes them by the same names through the same resolver. The Bytes
 * helpers turn hex into arrays and back and make numbered rows.
 */
using MessagePack;
using MessagePack.Resolvers;

namespace Platform.Tables.Tests;

[TableName("Item")]
[MessagePackObject]
public sealed class Item
{
    /// <summary>
    /// String keys make each row a map of names to values, which is why a record with an unknown
    /// key can still be read.
    /// </summary>
    [Key("Id")] public long Id { get; set; }
    [Key("Name")] public string? Name { get; set; }
}

[TableName("Other")]
[MessagePackObject]
public sealed class Other
{
    [Key("Id")] public long Id { get; set; }
}

/// <summary>
/// The rows must already be in ascending Id order, because the searches depend on it. The base
/// members are protected helpers, opened here under names that tell the key.
/// </summary>
public sealed class ItemTable(Item[] sorted) : TableBase<Item>(sorted, x => x.Id)
{
    public Item FindById(long key) => FindUniqueCore(key);
    public bool TryFindById(long key, out Item? result) => TryFindUniqueCore(key, out result);
    public Item? FindClosestById(long key, bool selectLower = true) => FindClosestCore(key, selectLower);
    public RangeView<Item> FindRangeById(long min, long max, bool ascendant = true) => FindRangeCore(min, max, ascendant);
    public void ValidateUnique(ValidationResult result) => ValidateUniqueCore(result, "Id");
}

public sealed class ItemDatabase : MemoryDatabaseBase
{
    /// <summary>
    /// The null placeholder is set before the base constructor runs, and Init, called during that
    /// constructor, replaces it. The property is therefore filled by the time the caller has the
    /// database.
    /// </summary>
    public ItemTable ItemTable { get; private set; } = null!;
    public Other[] Others { get; private set; } = null!;

    public ItemDatabase(byte[] binary, bool internString = true) : base(binary, internString, Resolver) { }

    public static IFormatterResolver Resolver => StandardResolver.Instance;

    protected override void Init(IReadOnlyDictionary<string, (int Offset, int Count)> header, ReadOnlyMemory<byte> dataRegion, MessagePackSerializerOptions options)
    {
        ItemTable = new ItemTable(ExtractTableData<Item>(header, dataRegion, options));
        Others = ExtractTableData<Other>(header, dataRegion, options);
    }
}

public sealed class ItemBuilder() : DatabaseBuilderBase(ItemDatabase.Resolver)
{
    /// <summary>
    /// Returns the builder so calls can be chained. A bare null would fit both overloads, so a
    /// caller has to cast it to choose the table.
    /// </summary>
    public ItemBuilder Append(IEnumerable<Item>? rows) { AppendCore(rows, x => x.Id); return this; }
    public ItemBuilder Append(IEnumerable<Other>? rows) { AppendCore(rows, x => x.Id); return this; }
}

internal static class Bytes
{
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    public static string ToHex(this byte[] bytes) => Convert.ToHexString(bytes).ToLowerInvariant();

    /// <summary>
    /// Keeps the order given and does not sort. Id 7 gets the name "n7", so a test can tell a row
    /// by either value.
    /// </summary>
    public static Item[] Items(params long[] ids) => ids.Select(id => new Item { Id = id, Name = "n" + id }).ToArray();
}
