using Platform.Assets.Bundles;
using Platform.Assets.Catalog;

namespace ContentBuilder;

/// <summary>What steps see: the content folder, the asset version, and the lists they add to.</summary>
public sealed class ContentBuildContext
{
    private readonly Dictionary<string, byte[]> serverFiles = new(StringComparer.Ordinal);
    private readonly PreviousOutput previous;

    internal ContentBuildContext(string contentRoot, string assetVersion, TextWriter log, PreviousOutput previous)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        AssetVersion = assetVersion;
        Log = log;
        this.previous = previous;
    }

    /// <summary>The full path of the content folder.</summary>
    public string ContentRoot { get; }

    public string AssetVersion { get; }

    public TextWriter Log { get; }

    internal List<ContentAsset> BuiltIn { get; } = [];

    internal List<ContentAsset> Remote { get; } = [];

    internal IReadOnlyDictionary<string, byte[]> ServerFiles => serverFiles;

    internal List<(string Address, string RequiredBy, string Step)> Required { get; } = [];

    internal HashSet<string> SubAddresses { get; } = new(StringComparer.Ordinal);

    internal string CurrentStep { get; set; } = "";

    /// <summary>Adds an asset to the built-in or remote content; its address doubles as its name inside the bundle.</summary>
    public void AddAsset(ContentTarget target, string address, string assetType, string bundle, byte[] bytes, IEnumerable<string>? labels = null)
    {
        if (!SafeNames.IsSafeEntryName(address)) throw new ContentBuildException($"address '{address}' is not a plain relative name");
        if (!SafeNames.IsSafeSegment(bundle)) throw new ContentBuildException($"bundle name '{bundle}' of '{address}' is not a safe name");
        var list = target == ContentTarget.BuiltIn ? BuiltIn : Remote;
        if (list.Any(a => a.Address == address)) throw new ContentBuildException($"address '{address}' is added twice to the {target} content");
        list.Add(new ContentAsset(address, assetType, bundle, bytes, (labels ?? []).ToArray()));
    }

    /// <summary>
    /// Records that <paramref name="requiredBy"/> (a source file, named in the error) refers to an address;
    /// the build fails unless some step adds an asset there, built in or remote.
    /// </summary>
    public void RequireAddress(string address, string requiredBy) => Required.Add((address, requiredBy, CurrentStep));

    /// <summary>Records that "entry[name]" loads (a sprite of a sheet), so that content may refer to it.</summary>
    public void AddSubAddress(string address) => SubAddresses.Add(address);

    /// <summary>Built-in for the "Local/…" and "ZorvCom/…" addresses, remote for the rest.</summary>
    public static ContentTarget TargetOf(string address) =>
        address.StartsWith("Local/", StringComparison.Ordinal) || address.StartsWith("ZorvCom/", StringComparison.Ordinal)
            ? ContentTarget.BuiltIn
            : ContentTarget.Remote;

    /// <summary>
    /// The bytes the last build wrote for the address when <paramref name="unchanged"/> says they still hold
    /// the same content, else <paramref name="fresh"/>'s. For output that differs on every run for the same
    /// input (encryption with a random vector), so that rebuilding unchanged content changes no file.
    /// </summary>
    public byte[] ReusePrevious(ContentTarget target, string address, Func<byte[], bool> unchanged, Func<byte[]> fresh)
    {
        if (previous.TryGet(target, address, out var bytes))
        {
            try
            {
                if (unchanged(bytes)) return bytes;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // An earlier output that no longer reads (another key, another format) is simply rebuilt.
            }
        }
        return fresh();
    }

    /// <summary>Adds a file that the content server serves as it is, under "cdn/" (images, sounds) or "pages/" (static pages).</summary>
    public void AddServerFile(string path, byte[] bytes)
    {
        if (!SafeNames.IsSafeEntryName(path) || !(path.StartsWith("cdn/", StringComparison.Ordinal) || path.StartsWith("pages/", StringComparison.Ordinal)))
            throw new ContentBuildException($"server file '{path}' must be a plain relative path under cdn/ or pages/");
        if (!serverFiles.TryAdd(path, bytes)) throw new ContentBuildException($"server file '{path}' is added twice");
    }

    /// <summary>The full path of a file inside the content folder; refuses paths that leave it.</summary>
    public string SourcePath(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(ContentRoot, relative));
        if (!full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentBuildException($"source '{relative}' is outside the content folder");
        return full;
    }

    /// <summary>The bytes of a source file inside the content folder.</summary>
    public byte[] ReadSource(string relative)
    {
        var path = SourcePath(relative);
        return File.Exists(path) ? File.ReadAllBytes(path) : throw new ContentBuildException($"source '{relative}' does not exist");
    }
}
