namespace Platform.Assets;

/// <summary>The two conventions of the content layout: remote-or-built-in addresses and the remote catalog URL.</summary>
public static class ContentAddresses
{
    /// <summary>The folder of built-in copies of remote content.</summary>
    public const string LocalDirName = "Local";

    /// <summary>
    /// "dir/file" when that address exists (the remote copy wins), else "Local/dir/file" when that exists
    /// (the built-in copy), else null.
    /// </summary>
    public static string? RemoteOrLocal(Func<string, bool> exists, string dirName, string fileName, string localDirName = LocalDirName)
    {
        var remote = $"{dirName}/{fileName}";
        if (exists(remote)) return remote;
        var local = $"{localDirName}/{dirName}/{fileName}";
        return exists(local) ? local : null;
    }

    /// <summary>
    /// "{domain}asset/{platform}/{version}/catalog_{version}.json". The domain is used as given, so it must
    /// end with "/".
    /// </summary>
    public static string RemoteCatalogUrl(string domain, string version, string platform = "Android") =>
        $"{domain}asset/{platform}/{version}/catalog_{version}.json";
}
