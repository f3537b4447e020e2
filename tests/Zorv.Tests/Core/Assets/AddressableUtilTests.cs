/*
 * Exercises the static AddressableUtil against an AssetWorld that holds built-in content and two
 * remote catalog versions. xUnit creates the class anew for each test, so each one starts with a
 * fresh world and no remote catalog until it loads one, usually through LoadCatalog. Asset
 * operations are finished with AddressableUtil.Wait, while scene operations need kernel steps.
 * Most tests then compare the utility's cached handle counts with the asset system's own reference
 * counts.
 */
using Platform.Assets.Operations;
using Platform.Engine.Scenes;
using Zorv.Core.Assets;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Core.Assets;

/// <summary>A component that refers to another template by address.</summary>
public sealed class TemplateHolder : Platform.Engine.Objects.Behaviour
{
    /// <summary>
    /// Filled from the "asset" address in the Holder template's JSON, which makes the child a
    /// dependency of the holder.
    /// </summary>
    public Platform.Engine.Templates.Template? Child;
}

/// <summary>
/// AddressableUtil is static, so these tests share state with others that use it; xUnit doesn't run
/// tests of one collection in parallel with each other.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class AddressableUtilTests : IDisposable
{
    /// <summary>
    /// The built-in content. ZorvComMasterDB.bytes also exists in remote version 1.0, while the
    /// other master data files exist on one side only, which gives the address rule each case to
    /// choose from.
    /// </summary>
    private readonly AssetWorld _world = new(
    [
        Text("Local/MasterData/ZorvComMasterDB.bytes", "local common"),
        Text("Local/MasterData/ProjMasterDB.bytes", "local project"),
        Text("Local/MasterData/LocalOnly.bytes", "local"),
        Text("Local/Demo/a.txt", "a"),
        Text("Local/Demo/b.txt", "b"),
        Template("Local/Prefabs/Holder.prefab", """{"objects":[{"name":"Holder","components":[{"type":"Zorv.Tests.Core.Assets.TemplateHolder","fields":{"Child":{"asset":"Local/Prefabs/Child.prefab"}}}]}]}"""),
        Template("Local/Prefabs/Child.prefab", TemplateJson("Child")),
        new("Scenes/Demo", Platform.Assets.Engine.EngineAssets.SceneType, "scenes", "{\"objects\":[{\"name\":\"Floor\"},{\"name\":\"Sky\"}]}"u8.ToArray(), []),
    ]);

    public AddressableUtilTests()
    {
        // The Holder template names this type as text, so it must be registered before the
        // template is instantiated.
        _world.Kernel.World.ComponentTypes.Register<TemplateHolder>();
        _world.WriteRemote("1.0",
        [
            Text("MasterData/ZorvComMasterDB.bytes", "remote common", "master"),
            Text("MasterData/RemoteOnly.bytes", "remote", "master"),
            Text("Tutorial/intro.txt", "intro", "tutorial", AddressableUtil.PreloadLabel),
        ]);
        // Version 2.0 shares no address with 1.0, so a lookup shows which catalog is in use.
        _world.WriteRemote("2.0", [Text("V2/only.txt", "two")]);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Loads a remote catalog to its end and fails the test at once if it didn't succeed, so
    /// callers can rely on its addresses.
    /// </summary>
    private static AssetOperationHandle<Platform.Assets.Locators.IResourceLocator> LoadCatalog(string version)
    {
        var handle = AddressableUtil.LoadContentCatalogAsync(AssetWorld.Domain, version);
        AddressableUtil.Wait(handle);
        Assert.Equal(AssetOperationStatus.Succeeded, handle.Status);
        return handle;
    }

    /// <summary>
    /// Each case gives the address expected before and after the catalog loads.
    /// ZorvComMasterDB.bytes moves from its Local/ address to the remote one, LocalOnly.bytes stays
    /// local, RemoteOnly.bytes is null until the catalog arrives, and a file in neither place stays
    /// null.
    /// </summary>
    [Fact]
    public void Remote_or_local_rule_prefers_the_remote_copy_then_the_built_in_one()
    {
        (string File, string? BeforeCatalog, string? WithCatalog)[] cases =
        [
            ("ZorvComMasterDB.bytes", "Local/MasterData/ZorvComMasterDB.bytes", "MasterData/ZorvComMasterDB.bytes"),
            ("ProjMasterDB.bytes", "Local/MasterData/ProjMasterDB.bytes", "Local/MasterData/ProjMasterDB.bytes"),
            ("RemoteOnly.bytes", null, "MasterData/RemoteOnly.bytes"),
            ("LocalOnly.bytes", "Local/MasterData/LocalOnly.bytes", "Local/MasterData/LocalOnly.bytes"),
            ("Missing.bytes", null, null),
        ];
        foreach (var c in cases) Assert.Equal(c.BeforeCatalog, AddressableUtil.GetEnableRemoteOrLocalAddress("MasterData", c.File, typeof(byte[])));
        LoadCatalog("1.0");
        foreach (var c in cases) Assert.Equal(c.WithCatalog, AddressableUtil.GetEnableRemoteOrLocalAddress("MasterData", c.File, typeof(byte[])));
        Assert.False(AddressableUtil.IsAddressExists(""));
    }

    [Fact]
    public void A_catalog_load_while_one_runs_returns_the_running_handle_and_a_later_one_replaces_the_catalog()
    {
        // Holds the catalog request open so that the second call surely arrives while the first is
        // running. Asynchronous continuations keep SetResult from running the waiting code on the
        // test's own thread.
        _world.Handler.Hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = AddressableUtil.LoadContentCatalogAsync(AssetWorld.Domain, "1.0");
        var second = AddressableUtil.LoadContentCatalogAsync(AssetWorld.Domain, "2.0");
        // The second call asked for 2.0 but gets the running 1.0 load; its version is not queued,
        // as the single request below confirms.
        Assert.Equal(first, second);
        Assert.False(first.IsDone);
        Assert.Empty(AddressableUtil.GetRemoteContentsAddress());

        _world.Handler.Hold.SetResult();
        _world.Handler.Hold = null;
        AddressableUtil.Wait(first);
        Assert.Equal(1, _world.Handler.Requests);
        // The list holds labels as well as addresses, hence "preload" beside the three files.
        Assert.Equal(["MasterData/RemoteOnly.bytes", "MasterData/ZorvComMasterDB.bytes", "Tutorial/intro.txt", "preload"], AddressableUtil.GetRemoteContentsAddress());
        Assert.True(AddressableUtil.IsAddressExists("MasterData/RemoteOnly.bytes"));

        var third = LoadCatalog("2.0");
        Assert.NotEqual(first, third);
        Assert.Equal(third, AddressableUtil.HandleRemoteContents);
        // The new catalog replaces the old one rather than adding to it, so addresses of 1.0 are
        // gone.
        Assert.False(AddressableUtil.IsAddressExists("MasterData/RemoteOnly.bytes"));
        Assert.True(AddressableUtil.IsAddressExists("V2/only.txt"));
    }

    /// <summary>
    /// The rows are a domain without a scheme, an ftp address, a domain without a closing slash, a
    /// version that climbs out of its folder, and an empty version.
    /// </summary>
    [Theory]
    [InlineData("content.test/", "1.0")]
    [InlineData("ftp://content.test/", "1.0")]
    [InlineData("http://content.test", "1.0")]
    [InlineData(AssetWorld.Domain, "../1.0")]
    [InlineData(AssetWorld.Domain, "")]
    public void A_catalog_location_from_outside_that_is_not_plain_is_refused(string domain, string version)
    {
        Assert.Throws<ArgumentException>(() => AddressableUtil.LoadContentCatalogAsync(domain, version));
        // The refusal comes before any request is sent.
        Assert.Equal(0, _world.Handler.Requests);
    }

    [Fact]
    public void Without_a_remote_catalog_sizes_and_downloads_are_completed_and_empty()
    {
        // There is no Wait here: with no remote catalog, the handles must already be complete when
        // they are returned.
        var size = AddressableUtil.GetAllDownLodAssetsSizeAsync();
        Assert.Equal(AssetOperationStatus.Succeeded, size.Status);
        Assert.Equal(0, size.Result);
        var download = AddressableUtil.AllDownLoadAssets();
        Assert.Equal(AssetOperationStatus.Succeeded, download.Status);
        // Clearing is the exception: it returns an invalid handle, not a completed one, so callers
        // must check IsValid before using it.
        Assert.False(AddressableUtil.ClearDependencyCacheAsync().IsValid);
        Assert.Equal("Remote contents not valid. please download remote catalog.", AddressableUtil.DumpLogRemoteContentsAddress());
        Assert.Equal("Remote contents not valid. please download remote catalog.", Platform.Engine.Display.Clipboard.Text);
        AddressableUtil.ReleaseHandle(size);
        AddressableUtil.ReleaseHandle(download);
    }

    [Fact]
    public void With_a_remote_catalog_sizes_count_missing_bundles_and_downloads_fetch_them()
    {
        LoadCatalog("1.0");
        var all = AddressableUtil.GetAllDownLodAssetsSizeAsync();
        var pre = AddressableUtil.GetPreDownLodAssetsSizeAsync();
        AddressableUtil.Wait(all);
        AddressableUtil.Wait(pre);
        // The preload size counts only content under the preload label, here the tutorial file, so
        // it must be above zero but below the total.
        Assert.True(all.Result > pre.Result && pre.Result > 0);

        var download = AddressableUtil.PreDownLoadAssets();
        AddressableUtil.Wait(download);
        Assert.Equal(AssetOperationStatus.Succeeded, download.Status);
        var after = AddressableUtil.GetAllDownLodAssetsSizeAsync();
        AddressableUtil.Wait(after);
        // Downloaded bundles no longer count. If the total were 300 and the preload part 100, the
        // size afterwards would be 200.
        Assert.Equal(all.Result - pre.Result, after.Result);
        // The four entries are three addresses and the preload label.
        Assert.StartsWith("Remote Contents 4\n", AddressableUtil.DumpLogRemoteContentsAddress());
        Assert.Equal(AddressableUtil.DumpLogRemoteContentsAddress(), Platform.Engine.Display.Clipboard.Text);
        Assert.Equal(0, AddressableUtil.DumpAddress());
    }

    [Fact]
    public void Use_refuses_an_asset_system_without_the_engine_asset_types_and_keeps_the_one_in_use()
    {
        using var bare = new Platform.Assets.AssetSystem(new Platform.Assets.AssetSystemOptions { CacheRoot = Path.Combine(_world.Root, "bare") });
        Assert.Throws<InvalidOperationException>(() => AddressableUtil.Use(bare));
        // A built-in address still resolves, so the refused system has not displaced the one in
        // use.
        Assert.True(AddressableUtil.IsAddressExists("Local/Demo/a.txt"));
    }

    [Fact]
    public void Initialize_runs_once_per_delivery_system()
    {
        // The world has already initialized the utility; an unchanged locator count shows that the
        // second call registered nothing.
        var locators = _world.Assets.ResourceLocators.Count;
        Assert.True(AddressableUtil.IsInited);
        AddressableUtil.Initialize();
        Assert.Equal(locators, _world.Assets.ResourceLocators.Count);
    }

    [Fact]
    public void UnLoadAsset_releases_once_and_only_forgets_an_already_released_handle()
    {
        Assert.Equal("a", AddressableUtil.LoadAsset<string>("Local/Demo/a.txt", out var handle));
        Assert.Equal(1, AddressableUtil.CachedAssetHandleCount);
        Assert.Equal(1, _world.Assets.GetReferenceCount("Local/Demo/a.txt"));
        // Releasing the handle directly leaves the utility's cache entry behind. UnLoadAsset must
        // then drop that entry without releasing a second time.
        handle.Release();
        AddressableUtil.UnLoadAsset(handle);
        Assert.Equal(0, AddressableUtil.CachedAssetHandleCount);
        Assert.Equal(0, _world.Assets.GetReferenceCount("Local/Demo/a.txt"));

        // A missing asset gives null instead of throwing, but its failed handle is still handed
        // out and can be passed to UnLoadAsset.
        Assert.Null(AddressableUtil.LoadAsset<string>("Local/Demo/missing.txt", out var missing));
        Assert.Equal(AssetOperationStatus.Failed, missing.Status);
        AddressableUtil.UnLoadAsset(missing);
    }

    /// <summary>
    /// Assets and scenes end differently: asset handles become invalid within the UnloadAll call,
    /// while a scene is unloaded only once the kernel steps.
    /// </summary>
    [Fact]
    public void UnloadAll_releases_every_asset_handle_and_unloads_every_scene()
    {
        AddressableUtil.LoadAsset<string>("Local/Demo/a.txt", out var a);
        var b = AddressableUtil.LoadAssetAsync("Local/Demo/b.txt");
        var scene = AddressableUtil.LoadSceneAsync("Scenes/Demo", LoadSceneMode.Additive);
        AddressableUtil.Wait(b);
        while (!scene.IsDone) _world.Kernel.Step();
        Assert.Equal(AssetOperationStatus.Succeeded, scene.Status);
        Assert.Equal(["Floor", "Sky"], scene.Result!.GetRootObjects().Select(o => o.Name));
        Assert.Equal((2, 1), (AddressableUtil.CachedAssetHandleCount, AddressableUtil.CachedSceneHandleCount));

        AddressableUtil.UnloadAll();
        // Both counts drop at once, even though the scene itself is still waiting to unload.
        Assert.Equal((0, 0), (AddressableUtil.CachedAssetHandleCount, AddressableUtil.CachedSceneHandleCount));
        Assert.False(a.IsValid);
        Assert.False(b.IsValid);
        Assert.Equal(0, _world.Assets.GetReferenceCount("Local/Demo/b.txt"));
        // The handle stays valid until the step below completes the unload, after which the
        // scene's reference is gone too.
        Assert.True(scene.IsValid);
        _world.Kernel.Step();
        Assert.False(scene.Result.IsLoaded);
        Assert.False(scene.IsValid);
        Assert.Equal(0, _world.Assets.GetReferenceCount("Scenes/Demo"));
    }

    [Fact]
    public void A_scene_load_of_a_missing_address_fails_and_unloading_it_releases_the_handle()
    {
        var scene = AddressableUtil.LoadSceneAsync("Scenes/Missing", LoadSceneMode.Single);
        while (!scene.IsDone) _world.Kernel.Step();
        Assert.Equal(AssetOperationStatus.Failed, scene.Status);
        // No scene was loaded, so there is no unload operation to return; the null result still
        // comes with the handle released and forgotten.
        Assert.Null(AddressableUtil.UnLoadSceneAsync(scene));
        Assert.False(scene.IsValid);
        Assert.Equal(0, AddressableUtil.CachedSceneHandleCount);
    }

    [Fact]
    public void A_template_loaded_by_address_outlives_its_load_and_its_asset_references_resolve_until_UnloadAll()
    {
        var holder = Zorv.Core.Shortcuts.PrefabInstantiation.InstantiateAddrPrefab<TemplateHolder>("Local/Prefabs/Holder.prefab");
        Assert.Equal("Holder", holder!.EngineObject.Name);
        Assert.Equal("Local/Prefabs/Child.prefab", holder.Child!.Name);
        // The holder's own load is released once the instance exists, while the child it refers to
        // keeps one reference so that the field stays usable.
        Assert.Equal(0, _world.Assets.GetReferenceCount("Local/Prefabs/Holder.prefab"));
        Assert.Equal(1, _world.Assets.GetReferenceCount("Local/Prefabs/Child.prefab"));
        Assert.Null(Zorv.Core.Shortcuts.PrefabInstantiation.InstantiateAddrPrefab<TemplateHolder>("Local/Prefabs/Missing.prefab"));
        // An address of the wrong type, here a text, gives null just as a missing one does.
        Assert.Null(Zorv.Core.Shortcuts.PrefabInstantiation.InstantiateAddrPrefab<TemplateHolder>("Local/Demo/a.txt"));

        AddressableUtil.UnloadAll();
        Assert.Equal(0, _world.Assets.GetReferenceCount("Local/Prefabs/Child.prefab"));
        // Instantiating again after UnloadAll must load the child afresh and take a new reference,
        // not reuse the released one.
        var again = Zorv.Core.Shortcuts.PrefabInstantiation.InstantiateAddrPrefab<TemplateHolder>("Local/Prefabs/Holder.prefab");
        Assert.NotNull(again!.Child);
        Assert.Equal(1, _world.Assets.GetReferenceCount("Local/Prefabs/Child.prefab"));
        // The child's reference is held outside the cached asset handles, so this count stays zero
        // while the reference count is one.
        Assert.Equal(0, AddressableUtil.CachedAssetHandleCount);
    }
}
