using ContentServer;

namespace Zorv.Desktop;

/// <summary>
/// Where the desktop program finds its content: the folder beside the program (built-in content and the
/// embedded server's content) and either the embedded content server's options or an outside server's URL.
/// </summary>
public sealed record DesktopSettings(string ProgramFolder, ContentServerOptions Server, Uri? OutsideServer = null, string? DataDirectory = null)
{
    public const string ServerUrlOption = "--server-url=";

    public const string DataDirOption = "--data-dir=";

    /// <summary>The environment variable naming the data folder; the command-line option wins over it.</summary>
    public const string DataDirVariable = "ZORV_DATA_DIR";

    /// <summary>The environment variable naming an outside content server; the command-line option wins over it.</summary>
    public const string ServerUrlVariable = "ZORV_SERVER_URL";

    public const string BuiltInFolder = "BuiltInContent";
    public const string ServerFolder = "ServerContent";

    /// <summary>The options that every run accepts, for the usage texts.</summary>
    public const string Usage =
        "[--server-url=URL | --server-port=N] [--server-faults=PATTERN=RULE[,RULE...][;...]] [--asset-version=V]\n" +
        $"  --server-url=URL  use the content server at URL instead of the embedded one (also {ServerUrlVariable})\n" +
        $"  --data-dir=DIR    keep the save files, the asset cache and the preferences in DIR (also {DataDirVariable})";

    public string BuiltInContentFolder => Path.Combine(ProgramFolder, BuiltInFolder);

    /// <summary>The asset cache: under the data folder when one is set, else the per-user default.</summary>
    public string? AssetCacheFolder => DataDirectory is null ? null : Path.Combine(DataDirectory, "AssetCache");

    /// <summary>The preferences file: under the data folder when one is set.</summary>
    public string? PreferencesFile => DataDirectory is null ? null : Path.Combine(DataDirectory, "prefs.json");

    /// <summary>
    /// Takes the content options out of the program arguments and gives back the rest for the run's own
    /// options.
    /// </summary>
    /// <exception cref="FormatException">A content option has a bad value.</exception>
    public static DesktopSettings FromArguments(IReadOnlyList<string> args, Func<string, string?> getVariable, string programFolder, out string[] remaining)
    {
        var own = args.Where(IsContentOption).ToList();
        remaining = [.. args.Where(a => !IsContentOption(a))];
        var url = own.LastOrDefault(a => a.StartsWith(ServerUrlOption, StringComparison.Ordinal))?[ServerUrlOption.Length..]
            ?? getVariable(ServerUrlVariable);
        var dataDir = own.LastOrDefault(a => a.StartsWith(DataDirOption, StringComparison.Ordinal))?[DataDirOption.Length..]
            ?? getVariable(DataDirVariable);
        if (dataDir is { Length: 0 }) throw new FormatException($"{DataDirOption} needs a folder");
        var server = ContentServerOptions.FromArguments(own, Path.Combine(programFolder, ServerFolder));
        // Checked here, so that a switch that does not parse stops the program before anything starts.
        if (server.Failures is { Length: > 0 } failures) new FailureSwitches().AddFromOption(failures);
        return new DesktopSettings(programFolder, server, string.IsNullOrWhiteSpace(url) ? null : ParseServerUrl(url),
            dataDir is null ? null : Path.GetFullPath(dataDir));
    }

    private static bool IsContentOption(string arg) =>
        arg.StartsWith(ServerUrlOption, StringComparison.Ordinal) || arg.StartsWith("--server-port=", StringComparison.Ordinal) ||
        arg.StartsWith("--server-faults=", StringComparison.Ordinal) || arg.StartsWith("--asset-version=", StringComparison.Ordinal) ||
        arg.StartsWith(DataDirOption, StringComparison.Ordinal);

    private static Uri ParseServerUrl(string text)
    {
        if (!Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Query.Length > 0)
            throw new FormatException($"the content server URL \"{text}\" is not an absolute http(s) URL");
        return uri;
    }
}
