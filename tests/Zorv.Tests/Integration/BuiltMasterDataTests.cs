/*
 * Builds real content once per test and checks that the config service, the data model container
 * and the asset cache work from it. The constructor's order matters: the content is written first,
 * the asset system is then pointed at the output, and AddressableUtil receives that system before
 * it is initialized. The test body only registers services and reads values.
 */
using ContentBuilder;
using ContentBuilder.Steps;
using Platform.Assets;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Data.Model;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Config;
using Zorv.Tests.Data;

namespace Zorv.Tests.Integration;

/// <summary>
/// The content builder's master-data and settings steps run over the repository's content into a temporary
/// folder; the system then starts its data models and configuration from that built-in content.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class BuiltMasterDataTests : IDisposable
{
    /// <summary>
    /// Holds both the build output and the asset cache, so deleting this one folder removes
    /// everything the test wrote.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("zorv-built-content-").FullName;
    private readonly KernelWorld kernel;
    private readonly AssetSystem assets;
    private readonly Platform.Assets.Engine.EngineAssets engine;

    public BuiltMasterDataTests()
    {
        TestData.Setup();
        ContentBuild.Run(ContentRoot(), root, "1.0.0", [new MasterDataStep(), new ConstSettingsStep()], TextWriter.Null);
        kernel = new KernelWorld();
        assets = new AssetSystem(new AssetSystemOptions
        {
            CacheRoot = Path.Combine(root, "cache"),
            BuiltInContentFolder = Path.Combine(root, ContentBuild.BuiltInFolder),
        });
        assets.Loaders.RegisterDataAsset<AppConstSettings>(nameof(AppConstSettings));
        // Null graphics and audio backends let engine assets install without a device.
        engine = Platform.Assets.Engine.EngineAssets.Install(assets, kernel.World, new Platform.Engine.Graphics.NullGraphicsBackend(), new Platform.Engine.Audio.NullAudioBackend());
        AddressableUtil.Use(assets);
        AddressableUtil.Initialize();
    }

    /// <summary>
    /// The engine assets go before the kernel and asset system they were installed on. The folder
    /// goes last, since a file still held open could block its deletion.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        kernel.Dispose();
        assets.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The compiler fills in this source file's path, so the content is found whatever the working
    /// directory is. Three levels up from Integration is the repository root; moving the file to
    /// another depth breaks the path.
    /// </summary>
    private static string ContentRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../content"));

    [Fact]
    public void The_config_service_reads_frame_rate_60_from_the_built_master_database()
    {
        var container = DataModelContainerFactory.Create();
        // Registered before the config service is created, because the config values come from
        // this container's database.
        ServiceLocator.Add<IDataModelContainer>(container);
        var config = ServiceLocator.Add(ConfigFactory.Create());

        // The fallback is 0, so 60 shows that the row was really found.
        Assert.Equal(60, config.GetInt(HashUtils.Create(ConfigKeys.FrameRate), 0));
        Assert.Equal("Local/MasterData/ZorvComMasterDB.bytes", container.FindMasterAddress(DataModelContainer.ZorvComMasterDataDBName));
        Assert.Equal("1.0.0", container.ProjectConst?.appVersion);
        // Starting the services must leave no asset handle cached.
        Assert.Equal(0, AddressableUtil.CachedAssetHandleCount);
    }
}
