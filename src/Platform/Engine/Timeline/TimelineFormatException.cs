namespace Platform.Engine.Timeline;

/// <summary>A timeline document that cannot be read: bad JSON, an unregistered type, an unknown key or a bad value.</summary>
public sealed class TimelineFormatException(string message, Exception? inner = null) : Exception(message, inner);
