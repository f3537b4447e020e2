namespace ContentBuilder;

/// <summary>Content that cannot be built; the message names the source.</summary>
public sealed class ContentBuildException(string message) : Exception(message);
