using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Platform.WebView.Embedded.WebApis;

/// <summary>
/// localStorage and sessionStorage of one view by origin. Local areas are kept in <c>folder</c> (one JSON file
/// per origin, read when the view first uses it and written after each turn that changed it) or, without a
/// folder, for the view's life; session areas live as long as the view. Each area holds at most
/// <c>quotaBytes</c> (keys and values counted as UTF-16).
/// </summary>
internal sealed class PageStorage(string? folder, long quotaBytes)
{
    private readonly Dictionary<string, StorageArea> local = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StorageArea> session = new(StringComparer.Ordinal);

    public StorageArea Local(Uri page)
    {
        var origin = OriginOf(page);
        if (local.TryGetValue(origin, out var area)) return area;
        area = folder is null || origin == "null"
            ? new StorageArea(null, quotaBytes)
            : new StorageArea(Path.Combine(folder, FileName(origin)), quotaBytes);
        local[origin] = area;
        return area;
    }

    public StorageArea Session(Uri page)
    {
        var origin = OriginOf(page);
        if (!session.TryGetValue(origin, out var area)) session[origin] = area = new StorageArea(null, quotaBytes);
        return area;
    }

    /// <summary>Writes the areas this view changed.</summary>
    public void Flush()
    {
        foreach (var area in local.Values) area.Flush();
    }

    private static string OriginOf(Uri page) => page.Scheme switch
    {
        "http" or "https" => page.GetLeftPart(UriPartial.Authority).ToLowerInvariant(),
        "file" => "file://",
        _ => "null",
    };

    private static string FileName(string origin) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(origin)))[..32].ToLowerInvariant() + ".json";
}

/// <summary>One origin's storage: ordered keys, a size cap, and (when it has a file) write-back on <see cref="Flush"/>.</summary>
internal sealed class StorageArea
{
    private readonly string? path;
    private readonly long quotaBytes;
    private readonly object gate = new();
    private readonly List<string> order = new();
    private readonly Dictionary<string, string> items = new(StringComparer.Ordinal);
    private long usedBytes;
    private bool dirty;

    public StorageArea(string? path, long quotaBytes)
    {
        this.path = path;
        this.quotaBytes = quotaBytes;
        if (path is not null) Read(path);
    }

    public int Count { get { lock (gate) return order.Count; } }

    public string? Get(string key)
    {
        lock (gate) return items.GetValueOrDefault(key);
    }

    public string? Key(int index)
    {
        lock (gate) return index >= 0 && index < order.Count ? order[index] : null;
    }

    /// <summary>False, and nothing changed, when the value would take the area over its cap.</summary>
    public bool Set(string key, string value)
    {
        lock (gate)
        {
            var old = items.GetValueOrDefault(key);
            var after = usedBytes - Size(key, old) + Size(key, value);
            if (after > quotaBytes && after > usedBytes) return false;
            if (old is null) order.Add(key);
            items[key] = value;
            usedBytes = after;
            dirty = true;
            return true;
        }
    }

    public void Remove(string key)
    {
        lock (gate)
        {
            if (!items.Remove(key, out var old)) return;
            order.Remove(key);
            usedBytes -= Size(key, old);
            dirty = true;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            if (order.Count == 0) return;
            order.Clear();
            items.Clear();
            usedBytes = 0;
            dirty = true;
        }
    }

    public void Flush()
    {
        if (path is null) return;
        string json;
        lock (gate)
        {
            if (!dirty) return;
            dirty = false;
            json = JsonSerializer.Serialize(order.Select(k => new[] { k, items[k] }));
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, json);
        File.Move(temporary, path, overwrite: true);
    }

    private static long Size(string key, string? value) => value is null ? 0 : 2L * (key.Length + value.Length);

    /// <summary>Loads the stored pairs; a file that cannot be read is kept aside, not overwritten.</summary>
    private void Read(string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            foreach (var pair in JsonSerializer.Deserialize<string[][]>(File.ReadAllText(file)) ?? [])
            {
                if (pair is not [var key, var value] || items.ContainsKey(key)) continue;
                order.Add(key);
                items[key] = value;
                usedBytes += Size(key, value);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            order.Clear();
            items.Clear();
            usedBytes = 0;
            try { File.Move(file, file + ".unreadable", overwrite: true); }
            catch (IOException) { }
        }
    }
}
