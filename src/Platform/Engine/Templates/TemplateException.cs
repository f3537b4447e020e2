namespace Platform.Engine.Templates;

/// <summary>A template could not be read, written or instantiated; the message names the template and the place.</summary>
public sealed class TemplateException(string message, Exception? inner = null) : Exception(message, inner);
