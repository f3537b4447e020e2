using Platform.Engine.Display;
using Platform.Assets;
using Platform.Assets.Engine;
using Platform.Assets.Locators;
using Platform.Assets.Operations;
using Platform.Engine;
using Platform.Engine.Logging;
using Platform.Engine.Scenes;

namespace Zorv.Core.Assets;

/// <summary>
/// The system's one way to assets: loads and releases by address, scene loads, the remote/local address rule,
/// the remote catalog, download sizes and downloads, cache clearing. It remembers every handle it hands out so
/// that a reboot can release what is still loaded. Main thread only; blocking waits keep running the main
/// thread's queue, so completions still arrive while they wait.
/// </summary>
public static class AddressableUtil
{
    /// <summary>The label of the assets the tutorial's pre-download fetches.</summary>
    public const string PreloadLabel = "preload";

    private static readonly List<AssetOperationHandle> handleAssetCache = [];
    private static readonly List<SceneLoadHandle> handleSceneCache = [];
    private static AssetSystem? assets;
    private static EngineAssets? engineAssets;
    private static RemoteCatalogSession? remoteContents;

    /// <summary>The delivery system has been initialised; survives reboots.</summary>
    public static bool IsInited { get; private set; }

    /// <summary>The handle of the last remote catalog load (invalid before the first).</summary>
    public static AssetOperationHandle<IResourceLocator> HandleRemoteContents => remoteContents?.Handle ?? default;

    /// <summary>Asset load handles handed out and not yet unloaded.</summary>
    public static int CachedAssetHandleCount => handleAssetCache.Count;

    /// <summary>Scene load handles handed out and not yet unloaded.</summary>
    public static int CachedSceneHandleCount => handleSceneCache.Count;

    private static AssetSystem Assets =>
        assets ?? throw new InvalidOperationException("no asset system is in use; the program calls AddressableUtil.Use at start");

    /// <summary>
    /// Puts the process's delivery system in use (the program does this once, before start-up). The engine
    /// asset types must be installed on it (<see cref="EngineAssets.Install(AssetSystem, EngineWorld, Platform.Engine.Graphics.IGraphicsBackend, Platform.Engine.Audio.IAudioBackend)"/>):
    /// templates, scenes and the asset addresses inside templates load through them. A new system starts with
    /// empty caches and uninitialised.
    /// </summary>
    /// <exception cref="InvalidOperationException">The engine asset types are not installed on the system.</exception>
    public static void Use(AssetSystem assetSystem)
    {
        ArgumentNullException.ThrowIfNull(assetSystem);
        if (!EngineAssets.TryGetInstalled(assetSystem, out var installed))
            throw new InvalidOperationException("the engine asset types are not installed on this asset system; call EngineAssets.Install first");
        assets = assetSystem;
        engineAssets = installed;
        remoteContents = new RemoteCatalogSession(assetSystem);
        handleAssetCache.Clear();
        handleSceneCache.Clear();
        IsInited = false;
    }

    /// <summary>Initialises the delivery system once per process (blocking); later calls do nothing.</summary>
    public static void Initialize()
    {
        if (IsInited) return;
        Wait(InitializeAsync());
        IsInited = true;
    }

    public static AssetOperationHandle InitializeAsync() => Assets.InitializeAsync();

    /// <summary>Loads and waits; the handle is handed out for the later <see cref="UnLoadAsset"/>. Null when the load failed.</summary>
    public static T? LoadAsset<T>(string address, out AssetOperationHandle<T> handle) where T : class
    {
        handle = LoadAssetAndCacheAsync<T>(address);
        Wait(handle);
        return handle.Status == AssetOperationStatus.Succeeded ? handle.Result : null;
    }

    public static AssetOperationHandle<T> LoadAssetAndCacheAsync<T>(string address) where T : class
    {
        var handle = Assets.LoadAssetAsync<T>(address);
        handleAssetCache.Add(handle);
        return handle;
    }

    /// <summary>The locations of the assets a key (an address or a label) names; an unknown key gives none. Release the handle after use.</summary>
    public static AssetOperationHandle<IReadOnlyList<AssetLocation>> LoadResourceLocationsAsync(string key) => Assets.LoadResourceLocationsAsync(key);

    /// <summary>The untyped load: the asset as whatever its type loads as.</summary>
    public static AssetOperationHandle<object> LoadAssetAsync(string address) => LoadAssetAndCacheAsync<object>(address);

    /// <summary>Releases a valid handle and forgets it; a handle released before is only forgotten.</summary>
    public static void UnLoadAsset(AssetOperationHandle handle)
    {
        if (handle.IsValid) handle.Release();
        if (handleAssetCache.Remove(handle)) handleAssetCache.TrimExcess();
    }

    /// <summary>Unloads every resident asset that no handle references.</summary>
    public static void UnloadUnusedAssets() => Assets.UnloadUnusedAssets();

    /// <summary>The decoded pixels (top row first) of a texture loaded through the delivery system, while it stays loaded.</summary>
    public static bool TryGetPixels(Platform.Engine.Rendering.Texture2D texture, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Platform.Engine.Graphics.PixelImage? pixels)
    {
        pixels = null;
        return engineAssets is not null && engineAssets.Textures.TryGetPixels(texture, out pixels);
    }

    /// <summary>Releases without any test or bookkeeping (size queries and downloads).</summary>
    public static void ReleaseHandle(AssetOperationHandle handle) => handle.Release();

    /// <summary>Whether any catalog in use knows the address. Never throws.</summary>
    public static bool IsAddressExists(string address)
    {
        try
        {
            return assets is not null && assets.Exists(address);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>"dir/file" when it exists (the remote copy), else "Local/dir/file" when it exists (built in), else null.</summary>
    public static string? GetEnableRemoteOrLocalAddress(string dirName, string fileName, Type? type = null) =>
        ContentAddresses.RemoteOrLocal(IsAddressExists, dirName, fileName, Data.Model.ZorvCommonConst.LocalDirName);

    public static SceneLoadHandle LoadSceneAsync(string scene, LoadSceneMode loadMode) => LoadSceneAndCacheAsync(scene, loadMode);

    public static SceneLoadHandle LoadSceneAndCacheAsync(string scene, LoadSceneMode loadMode)
    {
        var handle = new SceneLoadHandle(Assets, scene, loadMode);
        handleSceneCache.Add(handle);
        return handle;
    }

    /// <summary>
    /// Forgets the handle and unloads its scene; the handle is released when the unload completes. Null when the
    /// scene is not loaded (the load failed or has not finished): the handle is then released at once.
    /// </summary>
    public static SceneOperation? UnLoadSceneAsync(SceneLoadHandle handle)
    {
        if (handleSceneCache.Remove(handle)) handleSceneCache.TrimExcess();
        return UnloadScene(handle);
    }

    /// <summary>
    /// Releases every cached asset handle, the assets that instantiated templates referred to, and unloads
    /// every cached scene (used by reboot). Objects still alive keep what they hold; later template
    /// instantiations load those assets anew.
    /// </summary>
    public static void UnloadAll()
    {
        foreach (var handle in handleAssetCache.ToArray())
            if (handle.IsValid) handle.Release();
        handleAssetCache.Clear();
        engineAssets?.Resolver.ReleaseAll();
        foreach (var handle in handleSceneCache.ToArray())
        {
            try
            {
                if (handle.IsValid) UnloadScene(handle);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        handleSceneCache.Clear();
    }

    /// <summary>
    /// Loads the remote catalog of the version from the domain; while a load runs, its handle is returned and
    /// nothing starts. A newer catalog replaces the previous one for resolving addresses.
    /// </summary>
    /// <exception cref="ArgumentException">The domain is not an absolute http(s) URL ending with "/", or the version is not a plain name.</exception>
    public static AssetOperationHandle<IResourceLocator> LoadContentCatalogAsync(string domain, string version)
    {
        if (!Uri.TryCreate(domain, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || !domain.EndsWith('/'))
            throw new ArgumentException($"the content domain \"{domain}\" is not an absolute http(s) URL ending with \"/\"", nameof(domain));
        if (string.IsNullOrEmpty(version) || !version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            throw new ArgumentException($"the asset version \"{version}\" is not a plain name", nameof(version));
        _ = Assets;
        return remoteContents!.Load(domain, version);
    }

    /// <summary>Bytes to download for every key of the loaded remote catalog; without one, a completed query of 0.</summary>
    public static AssetOperationHandle<long> GetAllDownLodAssetsSizeAsync() => GetDownloadSizeAsync(RemoteKeysOrEmpty(out _));

    public static AssetOperationHandle<long> GetPreDownLodAssetsSizeAsync() => GetDownloadSizeAsync([PreloadLabel]);

    /// <summary>Bytes still to download for the keys; an empty list gives a completed query of 0.</summary>
    public static AssetOperationHandle<long> GetDownloadSizeAsync(IEnumerable<string> keys)
    {
        var list = keys.ToList();
        var handle = Assets.GetDownloadSizeAsync(list);
        if (list.Count == 0) Wait(handle);
        return handle;
    }

    public static AssetOperationHandle<long> GetDownloadSizeAsync(string address) => GetDownloadSizeAsync([address]);

    /// <summary>Downloads what every key of the loaded remote catalog needs; without one, a completed download of nothing.</summary>
    public static AssetOperationHandle AllDownLoadAssets() => DownLoadAssets(RemoteKeysOrEmpty(out _));

    public static AssetOperationHandle PreDownLoadAssets() => DownLoadAssets([PreloadLabel]);

    /// <summary>Downloads the dependencies of the keys (their union); the caller releases the handle.</summary>
    public static AssetOperationHandle DownLoadAssets(IEnumerable<string> keys)
    {
        var list = keys.ToList();
        var handle = Assets.DownloadDependenciesAsync(list);
        if (list.Count == 0) Wait(handle);
        return handle;
    }

    /// <summary>Clears the cached bundles of the loaded remote catalog; an invalid handle when none is loaded.</summary>
    public static AssetOperationHandle<bool> ClearDependencyCacheAsync()
    {
        var keys = RemoteKeysOrEmpty(out var loaded);
        return loaded ? Assets.ClearDependencyCacheAsync(keys) : default;
    }

    /// <summary>Deletes the delivery system's cache (downloaded bundles and the saved catalog); loaded assets stay alive.</summary>
    public static void ClearCache() => Assets.ClearCache();

    /// <summary>The keys of the loaded remote catalog in catalog order; empty when none is loaded.</summary>
    public static List<string> GetRemoteContentsAddress() => [.. remoteContents?.Keys ?? []];

    /// <summary>The remote catalog's keys as one text, one a line, put on the clipboard and returned.</summary>
    public static string DumpLogRemoteContentsAddress()
    {
        var keys = GetRemoteContentsAddress();
        var text = HandleRemoteContents.IsValid && HandleRemoteContents.Status == AssetOperationStatus.Succeeded
            ? $"Remote Contents {keys.Count}\n" + string.Concat(keys.Select(k => k + "\n"))
            : "Remote contents not valid. please download remote catalog.";
        Clipboard.Text = text;
        return text;
    }

    /// <summary>Resolves, in every resource locator, each key that is a GUID; returns how many locations that gave.</summary>
    public static int DumpAddress()
    {
        var locations = 0;
        foreach (var locator in Assets.ResourceLocators)
            foreach (var key in locator.Keys)
                if (Guid.TryParse(key, out _)) locations += locator.Locate(key).Count;
        return locations;
    }

    /// <summary>Blocks until the operation is done, keeping the main thread's queue running.</summary>
    public static void Wait(AssetOperationHandle handle) => MainThreadWait.Wait(handle);

    public static void Wait<T>(AssetOperationHandle<T> handle) => Wait((AssetOperationHandle)handle);

    private static IReadOnlyList<string> RemoteKeysOrEmpty(out bool loaded)
    {
        var handle = HandleRemoteContents;
        loaded = handle.IsValid && handle.Status == AssetOperationStatus.Succeeded;
        return loaded ? remoteContents!.Keys : [];
    }

    private static SceneOperation? UnloadScene(SceneLoadHandle handle)
    {
        var scene = handle.Result;
        if (scene is null || !scene.IsLoaded)
        {
            handle.Release();
            return null;
        }
        var unload = SceneManager.UnloadSceneAsync(scene);
        unload.Completed += _ => handle.Release();
        return unload;
    }
}
