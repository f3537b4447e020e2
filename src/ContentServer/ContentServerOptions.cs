namespace ContentServer;

/// <summary>Settings of the embedded content server.</summary>
public sealed class ContentServerOptions
{
    /// <summary>
    /// The served folder: "asset/" (remote catalogs and bundles), "cdn/" (images, sounds) and "pages/"
    /// (static pages), each under the URL path of the same name. Nothing is served without it.
    /// </summary>
    public string? ContentRoot { get; init; }

    /// <summary>The asset version the version API gives; when null, the first line of "asset-version.txt" in the content root, else "1.0.0".</summary>
    public string? AssetVersion { get; init; }

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Failure switches in the option form of <see cref="FailureSwitches.AddFromOption"/>.</summary>
    public string? Failures { get; init; }

    /// <summary>Reads "--server-port=N", "--server-faults=SPEC" and "--asset-version=V" from program arguments; others are ignored.</summary>
    public static ContentServerOptions FromArguments(IEnumerable<string> args, string? contentRoot)
    {
        int port = 0;
        string? faults = null, version = null;
        foreach (var arg in args)
        {
            if (arg.StartsWith("--server-port=", StringComparison.Ordinal))
                port = int.TryParse(arg["--server-port=".Length..], out var p) && p is >= 0 and <= 65535 ? p : throw new FormatException($"'{arg}' has no valid port");
            else if (arg.StartsWith("--server-faults=", StringComparison.Ordinal)) faults = arg["--server-faults=".Length..];
            else if (arg.StartsWith("--asset-version=", StringComparison.Ordinal)) version = arg["--asset-version=".Length..];
        }
        return new ContentServerOptions { ContentRoot = contentRoot, Port = port, Failures = faults, AssetVersion = version };
    }
}
