namespace Zorv.Shell.Bridge;

/// <summary>A command text from the host: the name up to the first ":", the parameter after it (null when empty or absent).</summary>
public readonly record struct NativeCommand(string Name, string? Parameter)
{
    public static NativeCommand Parse(string? message)
    {
        message ??= "";
        var colon = message.IndexOf(':');
        if (colon < 0) return new NativeCommand(message, null);
        var parameter = message[(colon + 1)..];
        return new NativeCommand(message[..colon], parameter.Length == 0 ? null : parameter);
    }
}
