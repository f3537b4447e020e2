/*
 * Starts the desktop platform headless and checks the content server and the asset layer together:
 * built-in data, the remote catalog, disposal, an outside server and a failing version API. Each
 * test builds its own HeadlessPlatform, which clears the service locator on the way in and out,
 * and calls AddressableUtil.Initialize before it loads or looks up an address. That state is
 * static, so the class belongs to the collection that does not run in parallel.
 */
using ContentServer;
using Platform.Assets.Operations;
using Platform.SkeletalEngine;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Data.Model;

namespace Zorv.Desktop.Tests;

[Collection(DesktopPlatformCollection.Name)]
public sealed class DesktopPlatformTests
{
    [Fact]
    public void The_built_in_master_databases_and_the_config_service_load_through_the_asset_layer()
    {
        using var headless = new HeadlessPlatform();
        var server = headless.Platform.Server!;
        Assert.Equal("127.0.0.1", server.BaseUri.Host);
        Assert.NotEqual(0, server.BaseUri.Port);

        AddressableUtil.Initialize();
        var container = DataModelContainerFactory.Create();
        ServiceLocator.Add<IDataModelContainer>(container);
        var config = ServiceLocator.Add(ConfigFactory.Create());

        // The fallback is 0, so 60 can only come from the loaded config, not from a missing key.
        Assert.Equal(60, config.GetInt(HashUtils.Create(ConfigKeys.FrameRate), 0));
        Assert.Equal("Local/MasterData/ZorvComMasterDB.bytes", container.FindMasterAddress(DataModelContainer.ZorvComMasterDataDBName));
    }

    [Fact]
    public void The_remote_catalog_of_the_served_asset_version_loads_and_a_remote_skeleton_loads_by_address()
    {
        using var headless = new HeadlessPlatform();
        var version = headless.Platform.AssetVersion!;
        Assert.Equal(headless.Platform.ServerUrl.AbsoluteUri, version.domain);
        AddressableUtil.Initialize();

        var catalog = AddressableUtil.LoadContentCatalogAsync(version.domain!, version.version!);
        AddressableUtil.Wait(catalog);
        Assert.Equal(AssetOperationStatus.Succeeded, catalog.Status);

        const string skeleton = "Battle/Enemy/Hero_Normal/Spine/kez_SkeletonData.asset";
        var data = AddressableUtil.LoadAsset<SkeletonDataAsset>(skeleton, out var handle);
        // The handle's exception serves as the failure message, so a failed load reports its cause
        // and not just a null.
        Assert.True(data is not null, handle.OperationException?.ToString());
        Assert.NotEmpty(data.GetSkeletonData().Bones);
        Assert.Contains(AddressableUtil.GetRemoteContentsAddress(), a => a == skeleton);
        // A count above zero proves that the catalog came over HTTP from the embedded server.
        Assert.True(headless.Platform.Server!.RequestCount($"/asset/Android/{version.version}/catalog_{version.version}.json") > 0);
        AddressableUtil.UnLoadAsset(handle);
    }

    [Fact]
    public async Task Disposing_stops_the_server_and_releases_what_the_asset_layer_holds()
    {
        Uri url;
        using (var headless = new HeadlessPlatform())
        {
            // Kept in a local because the request after the block needs the address once the
            // platform is gone.
            url = headless.Platform.ServerUrl;
            AddressableUtil.Initialize();
            AddressableUtil.LoadAsset<object>("Local/MasterData/ZorvComMasterDB.bytes", out _);
            Assert.Equal(1, AddressableUtil.CachedAssetHandleCount);
            // Disposed by hand so the handle count can be read right after it. Leaving the block
            // disposes the platform again, so its Dispose has to tolerate a second call.
            headless.Platform.Dispose();
            Assert.Equal(0, AddressableUtil.CachedAssetHandleCount);
        }
        using var http = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(new Uri(url, "api/unity/getAssetVersion?type=android&ver=1")));
    }

    [Fact]
    public async Task An_outside_server_replaces_the_embedded_one()
    {
        await using var outside = await EmbeddedContentServer.StartAsync(new ContentServerOptions
        {
            ContentRoot = Path.Combine(HeadlessPlatform.ProgramFolder, DesktopSettings.ServerFolder),
            AssetVersion = "9.9.9",
        });
        // Declared after the outside server and therefore disposed before it, so the server
        // outlives the platform that uses it.
        using var headless = new HeadlessPlatform(HeadlessPlatform.Settings($"--server-url={outside.Domain}"));
        Assert.Null(headless.Platform.Server);
        Assert.Equal(outside.BaseUri, headless.Platform.ServerUrl);
        Assert.Equal("9.9.9", headless.Platform.AssetVersion?.version);
    }

    [Theory]
    [InlineData("maintenance")]
    [InlineData("500")]
    public void A_failing_asset_version_API_leaves_the_version_unknown_and_the_platform_running(string rule)
    {
        // The rule matches only paths under /api/, so the version request fails while the built-in
        // address below still resolves.
        using var headless = new HeadlessPlatform(HeadlessPlatform.Settings($"--server-faults=/api/*={rule}"));
        Assert.Null(headless.Platform.AssetVersion);
        Assert.EndsWith("asset version unknown", headless.Platform.Describe());
        AddressableUtil.Initialize();
        Assert.True(AddressableUtil.IsAddressExists("Local/MasterData/ZorvComMasterDB.bytes"));
    }
}
