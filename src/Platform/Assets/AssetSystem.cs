using System.Diagnostics.CodeAnalysis;
using Platform.Assets.Bundles;
using Platform.Assets.Cache;
using Platform.Assets.Catalog;
using Platform.Assets.Loading;
using Platform.Assets.Locators;
using Platform.Assets.Operations;

namespace Platform.Assets;

/// <summary>
/// Asset delivery: resource locators for built-in and remote catalogs, loads by address with reference
/// counting, download-size queries, dependency downloads into a verified cache, and cache clearing.
/// Operations finish on the main thread (<see cref="UseMainThread"/>, which the engine installation sets to the
/// world's), or without one on the synchronization context that started them, so state changes and completion
/// callbacks only ever happen there.
/// </summary>
public sealed class AssetSystem : IDisposable
{
    private const int ParallelDownloads = 4;

    private readonly Lock gate = new();
    private readonly Lock readersGate = new();
    private readonly AssetSystemOptions options;
    private readonly MainThreadDispatcher dispatcher;
    private readonly BundleCache cache;
    private readonly CatalogCache catalogs;
    private readonly HttpClient http;
    private readonly bool ownsHttp;
    private readonly CancellationTokenSource shutdown = new();
    private readonly List<IResourceLocator> locators = [];
    private readonly Dictionary<string, LoadedAsset> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleReader> readers = new(StringComparer.Ordinal);

    public AssetSystem(AssetSystemOptions options)
    {
        this.options = options;
        ownsHttp = options.HttpClient is null;
        http = options.HttpClient ?? new HttpClient { Timeout = TimeSpan.FromSeconds(100) };
        dispatcher = new MainThreadDispatcher(options.MainThreadPump, gate);
        var root = Path.GetFullPath(options.CacheRoot);
        cache = new BundleCache(root, http);
        catalogs = new CatalogCache(root);
    }

    /// <summary>
    /// Makes every operation finish on the main thread of <paramref name="context"/> (state changes, results and
    /// completion callbacks), whatever thread or context starts it. A blocking wait on the thread that
    /// <paramref name="isMainThread"/> names keeps its queue running through <paramref name="runPending"/> (unless
    /// <see cref="AssetSystemOptions.MainThreadPump"/> is set).
    /// </summary>
    public void UseMainThread(SynchronizationContext context, Func<bool> isMainThread, Func<bool> runPending)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(isMainThread);
        ArgumentNullException.ThrowIfNull(runPending);
        dispatcher.UseMainThread(context, isMainThread, runPending);
    }

    /// <summary>The asset types that can be loaded; register new kinds of asset here.</summary>
    public AssetLoaderRegistry Loaders { get; } = new();

    /// <summary>The cache folder in use.</summary>
    public string CacheRoot => cache.Root;

    /// <summary>The locators in search order (first added, first asked).</summary>
    public IReadOnlyList<IResourceLocator> ResourceLocators
    {
        get
        {
            lock (gate) return locators.ToArray();
        }
    }

    public void AddResourceLocator(IResourceLocator locator)
    {
        lock (gate) locators.Add(locator);
    }

    /// <summary>Stops a locator from resolving keys; assets already loaded through it stay loaded.</summary>
    public bool RemoveResourceLocator(IResourceLocator locator)
    {
        lock (gate) return locators.Remove(locator);
    }

    /// <summary>Adds the built-in content folder's locator (once); the result is that locator, or null without a folder.</summary>
    public AssetOperationHandle InitializeAsync()
    {
        var op = NewOperation<object?>("Initialize");
        var folder = options.BuiltInContentFolder;
        op.Start(
            (_, _) => Task.FromResult(folder is null ? null : CatalogLocator.LoadBuiltIn(folder)),
            locator =>
            {
                if (locator is null) return null;
                lock (gate)
                {
                    var existing = locators.FirstOrDefault(l => l.LocatorId == locator.LocatorId);
                    if (existing is not null) return existing;
                    locators.Add(locator);
                }
                return locator;
            },
            shutdown.Token);
        return new AssetOperationHandle(op);
    }

    /// <summary>
    /// Loads a remote catalog and adds its locator; bundles are fetched from beside the catalog URL.
    /// The catalog is also kept in the cache for <see cref="LoadCachedContentCatalog"/>.
    /// </summary>
    public AssetOperationHandle<IResourceLocator> LoadContentCatalogAsync(string catalogUrl)
    {
        var op = NewOperation<IResourceLocator>("LoadContentCatalog " + catalogUrl);
        op.Start(
            async (_, cancel) =>
            {
                var uri = new Uri(catalogUrl, UriKind.Absolute);
                using var response = await http.GetAsync(uri, cancel).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    throw new HttpRequestException($"catalog {uri} failed with status {(int)response.StatusCode}", null, response.StatusCode);
                var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
                var catalog = ContentCatalog.Parse(bytes);
                catalogs.Save(uri, bytes);
                return new CatalogLocator(uri.AbsoluteUri, catalog, new BundleOrigin.Remote(uri));
            },
            locator =>
            {
                lock (gate) locators.Add(locator);
                return (IResourceLocator)locator;
            },
            shutdown.Token);
        return new AssetOperationHandle<IResourceLocator>(op);
    }

    /// <summary>
    /// What a fresh process does about the last downloaded catalog: it uses it again only when its version
    /// equals <paramref name="expectedVersion"/>, the version the caller recorded after its last complete
    /// download. A catalog whose download was never completed, or of another version, is left unused, and
    /// addresses then resolve through the built-in content until a catalog is loaded from the server.
    /// Returns the added locator (or the one already added from that catalog), or null.
    /// </summary>
    public IResourceLocator? LoadCachedContentCatalog(string expectedVersion)
    {
        var saved = catalogs.TryLoad();
        if (saved is null || saved.Value.Catalog.Version != expectedVersion) return null;
        var id = saved.Value.Url.AbsoluteUri;
        lock (gate)
        {
            var existing = locators.FirstOrDefault(l => l.LocatorId == id);
            if (existing is not null) return existing;
            var locator = new CatalogLocator(id, saved.Value.Catalog, new BundleOrigin.Remote(saved.Value.Url));
            locators.Add(locator);
            return locator;
        }
    }

    /// <summary>Whether any locator resolves the key (address or label). Never throws.</summary>
    public bool Exists(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        try
        {
            return LocateAll(key).Count > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The asset type of the entry at an address (as loads resolve it); false for labels and unknown keys. Never throws.</summary>
    public bool TryGetAssetType(string? address, [NotNullWhen(true)] out string? assetType)
    {
        assetType = null;
        if (string.IsNullOrEmpty(address)) return false;
        try
        {
            assetType = LocateAll(address).FirstOrDefault(l => l.Address == address)?.AssetType;
        }
        catch (Exception)
        {
            assetType = null;
        }
        return assetType is not null;
    }

    /// <summary>The address a resident asset object was loaded from.</summary>
    public bool TryGetAddress(object asset, [NotNullWhen(true)] out string? address)
    {
        lock (gate)
        {
            address = loaded.Values.FirstOrDefault(a => ReferenceEquals(a.Value, asset))?.Address;
        }
        return address is not null;
    }

    /// <summary>The locations of a key across all locators; an unknown key gives an empty list.</summary>
    public AssetOperationHandle<IReadOnlyList<AssetLocation>> LoadResourceLocationsAsync(string key)
    {
        var op = NewOperation<IReadOnlyList<AssetLocation>>("LoadResourceLocations " + key);
        op.Start((_, _) => Task.FromResult(0), _ => LocateAll(key), shutdown.Token);
        return new AssetOperationHandle<IReadOnlyList<AssetLocation>>(op);
    }

    /// <summary>
    /// Loads the asset at an address as <typeparamref name="T"/> (<c>byte[]</c> gives the raw bytes of any
    /// entry). Each successful handle holds one reference to the asset until released; loading an address
    /// that is already loaded gives the same object.
    /// </summary>
    public AssetOperationHandle<T> LoadAssetAsync<T>(string address)
        where T : class => LoadAssetAsync<T>(address, dependency: false);

    /// <summary>A load that one asset makes of another it refers to; its reference is not counted by <see cref="GetReferenceCount"/>.</summary>
    internal AssetOperationHandle<T> LoadAssetAsync<T>(string address, bool dependency)
        where T : class
    {
        var op = NewOperation<T>("LoadAsset " + address);
        var location = FindEntry(address, out var subName);
        if (location is null)
        {
            op.Start((_, _) => Task.FromException<int>(new InvalidKeyException(address)), _ => null!, shutdown.Token);
            return new AssetOperationHandle<T>(op);
        }
        RegisteredLoader loader;
        try
        {
            loader = Loaders.Find(address, location.AssetType, typeof(T));
            if (subName is not null && !loader.LoadsSubAssets)
                throw new InvalidKeyException(address);
        }
        catch (Exception e)
        {
            op.Start((_, _) => Task.FromException<int>(e), _ => null!, shutdown.Token);
            return new AssetOperationHandle<T>(op);
        }

        var key = location.LocatorId + "\n" + address + "\n" + loader.Id + (loader.ForSubtypes ? typeof(T).FullName : "");
        LoadedAsset? resident;
        lock (gate)
        {
            if (loaded.TryGetValue(key, out resident)) resident.Pending++;
        }
        if (resident is not null)
        {
            op.Start((_, _) => Task.FromResult(0), _ => (T)Attach(op, resident, dependency), shutdown.Token);
        }
        else
        {
            op.Start(
                (_, cancel) => ReadEntryAsync(location, cancel),
                data => (T)Attach(op, Create(key, address, subName, typeof(T), location, loader, data), dependency),
                shutdown.Token);
        }
        return new AssetOperationHandle<T>(op);
    }

    /// <summary>The untyped load: the asset as its loader's own type.</summary>
    public AssetOperationHandle LoadAssetAsync(string address) => LoadAssetAsync<object>(address);

    /// <summary>
    /// References held on the asset at an address by unreleased load handles (over every type it was loaded as);
    /// the references assets hold on each other (a sprite on its texture) are not counted.
    /// </summary>
    public int GetReferenceCount(string address)
    {
        lock (gate) return loaded.Values.Where(a => a.Address == address).Sum(a => a.Holders.Count);
    }

    /// <summary>
    /// Releases one reference on the asset at an address: the oldest unreleased load handle of it (over every type it
    /// was loaded as) becomes invalid, as if released itself. False when no handle holds the address.
    /// </summary>
    public bool Release(string address)
    {
        AssetOperation? oldest;
        lock (gate) oldest = loaded.Values.Where(a => a.Address == address).SelectMany(a => a.Holders).MinBy(o => o.Sequence);
        return oldest is not null && oldest.Release();
    }

    /// <summary>Whether an asset at the address is resident (referenced or not yet unloaded).</summary>
    public bool IsLoaded(string address)
    {
        lock (gate) return loaded.Values.Any(a => a.Address == address);
    }

    /// <summary>
    /// Unloads every resident asset that no handle references, then those that only the unloaded ones held (a
    /// sprite's texture), and closes bundles no asset uses.
    /// </summary>
    public void UnloadUnusedAssets()
    {
        HashSet<string> bundlesInUse;
        while (true)
        {
            List<LoadedAsset> unused;
            lock (gate)
            {
                unused = loaded.Values.Where(a => a.References == 0 && a.Pending == 0).ToList();
                foreach (var asset in unused) loaded.Remove(asset.Key);
                bundlesInUse = loaded.Values.Select(a => a.BundlePath).ToHashSet(StringComparer.Ordinal);
            }
            if (unused.Count == 0) break;
            foreach (var asset in unused) UnloadObject(asset);
        }
        CloseReaders(path => !bundlesInUse.Contains(path));
    }

    /// <summary>Bytes still to download for the keys: only remote bundles missing from the cache count.</summary>
    public AssetOperationHandle<long> GetDownloadSizeAsync(IEnumerable<string> keys)
    {
        var op = NewOperation<long>("GetDownloadSize");
        var bundles = RemoteBundlesFor(keys, out var unknown);
        op.Start(
            (_, _) => unknown is null
                ? Task.FromResult(bundles.Where(b => !cache.IsCached(b.Bundle)).Sum(b => b.Bundle.Size))
                : Task.FromException<long>(new InvalidKeyException(unknown)),
            size => size,
            shutdown.Token);
        return new AssetOperationHandle<long>(op);
    }

    /// <summary>
    /// Downloads every missing remote bundle that the keys need (union over the keys). Progress is bytes
    /// received out of the bytes missing at the start.
    /// </summary>
    public AssetOperationHandle DownloadDependenciesAsync(IEnumerable<string> keys)
    {
        var op = NewOperation<object?>("DownloadDependencies");
        var bundles = RemoteBundlesFor(keys, out var unknown);
        op.Start(
            async (self, cancel) =>
            {
                if (unknown is not null) throw new InvalidKeyException(unknown);
                var missing = bundles.Where(b => !cache.IsCached(b.Bundle)).ToList();
                self.SetTotalBytes(missing.Sum(b => b.Bundle.Size));
                // A few bundles at a time: one transfer rarely fills the link, and bundles are independent files.
                var parallel = new ParallelOptions { MaxDegreeOfParallelism = ParallelDownloads, CancellationToken = cancel };
                await Parallel.ForEachAsync(missing, parallel, async (item, itemCancel) =>
                    await cache.EnsureAsync(item.Bundle, new Uri(item.Origin.CatalogUri, item.Bundle.File), self.AddDownloadedBytes, itemCancel).ConfigureAwait(false))
                    .ConfigureAwait(false);
                return 0;
            },
            _ => null,
            shutdown.Token);
        return new AssetOperationHandle(op);
    }

    /// <summary>Deletes the cached bundles that the keys need; loaded assets stay alive.</summary>
    public AssetOperationHandle<bool> ClearDependencyCacheAsync(IEnumerable<string> keys)
    {
        var op = NewOperation<bool>("ClearDependencyCache");
        var bundles = RemoteBundlesFor(keys, out _);
        op.Start(
            (_, _) => Task.FromResult(0),
            _ =>
            {
                var paths = bundles.Select(b => cache.PathFor(b.Bundle)).ToHashSet(StringComparer.Ordinal);
                CloseReaders(paths.Contains);
                foreach (var name in bundles.Select(b => b.Bundle.Name).Distinct()) cache.Delete(name);
                return true;
            },
            shutdown.Token);
        return new AssetOperationHandle<bool>(op);
    }

    /// <summary>Deletes the whole cache (bundles and the saved catalog). Loaded assets stay alive.</summary>
    public void ClearCache()
    {
        CloseReaders(path => path.StartsWith(cache.Root, StringComparison.Ordinal));
        cache.Clear();
    }

    public void Dispose()
    {
        shutdown.Cancel();
        CloseReaders(_ => true);
        if (ownsHttp) http.Dispose();
    }

    private AssetOperation<T> NewOperation<T>(string debugName) => new(dispatcher, debugName, options.CallbackErrorOrTrace);

    /// <summary>
    /// The entry at an address (a label is not an address), or for "entry[name]" with no entry of its own, the entry
    /// whose sub-asset it names.
    /// </summary>
    private AssetLocation? FindEntry(string address, out string? subName)
    {
        subName = null;
        var location = LocateAll(address).FirstOrDefault(l => l.Address == address);
        if (location is not null || !address.EndsWith(']')) return location;
        var open = address.LastIndexOf('[');
        if (open <= 0 || open == address.Length - 2) return null;
        var entry = address[..open];
        location = LocateAll(entry).FirstOrDefault(l => l.Address == entry);
        if (location is not null) subName = address[(open + 1)..^1];
        return location;
    }

    private List<AssetLocation> LocateAll(string key)
    {
        lock (gate)
        {
            var found = new List<AssetLocation>();
            foreach (var locator in locators) found.AddRange(locator.Locate(key));
            return found;
        }
    }

    private List<(CatalogBundle Bundle, BundleOrigin.Remote Origin)> RemoteBundlesFor(IEnumerable<string> keys, out string? unknownKey)
    {
        unknownKey = null;
        var result = new List<(CatalogBundle, BundleOrigin.Remote)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var locations = string.IsNullOrEmpty(key) ? [] : LocateAll(key);
            if (locations.Count == 0) unknownKey ??= key ?? "";
            foreach (var location in locations)
            {
                if (location.Origin is BundleOrigin.Remote remote && seen.Add(cache.PathFor(location.Bundle)))
                    result.Add((location.Bundle, remote));
            }
        }
        return result;
    }

    private async Task<EntryData> ReadEntryAsync(AssetLocation location, CancellationToken cancel)
    {
        string path;
        switch (location.Origin)
        {
            case BundleOrigin.BuiltIn builtIn:
                path = Path.Combine(builtIn.Folder, location.Bundle.File);
                break;
            case BundleOrigin.Remote remote:
                path = await cache.EnsureAsync(location.Bundle, new Uri(remote.CatalogUri, location.Bundle.File), _ => { }, cancel).ConfigureAwait(false);
                break;
            default:
                throw new InvalidOperationException("unknown bundle origin");
        }
        var reader = GetReader(path, location);
        return new EntryData(reader.Read(location.Entry.Entry), path);
    }

    private BundleReader GetReader(string path, AssetLocation location)
    {
        lock (readersGate)
        {
            if (readers.TryGetValue(path, out var reader)) return reader;
            if (location.Origin is BundleOrigin.BuiltIn) BundleCache.VerifyFile(location.Bundle, path);
            reader = BundleReader.Open(path);
            readers[path] = reader;
            return reader;
        }
    }

    private void CloseReaders(Func<string, bool> which)
    {
        List<BundleReader> closing;
        lock (readersGate)
        {
            closing = readers.Where(r => which(r.Key)).Select(r => r.Value).ToList();
            foreach (var reader in closing) readers.Remove(reader.FilePath);
        }
        foreach (var reader in closing) reader.Dispose();
    }

    /// <summary>Makes the object outside the lock (loaders may load dependencies), then keeps the first one made.</summary>
    private LoadedAsset Create(string key, string address, string? subName, Type requested, AssetLocation location, RegisteredLoader loader, EntryData data)
    {
        lock (gate)
        {
            if (loaded.TryGetValue(key, out var existing))
            {
                existing.Pending++;
                return existing;
            }
        }
        var value = loader.Load(new AssetLoadContext(location.Address, location.AssetType, data.Bytes, this, subName, requested));
        var created = new LoadedAsset(key, address, value, loader, location, data.BundlePath) { Pending = 1 };
        lock (gate)
        {
            if (!loaded.TryAdd(key, created))
            {
                var existing = loaded[key];
                existing.Pending++;
                UnloadObject(created);
                return existing;
            }
        }
        return created;
    }

    private object Attach<T>(AssetOperation<T> op, LoadedAsset asset, bool dependency)
    {
        lock (gate)
        {
            asset.Pending--;
            if (!op.IsReleased)
            {
                asset.References++;
                if (!dependency) asset.Holders.Add(op);
                op.OnReleased = () =>
                {
                    lock (gate)
                    {
                        asset.References--;
                        asset.Holders.Remove(op);
                    }
                };
            }
        }
        return asset.Value;
    }

    private void UnloadObject(LoadedAsset asset)
    {
        try
        {
            asset.Loader.Unload(asset.Value);
        }
        catch (Exception e)
        {
            options.CallbackErrorOrTrace(e);
        }
    }

    private sealed record EntryData(byte[] Bytes, string BundlePath);

    private sealed class LoadedAsset(string key, string address, object value, RegisteredLoader loader, AssetLocation location, string bundlePath)
    {
        public string Key { get; } = key;

        /// <summary>The address it was loaded by: the entry's, or "entry[name]" for a sub-asset.</summary>
        public string Address { get; } = address;
        public object Value { get; } = value;
        public RegisteredLoader Loader { get; } = loader;
        public AssetLocation Location { get; } = location;
        public string BundlePath { get; } = bundlePath;
        public int References { get; set; }

        /// <summary>The operations of callers' handles holding a reference (not other assets' ones), oldest first.</summary>
        public List<AssetOperation> Holders { get; } = [];

        public int Pending { get; set; }
    }
}
