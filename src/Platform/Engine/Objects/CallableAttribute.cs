namespace Platform.Engine.Objects;

/// <summary>
/// Marks a public component method that data may call by name: button bindings in templates and animation events in
/// clips. It takes no parameter or one <c>string</c>, <c>int</c>, <c>float</c> or <c>bool</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class CallableAttribute : Attribute
{
}
