namespace Zorv.Shell.Bridge;

/// <summary>A web-view request whose packed parameter is not a framed, packed JSON header.</summary>
public sealed class NativeRequestFormatException(string requestName, string reason, Exception? inner = null)
    : FormatException($"web-view request \"{requestName}\": {reason}", inner)
{
    public string RequestName { get; } = requestName;
}
