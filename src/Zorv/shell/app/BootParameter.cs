using Zorv.Shell.Bridge;

namespace Zorv.Shell.App;

/// <summary>The one state that crosses a reboot: how the next start opens, and the web-view request it carries.</summary>
public sealed class BootParameter
{
    public BootParameter(ZorvApplication.StartKind startKind)
    {
        StartKind = startKind;
    }

    public BootParameter(ZorvApplication.StartKind startKind, bool isNativeAppProcessing)
    {
        StartKind = startKind;
        IsNativeAppProcessing = isNativeAppProcessing;
    }

    public BootParameter(
        ZorvApplication.StartKind startKind,
        NativeRequestCommonHeaderInfo? nativeRequestCommonInfo,
        string? initAppScenePath,
        object? initAppSceneParameter,
        string? command,
        bool isNativeAppProcessing)
    {
        StartKind = startKind;
        NativeRequestCommonInfo = nativeRequestCommonInfo;
        InitAppScenePath = initAppScenePath;
        InitAppSceneParameter = initAppSceneParameter;
        Command = command;
        IsNativeAppProcessing = isNativeAppProcessing;
    }

    public ZorvApplication.StartKind StartKind { get; }

    public NativeRequestCommonHeaderInfo? NativeRequestCommonInfo { get; }

    public string? InitAppScenePath { get; }

    public object? InitAppSceneParameter { get; }

    /// <summary>Carried for the host integration; nothing reads it.</summary>
    public string? Command { get; }

    /// <summary>The native bridge's busy flag when the reboot ran.</summary>
    public bool IsNativeAppProcessing { get; }
}
