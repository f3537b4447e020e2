namespace Platform.WebView.Browser;

/// <summary>Finds the chromium executable and the command-line flags it runs with here.</summary>
internal static class BrowserLocator
{
    private const string ExecutableName = "chromium";

    /// <summary>The configured path when given (it must exist), otherwise "chromium" on PATH.</summary>
    public static string Find(string? configuredPath)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            return File.Exists(configuredPath)
                ? Path.GetFullPath(configuredPath)
                : throw new BrowserNotFoundException(
                    $"the web view browser \"{configuredPath}\" (from {WebViewSettings.BrowserPathVariable} or the settings) does not exist");
        }
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, ExecutableName))
            .FirstOrDefault(File.Exists);
        return found ?? throw new BrowserNotFoundException(
            $"the browser web view needs {ExecutableName}, which is not on PATH: install it (Debian package \"chromium\") " +
            $"or set {WebViewSettings.BrowserPathVariable} to its executable");
    }

    /// <summary>Flags for a headless, quiet browser on a closed network; the sandbox is off only for root, who cannot have it.</summary>
    public static string[] Flags()
    {
        var flags = new List<string>
        {
            "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync",
        };
        if (Environment.IsPrivilegedProcess) flags.Add("--no-sandbox");
        return flags.ToArray();
    }
}
