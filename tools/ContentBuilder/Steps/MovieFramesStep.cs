using System.Text.Json;

namespace ContentBuilder.Steps;

/// <summary>
/// Movies made of PNG frames: every folder under content/Templates whose name ends in ".h2md" is packed into the
/// movie at that address, its "*.png" frames in ordinal order of their names, at the frame rate its "movie.json"
/// gives (content/Templates/README.md). Remote ones are labelled and bundled like the demo movies.
/// </summary>
public sealed class MovieFramesStep : IFingerprintedStep
{
    public const string SettingsFile = "movie.json";

    public string Name => "movie frames";

    /// <summary>Every file of every frames folder, and the packer.</summary>
    public string InputFingerprint(ContentBuildContext context) =>
        StepCache.HashFiles(Folders(context).SelectMany(f => Directory.GetFiles(f, "*", SearchOption.AllDirectories)).Append(typeof(Platform.Movie.MoviePacker).Assembly.Location));

    public void Build(ContentBuildContext context)
    {
        var folder = Path.Combine(context.ContentRoot, TemplateStep.SourceFolder);
        var movies = Folders(context);
        var packed = movies.AsParallel().AsOrdered().Select(path => (Path: path, Bytes: Pack(path))).ToList();
        foreach (var (path, bytes) in packed)
        {
            var address = Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
            var label = address.Split('/')[0];
            if (ContentBuildContext.TargetOf(address) == ContentTarget.BuiltIn)
                context.AddAsset(ContentTarget.BuiltIn, address, MovieStep.AssetType, "local_movies", bytes);
            else
                context.AddAsset(ContentTarget.Remote, address, MovieStep.AssetType, label.ToLowerInvariant() + "_movies", bytes, [label]);
        }
    }

    private static string[] Folders(ContentBuildContext context)
    {
        var folder = Path.Combine(context.ContentRoot, TemplateStep.SourceFolder);
        return Directory.Exists(folder) ? Directory.GetDirectories(folder, "*.h2md", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray() : [];
    }

    /// <summary>The movie of a frames folder; errors name the folder.</summary>
    public static byte[] Pack(string folder)
    {
        var (numerator, denominator) = ReadFrameRate(Path.Combine(folder, SettingsFile));
        try
        {
            return Platform.Movie.MoviePacker.PackPngDirectory(folder, numerator, denominator);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            throw new ContentBuildException($"{folder}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The frame rate of "movie.json": <c>{ "format": 1, "frameRate": 30 }</c> or <c>[30000, 1001]</c> for a fraction.
    /// </summary>
    private static (int, int) ReadFrameRate(string path)
    {
        if (!File.Exists(path)) throw new ContentBuildException($"{path}: a frames folder needs its movie.json with the frame rate");
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentBuildException($"{path}: must be a JSON object");
            foreach (var member in root.EnumerateObject())
                if (member.Name is not ("format" or "frameRate")) throw new ContentBuildException($"{path}, {member.Name}: unknown key");
            if (root.TryGetProperty("format", out var format) && !(format.ValueKind == JsonValueKind.Number && format.GetDouble() == 1))
                throw new ContentBuildException($"{path}, format: unsupported format {format}; this reader knows format 1");
            if (!root.TryGetProperty("frameRate", out var rate)) throw new ContentBuildException($"{path}, frameRate: is missing");
            var (numerator, denominator) = rate.ValueKind switch
            {
                JsonValueKind.Number when rate.TryGetInt32(out var fps) => (fps, 1),
                JsonValueKind.Array when rate.GetArrayLength() == 2 && rate[0].TryGetInt32(out var n) && rate[1].TryGetInt32(out var d) => (n, d),
                _ => (0, 0),
            };
            return numerator > 0 && denominator > 0
                ? (numerator, denominator)
                : throw new ContentBuildException($"{path}, frameRate: must be a whole number above 0 or [numerator, denominator]");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{path}: not valid JSON: {e.Message}", e);
        }
    }
}
