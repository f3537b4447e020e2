using System.Reflection;
using Platform.Engine.Objects;

namespace Platform.Engine.Templates;

/// <summary>A field value held by a template, between its JSON form and live objects.</summary>
internal abstract record SerializedValue;

/// <summary>An immutable value (number, text, enum, vector, colour) or null.</summary>
internal sealed record PlainValue(object? Value) : SerializedValue
{
    public static readonly PlainValue Null = new((object?)null);
}

/// <summary>An object, transform or component of the same template, by id.</summary>
internal sealed record TreeReference(int Id) : SerializedValue;

/// <summary>An object outside the captured tree; kept as it is by copies, refused in JSON.</summary>
internal sealed record OutsideReference(ObjectBase Target) : SerializedValue;

/// <summary>An asset, by address (read from JSON) or as the loaded asset (captured from a live object).</summary>
internal sealed record AssetReference(string? Address, object? Asset) : SerializedValue;

internal sealed record ListValue(SerializedValue[] Items) : SerializedValue;

/// <summary>An instance of a plain serializable class or struct, field by field.</summary>
internal sealed record NestedValue(IReadOnlyList<(SerializedField Field, SerializedValue Value)> Fields) : SerializedValue;

internal enum FieldKind
{
    Plain,
    Reference,
    Asset,
    List,
    Nested,
}

/// <summary>A field that templates carry, with the name it has in JSON.</summary>
internal sealed record SerializedField(FieldInfo Field, string Name, FieldKind Kind)
{
    public Type Type => Field.FieldType;
}
