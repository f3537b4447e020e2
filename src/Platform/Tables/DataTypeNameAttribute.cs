namespace Platform.Tables;

/// <summary>The name under which a record type appears in the tables' error texts, when it is not the type's own full name.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DataTypeNameAttribute(string fullName) : Attribute
{
    public string FullName { get; } = fullName;

    /// <summary>The declared name of <typeparamref name="T"/>, else its full name.</summary>
    public static string Of<T>() => Cache<T>.Name;

    private static class Cache<T>
    {
        public static readonly string Name =
            (typeof(T).GetCustomAttributes(typeof(DataTypeNameAttribute), false).FirstOrDefault() as DataTypeNameAttribute)?.FullName
            ?? typeof(T).FullName!;
    }
}
