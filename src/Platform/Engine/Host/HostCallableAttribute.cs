namespace Platform.Engine.Host;

/// <summary>Marks a component method <c>void Name(string parameter)</c> that host messages may call by name.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class HostCallableAttribute : Attribute
{
}
