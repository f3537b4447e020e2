using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zorv.Desktop.Host;

/// <summary>
/// The host's own downloadable part: the files that the content server lists in <see cref="ManifestPath"/>
/// (<c>{"files":[{"name","size","sha256"}]}</c>), kept in a folder of the host. A file counts as present when its
/// size and SHA-256 match. Names are relative paths of plain segments; any other name fails the whole set, so that
/// a manifest can never reach outside the folder.
/// </summary>
public sealed partial class HostFileSet(HostHttp http, string folder)
{
    public const string ManifestPath = "cdn/Host/files.json";

    private const long BytesPerMegabyte = 1024 * 1024;

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    private readonly string _folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    public string Folder => _folder;

    /// <summary>The size of what is missing, in whole megabytes rounded up (0 when nothing is).</summary>
    public async Task<int> MissingMegabytesAsync()
    {
        var missing = await MissingAsync().ConfigureAwait(false);
        var bytes = missing.Sum(f => f.Size);
        return (int)((bytes + BytesPerMegabyte - 1) / BytesPerMegabyte);
    }

    /// <summary>Downloads every missing file, checks it and only then puts it in place.</summary>
    public async Task DownloadAsync()
    {
        foreach (var file in await MissingAsync().ConfigureAwait(false))
        {
            var bytes = await http.GetBytesAsync(new Uri(http.GameServer, "cdn/Host/" + file.Name)).ConfigureAwait(false);
            if (bytes.Length != file.Size || !Convert.ToHexString(SHA256.HashData(bytes)).Equals(file.Sha256, StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"{file.Name} does not match its size and SHA-256");
            var path = PathOf(file.Name!);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".part";
            await File.WriteAllBytesAsync(temporary, bytes).ConfigureAwait(false);
            File.Move(temporary, path, overwrite: true);
        }
    }

    private async Task<List<Entry>> MissingAsync()
    {
        var bytes = await http.GetBytesAsync(new Uri(http.GameServer, ManifestPath)).ConfigureAwait(false);
        Manifest manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<Manifest>(bytes, JsonOptions) ?? throw new InvalidDataException("the host file list is null");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the host file list does not read: {e.Message}", e);
        }
        var missing = new List<Entry>();
        foreach (var file in manifest.Files ?? [])
        {
            if (file.Name is null || !SafeName().IsMatch(file.Name) || file.Size < 0 || file.Sha256 is not { Length: 64 })
                throw new InvalidDataException($"the host file list has a bad entry \"{file.Name}\"");
            if (!IsPresent(file)) missing.Add(file);
        }
        return missing;
    }

    private bool IsPresent(Entry file)
    {
        var path = PathOf(file.Name!);
        if (!File.Exists(path) || new FileInfo(path).Length != file.Size) return false;
        using var stream = File.OpenRead(path);
        return Convert.ToHexString(SHA256.HashData(stream)).Equals(file.Sha256, StringComparison.OrdinalIgnoreCase);
    }

    private string PathOf(string name)
    {
        var path = Path.GetFullPath(Path.Combine(_folder, name));
        return path.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? path
            : throw new InvalidDataException($"\"{name}\" leaves the host folder");
    }

    [GeneratedRegex(@"^[A-Za-z0-9_\-]+(\.[A-Za-z0-9_\-]+)*(/[A-Za-z0-9_\-]+(\.[A-Za-z0-9_\-]+)*)*\z")]
    private static partial Regex SafeName();

    private sealed class Manifest
    {
        public List<Entry>? Files { get; set; }
    }

    private sealed class Entry
    {
        public string? Name { get; set; }
        public long Size { get; set; }
        public string? Sha256 { get; set; }
    }
}
