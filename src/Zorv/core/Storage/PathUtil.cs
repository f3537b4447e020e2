namespace Zorv.Core.Storage;

/// <summary>Paths and URLs of the application's folders, and file-name rules. The separator is "/".</summary>
public static class PathUtil
{
    public const string StreamingAssetUrlRoot = "file:///android_asset/";

    public static string GetAssetRootPath() => AppFolders.DataPath + "/";

    public static string GetAssetPath(string path) => GetAssetRootPath() + path;

    public static string GetStreamingAssetsPath(string path) => Join(AppFolders.StreamingAssetsPath, path);

    public static string StreamingAssetURLForPath(string path) => Join(StreamingAssetUrlRoot, path);

    /// <summary>The canonical files directory, without a trailing separator.</summary>
    public static string GetSaveRootPath()
    {
        var root = Path.GetFullPath(AppFolders.FilesPath);
        Directory.CreateDirectory(root);
        return root.TrimEnd('/');
    }

    /// <summary>The files directory followed directly by <paramref name="path"/>: the caller supplies the separator.</summary>
    public static string GetSavePath(string path) => GetSaveRootPath() + path;

    public static bool IsFileExist(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    /// <summary>Settings/AppScene.asset gives Settings/AppScene.</summary>
    public static string GetFilePathWithoutExtension(string filePath)
    {
        var directory = Path.GetDirectoryName(filePath);
        var name = Path.GetFileNameWithoutExtension(filePath);
        return string.IsNullOrEmpty(directory) ? name : directory + "/" + name;
    }

    /// <summary>Inserts <paramref name="addEndStr"/> before the extension: Settings/AppScene.asset and Remote give Settings/AppSceneRemote.asset.</summary>
    public static string AddFileNameEndPath(string path, string addEndStr)
        => string.Format("{0}{1}{2}", GetFilePathWithoutExtension(path), addEndStr, Path.GetExtension(path));

    private static string Join(string folder, string path)
    {
        if (Path.IsPathRooted(path)) return path;
        return folder.EndsWith('/') ? folder + path : folder + "/" + path;
    }
}
