namespace Platform.Engine.Host;

/// <summary>A host call of a method on a named object, with its one text parameter.</summary>
public sealed record HostMessage(string ObjectName, string MethodName, string Parameter);
