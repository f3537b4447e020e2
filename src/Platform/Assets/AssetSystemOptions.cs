using System.Diagnostics;

namespace Platform.Assets;

/// <summary>Settings of an <see cref="AssetSystem"/>.</summary>
public sealed class AssetSystemOptions
{
    /// <summary>Folder of downloaded bundles and the last remote catalog; deleted by ClearCache.</summary>
    public required string CacheRoot { get; init; }

    /// <summary>The built-in content folder (with catalog.json) shipped beside the program, if any.</summary>
    public string? BuiltInContentFolder { get; init; }

    /// <summary>Client for catalogs and bundles; one of the system's own when null.</summary>
    public HttpClient? HttpClient { get; init; }

    /// <summary>
    /// Runs what is queued for the main thread and says whether it ran anything. A blocking wait on the
    /// main thread calls it until the operation is done; without it such a wait throws.
    /// </summary>
    public Func<bool>? MainThreadPump { get; init; }

    /// <summary>Receives exceptions thrown by completion callbacks; traced when null.</summary>
    public Action<Exception>? CallbackError { get; init; }

    /// <summary>The per-user data folder for an application's asset cache.</summary>
    public static string DefaultCacheRoot(string applicationName) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), applicationName, "AssetCache");

    internal Action<Exception> CallbackErrorOrTrace => CallbackError ?? (e => Trace.TraceError($"asset callback failed: {e}"));
}
