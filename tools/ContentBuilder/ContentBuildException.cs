namespace ContentBuilder;

/// <summary>Content that cannot be built; the message names the step and the source.</summary>
public sealed class ContentBuildException(string message, Exception? inner = null) : Exception(message, inner);
