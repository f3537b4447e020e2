using System.Reflection;

namespace Platform.Tables;

/// <summary>A description of a database's tables by table name.</summary>
public sealed class MetaDatabase(IReadOnlyDictionary<string, MetaTable> tables)
{
    public int Count => tables.Count;

    public IEnumerable<MetaTable> GetTableInfos() => tables.Values;

    /// <summary>The table stored under that name, or null.</summary>
    public MetaTable? GetTableInfo(string tableName) => tables.GetValueOrDefault(tableName);
}

/// <summary>A table's record type, table type, properties in field order and indexes.</summary>
public sealed record MetaTable(Type DataType, Type TableType, string TableName, IReadOnlyList<MetaProperty> Properties, IReadOnlyList<MetaIndex> Indexes)
{
    /// <summary>The description of a table whose one index is the unique primary key <paramref name="keyProperty"/>.</summary>
    public static MetaTable ForPrimaryKey<TRecord, TTable>(string keyProperty)
    {
        var properties = typeof(TRecord).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(p => p.MetadataToken)
            .Select(p => new MetaProperty(p))
            .ToArray();
        var key = properties.Single(p => p.Name == keyProperty);
        return new MetaTable(typeof(TRecord), typeof(TTable), TableNameAttribute.Of<TRecord>(), properties,
            [new MetaIndex([key], IsPrimaryIndex: true, IsUnique: true, Comparer<long>.Default)]);
    }
}

public sealed record MetaProperty(PropertyInfo PropertyInfo)
{
    public string Name => PropertyInfo.Name;
}

/// <summary>An index over properties; the primary index is unique and compares keys as signed 64-bit integers.</summary>
public sealed record MetaIndex(IReadOnlyList<MetaProperty> IndexProperties, bool IsPrimaryIndex, bool IsUnique, IComparer<long> Comparer);
