namespace Zorv.Shell.Net;

/// <summary>A reply text handed to an API's response handler.</summary>
public sealed record TextAsset(string text);
