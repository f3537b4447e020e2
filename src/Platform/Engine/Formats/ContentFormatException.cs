namespace Platform.Engine.Formats;

/// <summary>A content document (clip, controller, material, sprite sheet, font) that cannot be read; the message names the document and the field.</summary>
public sealed class ContentFormatException(string message, Exception? inner = null) : Exception(message, inner);
