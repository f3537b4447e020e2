namespace Zorv.Data.SaveFile;

/// <summary>The authoring form of the "SveFileVersion" table.</summary>
public sealed class SaveFileVersionSettings
{
    public List<SveFileVersionData> SaveFileVersionList { get; set; } = [];

    /// <summary>Takes <paramref name="other"/>'s versions: an equal save name takes its version and keeps its comment; a new name is appended.</summary>
    public void RewriteAndMarge(SaveFileVersionSettings? other)
    {
        if (other is null) return;
        foreach (var entry in other.SaveFileVersionList)
        {
            var mine = SaveFileVersionList.Find(x => string.Equals(x.SaveName, entry.SaveName, StringComparison.Ordinal));
            if (mine is null) SaveFileVersionList.Add(entry);
            else mine.Version = entry.Version;
        }
    }
}

public sealed class SveFileVersionData
{
    public string? SaveName { get; set; }

    public string? Comment { get; set; }

    public int Version { get; set; }
}
