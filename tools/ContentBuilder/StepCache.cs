using System.Security.Cryptography;
using System.Text.Json;
using Platform.Assets.Bundles;

namespace ContentBuilder;

/// <summary>
/// What each fingerprinted step added in the last build: its fingerprint and its assets (without bytes, which come
/// from <see cref="PreviousOutput"/>). Kept in the built-in folder as ".content-steps.json"; a missing or unreadable
/// record only means the steps run again.
/// </summary>
internal sealed class StepCache
{
    public const string FileName = ".content-steps.json";

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    private Dictionary<string, StepRecord> steps = new(StringComparer.Ordinal);

    public static StepCache Read(string builtInFolder)
    {
        var cache = new StepCache();
        var path = Path.Combine(builtInFolder, FileName);
        try
        {
            if (File.Exists(path)) cache.steps = JsonSerializer.Deserialize<Dictionary<string, StepRecord>>(File.ReadAllBytes(path), JsonOptions) ?? cache.steps;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            cache.steps.Clear();
        }
        return cache;
    }

    /// <summary>The assets the step added last time with this fingerprint, with their earlier bytes; null when it must run.</summary>
    public List<(ContentTarget Target, ContentAsset Asset)>? Reuse(string step, string fingerprint, PreviousOutput previous)
    {
        if (!steps.TryGetValue(step, out var record) || record.Fingerprint != fingerprint) return null;
        var assets = new List<(ContentTarget, ContentAsset)>();
        foreach (var a in record.Assets)
        {
            if (!previous.TryGet(a.Target, a.Address, out var bytes)) return null;
            assets.Add((a.Target, new ContentAsset(a.Address, a.Type, a.Bundle, bytes, a.Labels)));
        }
        return assets;
    }

    public void Record(string step, string fingerprint, IEnumerable<(ContentTarget Target, ContentAsset Asset)> assets) =>
        steps[step] = new StepRecord(fingerprint, assets.Select(a => new AssetRecord(a.Target, a.Asset.Address, a.Asset.Type, a.Asset.Bundle, a.Asset.Labels.ToArray())).ToList());

    public void Forget(string step) => steps.Remove(step);

    public void Write(string builtInFolder) =>
        File.WriteAllBytes(Path.Combine(builtInFolder, FileName), JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, StepRecord>(steps, StringComparer.Ordinal), JsonOptions));

    /// <summary>SHA-256 over the files' full paths and bytes, in ordinal order of their paths.</summary>
    public static string HashFiles(IEnumerable<string> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in files.Select(Path.GetFullPath).Order(StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(file + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private sealed record StepRecord(string Fingerprint, List<AssetRecord> Assets);

    private sealed record AssetRecord(ContentTarget Target, string Address, string Type, string Bundle, string[] Labels);
}
