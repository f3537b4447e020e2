namespace Platform.Tables;

/// <summary>The name under which a record type's table is stored in a database file.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TableNameAttribute(string tableName) : Attribute
{
    public string TableName { get; } = tableName;

    /// <summary>The table name declared on <typeparamref name="T"/>; fails when it declares none.</summary>
    public static string Of<T>() => Cache<T>.Name;

    private static class Cache<T>
    {
        public static readonly string Name =
            (typeof(T).GetCustomAttributes(typeof(TableNameAttribute), false).FirstOrDefault() as TableNameAttribute)?.TableName
            ?? throw new InvalidOperationException($"{typeof(T).FullName} declares no TableName attribute.");
    }
}
