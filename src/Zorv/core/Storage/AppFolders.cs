namespace Zorv.Core.Storage;

/// <summary>
/// Where the desktop build keeps the folders that a phone gives the application: the program's own data
/// and streaming assets beside the executable, the files directory and the cache in per-user folders.
/// </summary>
public static class AppFolders
{
    private const string AppFolderName = "Zorv";

    /// <summary>The application's data folder, without a trailing separator.</summary>
    public static string DataPath => TrimSeparator(AppContext.BaseDirectory);

    public static string StreamingAssetsPath => DataPath + "/StreamingAssets";

    /// <summary>
    /// The per-user folder that holds the files directory and the persistent data; a run may root it elsewhere
    /// (a clean folder for a test or a demo) before anything reads it.
    /// </summary>
    public static string UserDataRoot { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        AppFolderName);

    /// <summary>The files directory of the running application (the phone's activity files directory).</summary>
    public static string FilesPath => Path.Combine(UserDataRoot, "files");

    /// <summary>The engine's persistent data folder: per user, kept across runs; the save files live here.</summary>
    public static string PersistentDataPath => Path.Combine(UserDataRoot, "persistent");

    public static string TemporaryCachePath => Path.Combine(Path.GetTempPath(), AppFolderName);

    private static string TrimSeparator(string path)
        => path.Length > 1 ? path.TrimEnd('/', Path.DirectorySeparatorChar) : path;
}
