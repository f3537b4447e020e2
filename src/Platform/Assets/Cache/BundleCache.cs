using System.Security.Cryptography;
using Platform.Assets.Catalog;

namespace Platform.Assets.Cache;

/// <summary>
/// Downloaded bundles on disk, as {root}/bundles/{bundle name}/{sha256}.bundle. A bundle is streamed to a
/// temporary file under {root}/tmp, checked against the catalog's size and SHA-256, and only then moved
/// into place, so a file at its cache path is always a complete, verified bundle.
/// </summary>
internal sealed class BundleCache(string root, HttpClient http)
{
    private const int BufferSize = 1 << 18;

    private readonly Dictionary<string, Task> inFlight = new(StringComparer.Ordinal);

    public string Root { get; } = root;

    public string BundlesFolder => Path.Combine(Root, "bundles");

    private string TempFolder => Path.Combine(Root, "tmp");

    /// <summary>Catalog-validated names only: the bundle name and hash are safe path segments.</summary>
    public string PathFor(CatalogBundle bundle) => Path.Combine(BundlesFolder, bundle.Name, bundle.Sha256 + ".bundle");

    public bool IsCached(CatalogBundle bundle)
    {
        var file = new FileInfo(PathFor(bundle));
        return file.Exists && file.Length == bundle.Size;
    }

    /// <summary>
    /// The cache path of the bundle, downloading it first when missing. Concurrent requests for one bundle
    /// share one download. <paramref name="progress"/> receives the bytes received by this call's download.
    /// </summary>
    public async Task<string> EnsureAsync(CatalogBundle bundle, Uri url, Action<long> progress, CancellationToken cancel)
    {
        var path = PathFor(bundle);
        if (IsCached(bundle)) return path;
        Task download;
        bool own;
        lock (inFlight)
        {
            own = !inFlight.TryGetValue(path, out download!);
            if (own)
            {
                download = DownloadAsync(bundle, url, path, progress, cancel);
                inFlight[path] = download;
            }
        }
        try
        {
            await download.ConfigureAwait(false);
        }
        finally
        {
            if (own) lock (inFlight) inFlight.Remove(path);
        }
        if (!own) progress(bundle.Size);
        return path;
    }

    private async Task DownloadAsync(CatalogBundle bundle, Uri url, string path, Action<long> progress, CancellationToken cancel)
    {
        await Task.Yield();
        Directory.CreateDirectory(TempFolder);
        var temp = Path.Combine(TempFolder, $"{bundle.Name}.{Guid.NewGuid():N}.part");
        try
        {
            using (var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false))
            {
                if (!response.IsSuccessStatusCode)
                    throw new HttpRequestException($"status {(int)response.StatusCode}", null, response.StatusCode);
                await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
                // Unbuffered and sized up front: the writes are large already, and the file does not grow step by step.
                await using var file = new FileStream(temp, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0,
                    Options = FileOptions.Asynchronous, PreallocationSize = bundle.Size,
                });
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                // Two buffers: one is written to disk while the next is read from the network and hashed.
                byte[][] buffers = [new byte[BufferSize], new byte[BufferSize]];
                var current = 0;
                Task pendingWrite = Task.CompletedTask;
                long total = 0;
                int read;
                while ((read = await body.ReadAsync(buffers[current], cancel).ConfigureAwait(false)) > 0)
                {
                    total += read;
                    if (total > bundle.Size)
                        throw new BundleVerificationException($"bundle '{bundle.Name}' from {url} is larger than the {bundle.Size} bytes its catalog gives");
                    hash.AppendData(buffers[current], 0, read);
                    await pendingWrite.ConfigureAwait(false);
                    pendingWrite = file.WriteAsync(buffers[current].AsMemory(0, read), cancel).AsTask();
                    progress(read);
                    current ^= 1;
                }
                await pendingWrite.ConfigureAwait(false);
                if (total != bundle.Size)
                    throw new BundleVerificationException($"bundle '{bundle.Name}' from {url} has {total} bytes, its catalog gives {bundle.Size}");
                var sha = Convert.ToHexStringLower(hash.GetHashAndReset());
                if (sha != bundle.Sha256)
                    throw new BundleVerificationException($"bundle '{bundle.Name}' from {url} has SHA-256 {sha}, its catalog gives {bundle.Sha256}");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException || (e is TaskCanceledException && !cancel.IsCancellationRequested))
        {
            throw new BundleDownloadException(bundle.Name, url, e);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>Removes every cached version of a bundle name. Open readers keep their file until closed.</summary>
    public void Delete(string bundleName)
    {
        var folder = Path.Combine(BundlesFolder, bundleName);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>Removes the whole cache folder.</summary>
    public void Clear()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }

    /// <summary>Checks a shipped bundle against its catalog before it is first opened.</summary>
    public static void VerifyFile(CatalogBundle bundle, string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize);
        if (stream.Length != bundle.Size)
            throw new BundleVerificationException($"bundle '{bundle.Name}' at {path} has {stream.Length} bytes, its catalog gives {bundle.Size}");
        var sha = Convert.ToHexStringLower(SHA256.HashData(stream));
        if (sha != bundle.Sha256) throw new BundleVerificationException($"bundle '{bundle.Name}' at {path} does not match its SHA-256");
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException)
        {
            // Left for the next Clear; a .part file never counts as a cached bundle.
        }
    }
}
