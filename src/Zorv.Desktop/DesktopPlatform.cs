using ContentServer;
using Platform.Assets;
using Platform.Assets.Engine;
using Platform.Engine.Rendering;
using Platform.SkeletalEngine;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Crypto;
using Zorv.Data.Formats;
using Zorv.Data.Model;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Movie;
using Zorv.Shell.App;

namespace Zorv.Desktop;

/// <summary>
/// The desktop program's composition root: the content server (embedded over "ServerContent/" beside the
/// program, unless the settings name an outside one), the asset system over "BuiltInContent/" with its cache
/// in the per-user folder, the engine asset types, the asset access layer, every asset and component type the
/// platform and game libraries offer, the encryption key and the serialiser set-up. It only prepares the
/// platform: the system's own start-up (the root scene, the application service and its services) runs on
/// top of it. Disposing takes everything down in reverse order, the server last.
/// </summary>
public sealed class DesktopPlatform : IDisposable
{
    /// <summary>The application name of the per-user folders.</summary>
    public const string ApplicationName = "Zorv";

    private static readonly TimeSpan VersionQueryTimeout = TimeSpan.FromSeconds(10);

    private readonly EmbeddedContentServer? server;
    private bool disposed;

    private DesktopPlatform(EmbeddedContentServer? server, Uri serverUrl, AssetSystem assets, EngineAssets engineAssets)
    {
        this.server = server;
        ServerUrl = serverUrl;
        Assets = assets;
        EngineAssets = engineAssets;
    }

    /// <summary>The embedded server; null when an outside server is used.</summary>
    public EmbeddedContentServer? Server => server;

    /// <summary>The content server's base URL, ending with "/".</summary>
    public Uri ServerUrl { get; }

    public AssetSystem Assets { get; }

    public EngineAssets EngineAssets { get; }

    /// <summary>What the server's asset-version API answered at start; null when it could not be asked.</summary>
    public DownloadAssetVersion.Data? AssetVersion { get; private set; }

    /// <summary>Prepares the platform on a world whose presentation is installed (windowed or headless).</summary>
    /// <param name="cacheRoot">The asset cache; the per-user folder when null.</param>
    public static DesktopPlatform Start(PresentationSystem presentation, DesktopSettings settings, string? cacheRoot = null)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        ArgumentNullException.ThrowIfNull(settings);
        var world = presentation.World;
        EncryptionKeySource.Apply();
        MessagePackUtil.Initialize();
        SystemComponentTypes.RegisterAll(world);

        EmbeddedContentServer? server = null;
        AssetSystem? assets = null;
        try
        {
            Uri serverUrl;
            if (settings.OutsideServer is { } outside) serverUrl = outside;
            else
            {
                server = Task.Run(() => EmbeddedContentServer.StartAsync(settings.Server)).GetAwaiter().GetResult();
                serverUrl = server.BaseUri;
            }
            assets = new AssetSystem(new AssetSystemOptions
            {
                CacheRoot = cacheRoot ?? settings.AssetCacheFolder ?? AssetSystemOptions.DefaultCacheRoot(ApplicationName),
                BuiltInContentFolder = settings.BuiltInContentFolder,
                MainThreadPump = world.SynchronizationContext.RunPending,
                CallbackError = world.Log.Exception,
            });
            RegisterAssetTypes(assets);
            // The system's own requests go to the content server this run uses, with its host allowed credentials.
            Config.DeploymentValues = new Dictionary<string, string>
            {
                [ConfigKeys.BaseURL] = serverUrl.ToString().TrimEnd('/'),
                [ConfigKeys.BaseCDNURL] = new Uri(serverUrl, "cdn/").ToString(),
                [ConfigKeys.CredentialHosts] = serverUrl.Host,
            };
            var engineAssets = EngineAssets.Install(assets, presentation);
            AddressableUtil.Use(assets);
            CheckMasterDataKey(world.Log);
            var platform = new DesktopPlatform(server, serverUrl, assets, engineAssets);
            platform.AssetVersion = platform.QueryAssetVersion(world.Log);
            return platform;
        }
        catch
        {
            assets?.Dispose();
            if (server is not null) Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            throw;
        }
    }

    /// <summary>One line for the console: where content comes from and its version.</summary>
    public string Describe() =>
        $"content server {ServerUrl} ({(server is null ? "outside" : "embedded")}), asset version {AssetVersion?.version ?? "unknown"}";

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        AddressableUtil.UnloadAll();
        EngineAssets.Dispose();
        Assets.Dispose();
        if (server is not null) Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    private static void RegisterAssetTypes(AssetSystem assets)
    {
        H2MDAsset.RegisterLoader(assets.Loaders);
        SkeletonDataAssetLoader.Register(assets.Loaders);
        assets.Loaders.RegisterDataAsset<AppConstSettings>(nameof(AppConstSettings));
        assets.Loaders.RegisterDataAsset<ApplicationStateMachineSetting>(nameof(ApplicationStateMachineSetting));
        assets.Loaders.RegisterDataAsset<ApplicationSceneSetting>(nameof(ApplicationSceneSetting));
        assets.Loaders.RegisterDataAsset<Zorv.Debug.Settings.DevelopUserSetting>(Zorv.Debug.Settings.DevelopUserSetting.FilePath);
        BattleAssetTypes.Register(assets.Loaders);
        Zorv.Game.Battle.UI.BattleUIAssetTypes.Register(assets.Loaders);
    }

    /// <summary>Content built under another key is the usual cause of a start that fails later: say so at once.</summary>
    private static void CheckMasterDataKey(Platform.Engine.Logging.EngineLog log)
    {
        var address = $"{ZorvCommonConst.LocalDirName}/{DataModelContainer.MasterDataDirName}/{DataModelContainer.ZorvComMasterDataDBName}";
        AddressableUtil.Initialize();
        if (!AddressableUtil.IsAddressExists(address)) return;
        try
        {
            DataModelUtil.LoadDataModelFromAddressable(new AddressableDataModelAssets(), address, out _);
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            log.Warning($"the master data cannot be decrypted with the current key: build the content again, or set the key it was built with " +
                $"({EncryptionKeySource.KeyVariable}, {EncryptionKeySource.KeyFileVariable}, else the development key file {EncryptionKeySource.DevelopmentKeyFile})");
        }
    }

    /// <summary>Asks the asset-version API once; a failure is logged, not thrown, so demos still run without a server.</summary>
    private DownloadAssetVersion.Data? QueryAssetVersion(Platform.Engine.Logging.EngineLog log)
    {
        var url = new Uri(ServerUrl, $"{EmbeddedContentServer.AssetVersionPath.TrimStart('/')}?type=android&ver={Uri.EscapeDataString(ProgramVersion)}");
        try
        {
            using var http = new HttpClient { Timeout = VersionQueryTimeout };
            var json = Task.Run(() => http.GetStringAsync(url)).GetAwaiter().GetResult();
            var reply = ZorvUserDataCommon.Parse<DownloadAssetVersion>(json);
            if (reply.IsError() || reply.data?.version is null || reply.data.domain is null)
            {
                log.Warning($"the asset-version API answered code {reply.code} \"{reply.message}\" without a version");
                return null;
            }
            return reply.data;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            log.Warning($"the asset-version API at {url} could not be asked: {e.Message}");
            return null;
        }
    }

    private static string ProgramVersion => typeof(DesktopPlatform).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
}
