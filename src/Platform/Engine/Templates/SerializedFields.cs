/*
 * Uses reflection to decide which fields of a type hold template data and sorts them into kinds.
 * Of is the way in for component and nested types: it returns a cached array, which Discover
 * builds on first use by asking KindOf about each candidate field. Capture and instantiation also
 * use the type rules directly for list elements, so a change to a kind here must be matched by the
 * code that captures and rebuilds such values.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Platform.Engine.Objects;

namespace Platform.Engine.Templates;

/// <summary>
/// Which fields of a type templates carry: instance fields that are public and writable or marked
/// <see cref="SerializeFieldAttribute"/>, not <see cref="NonSerializedAttribute"/>, of a supported kind,
/// base classes first. The object bases' own bookkeeping is private and never carried. Fields of other types
/// (delegates, dictionaries, services) are left out.
/// </summary>
internal static partial class SerializedFields
{
    /// <summary>
    /// Callers share the cached array, so it must not be modified. Threads may race to run Discover
    /// for a new type, but GetOrAdd gives them the one stored result.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, SerializedField[]> Cache = new();

    private static readonly HashSet<Type> PlainTypes =
    [
        typeof(string), typeof(decimal), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
        typeof(Color), typeof(Rect),
    ];

    public static SerializedField[] Of(Type type) => Cache.GetOrAdd(type, Discover);

    public static FieldKind? KindOf(Type type, bool inList = false)
    {
        if (type.IsPrimitive || type.IsEnum || PlainTypes.Contains(type)) return FieldKind.Plain;
        if (typeof(ObjectBase).IsAssignableFrom(type)) return FieldKind.Reference;
        // For List<int[]> the inner call sees int[] with inList set and returns null, so the whole
        // field is left out. This test must precede the System namespace test, which would reject
        // List<T> itself.
        if (ElementType(type) is { } element)
            return !inList && KindOf(element, inList: true) is not null and not FieldKind.List ? FieldKind.List : null;
        // Instances are later created without arguments, so a class needs a parameterless
        // constructor, of any visibility; a struct needs none.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract && !type.IsGenericType
            && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null))
            return FieldKind.Nested;
        if (type.IsValueType || type == typeof(object) || typeof(Delegate).IsAssignableFrom(type)) return null;
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return null;
        return FieldKind.Asset;
    }

    /// <summary>The element type of an array or <see cref="List{T}"/>, else null.</summary>
    public static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    private static SerializedField[] Discover(Type type)
    {
        var chain = new List<Type>();
        // Collected from derived to base, then reversed. Each level is read with DeclaredOnly,
        // which also finds private base fields that a query on the derived type would not return.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(ObjectBase); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var fields = new List<SerializedField>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), false)) continue;
                if (KindOf(f.FieldType) is not { } kind) continue;
                fields.Add(new SerializedField(f, JsonName(f.Name), kind));
            }
        }
        return fields.ToArray();
    }

    /// <summary>
    /// The backing field of an auto-property Speed gets the name Speed; a name that does not match
    /// the pattern passes unchanged.
    /// </summary>
    private static string JsonName(string fieldName)
    {
        var backing = BackingField().Match(fieldName);
        return backing.Success ? backing.Groups[1].Value : fieldName;
    }

    [GeneratedRegex("^<(.+)>k__BackingField$")]
    private static partial Regex BackingField();
}
