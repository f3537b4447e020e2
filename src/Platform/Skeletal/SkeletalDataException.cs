namespace Platform.Skeletal;

/// <summary>
/// Malformed skeleton or atlas input. The message always starts with the source name and the location
/// (a JSON path such as <c>bones[2].parent</c> or an atlas line number), so a broken file can be found and fixed.
/// </summary>
public sealed class SkeletalDataException : Exception
{
    public SkeletalDataException(string sourceName, string location, string problem, Exception? inner = null)
        : base($"{sourceName}: {location}: {problem}", inner)
    {
        SourceName = sourceName;
        Location = location;
        Problem = problem;
    }

    /// <summary>File or asset name the input came from.</summary>
    public string SourceName { get; }

    /// <summary>JSON path or "line N" inside the source.</summary>
    public string Location { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }
}
