namespace Zorv.Core.Storage;

/// <summary>Free space of the storage that holds the application's cache folder.</summary>
public static class StorageUtil
{
    private const long BytesPerMB = 1048576;

    public static long GetEmptySizeByte()
    {
        Directory.CreateDirectory(AppFolders.TemporaryCachePath);
        return new DriveInfo(Path.GetFullPath(AppFolders.TemporaryCachePath)).AvailableFreeSpace;
    }

    public static long GetEmptySizeMB() => ToMB(GetEmptySizeByte());

    public static float GetEmptySizeMBf() => ToMBf(GetEmptySizeByte());

    /// <summary>Whole mebibytes, rounded down.</summary>
    internal static long ToMB(long bytes) => bytes / BytesPerMB;

    internal static float ToMBf(long bytes) => bytes * (1f / BytesPerMB);
}
