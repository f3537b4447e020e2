namespace Zorv.Desktop.Host;

/// <summary>One call across the host bridge: to the host (<c>receiveFromUnity</c>) or from it (the two entry points).</summary>
/// <param name="Frame">The frame during which the call was made; between frames, the number of frames run so far.</param>
/// <param name="Method">For calls from the host: "receiveFromNative" or "receiveFromNativeWebView"; null for calls to the host.</param>
public sealed record HostCall(int Frame, string? Method, string Name, string Parameter)
{
    public bool ToHost => Method is null;

    public override string ToString() => ToHost ? $"{Frame} → {Name}({Parameter})" : $"{Frame} ← {Method}({Name})";
}
