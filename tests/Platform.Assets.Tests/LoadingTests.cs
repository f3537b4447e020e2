/*
 * Exercises loading through the asset system: sharing and reference counts, when callbacks run,
 * blocking waits, errors and lookups. Each test enters the fixture's main-thread context first,
 * then starts operations and pumps them with Main.Complete or Main.PumpUntil, since completion is
 * delivered through that thread's queue. The constructor initializes the built-in content, and
 * tests that need remote labels load the remote catalog themselves.
 */
using Platform.Assets.Loading;
using Platform.Assets.Locators;
using Platform.Assets.Operations;

namespace Platform.Assets.Tests;

public sealed class LoadingTests : IDisposable
{
    private const string Hello = "Local/Demo/hello.txt";
    private readonly ContentFixture content = new();

    public LoadingTests() => content.Initialize();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The expected speed of 2.5 differs from the initial 1, so it must come from the JSON, while
    /// the expected count of 7 equals its initial value.
    /// </summary>
    private sealed class DemoSettings
    {
        public float speed = 1;
        public int count = 7;
    }

    /// <summary>
    /// Stands in as the loader for "text" assets and records what is unloaded. Each load creates a
    /// new string object, so reference comparisons can tell a shared asset from a reloaded one.
    /// </summary>
    private sealed class CountingLoader : IAssetLoader<string>
    {
        public List<string> Unloaded { get; } = [];

        /// <summary>
        /// GetString keeps a byte order mark as a U+FEFF character, which would make the text
        /// differ from the expected greeting, so it is trimmed.
        /// </summary>
        public string Load(AssetLoadContext context) => new(System.Text.Encoding.UTF8.GetString(context.Bytes).Trim('\uFEFF'));

        public void Unload(string asset) => Unloaded.Add(asset);
    }

    [Fact]
    public void Loads_of_one_address_share_the_object_and_count_references_until_unloaded()
    {
        using var main = content.Main.Enter();
        var loader = new CountingLoader();
        // Registered before the first load, because Unloaded can list only assets that this loader
        // handles.
        content.Assets.Loaders.Register("text", loader);
        var first = content.Main.Complete(content.Assets.LoadAssetAsync<string>(Hello));
        var second = content.Main.Complete(content.Assets.LoadAssetAsync<string>(Hello));
        Assert.Equal("こんにちは", first.Result);
        Assert.Same(first.Result, second.Result);
        Assert.Equal(2, content.Assets.GetReferenceCount(Hello));

        Assert.True(first.Release());
        // A second release of the same handle reports false and leaves the count alone: it goes
        // from 2 to 1, not to 0, and the other handle stays usable.
        Assert.False(first.Release());
        Assert.False(first.IsValid);
        Assert.Throws<InvalidOperationException>(() => first.Result);
        Assert.Equal(1, content.Assets.GetReferenceCount(Hello));

        content.Assets.UnloadUnusedAssets();
        Assert.Empty(loader.Unloaded); // still referenced

        second.Release();
        Assert.Equal(0, content.Assets.GetReferenceCount(Hello));
        // Reaching zero references does not unload anything by itself; the asset stays in memory
        // until UnloadUnusedAssets is called.
        Assert.True(content.Assets.IsLoaded(Hello));
        content.Assets.UnloadUnusedAssets();
        Assert.False(content.Assets.IsLoaded(Hello));
        Assert.Single(loader.Unloaded);

        var third = content.Main.Complete(content.Assets.LoadAssetAsync<string>(Hello));
        // The released handle's own Result can no longer be used, so the old object is read
        // through its operation. A different object shows that the text was loaded again and not
        // kept.
        Assert.NotSame(second.Operation!.Result, third.Result);

        // The typed and untyped handles stand for one reference: converting back gives an equal
        // handle, and releasing the untyped one also invalidates the typed one.
        AssetOperationHandle untyped = third;
        Assert.Equal(third, untyped.Convert<string>());
        Assert.Throws<InvalidCastException>(() => untyped.Convert<byte[]>());
        untyped.Release();
        Assert.False(third.IsValid);
        Assert.Equal(0, content.Assets.GetReferenceCount(Hello));
    }

    [Fact]
    public void A_handle_released_before_completion_holds_no_reference()
    {
        using var main = content.Main.Enter();
        var handle = content.Assets.LoadAssetAsync<string>(Hello);
        handle.Release();
        // Releasing early does not stop the operation, so the test waits for it through Operation
        // and then checks that its completion took no reference that would keep the asset loaded.
        content.Main.PumpUntil(() => handle.Operation!.IsDone);
        Assert.Equal(0, content.Assets.GetReferenceCount(Hello));
        content.Assets.UnloadUnusedAssets();
        Assert.False(content.Assets.IsLoaded(Hello));
    }

    [Fact]
    public void Completion_callbacks_run_on_the_main_thread_and_never_inline()
    {
        using var main = content.Main.Enter();
        var handle = content.Assets.LoadAssetAsync(Hello);
        var calls = new List<(int Thread, object? Result)>();
        handle.Completed += h => calls.Add((Environment.CurrentManagedThreadId, h.Result));
        content.Main.Complete(handle);
        // One entry, carrying the main thread's id, shows that the callback ran once and not on a
        // pool thread.
        Assert.Equal([(content.Main.Thread, (object?)"こんにちは")], calls);

        handle.Completed += h => calls.Add((Environment.CurrentManagedThreadId, h.Result));
        Assert.Single(calls); // a late subscriber is called from the queue, not from inside the subscription
        content.Main.PumpUntil(() => calls.Count == 2);
        Assert.Equal(content.Main.Thread, calls[1].Thread);
    }

    [Fact]
    public void A_blocking_wait_on_the_main_thread_pumps_and_completes()
    {
        using var main = content.Main.Enter();
        var handle = content.Assets.LoadAssetAsync<byte[]>("Local/MasterData/ZorvComMasterDB.bytes");
        var called = false;
        handle.Completed += _ => called = true;
        Assert.Equal(ContentFixture.Bytes(1, 300), handle.WaitForCompletion());
        // The callback has already run when the wait returns, with no further pumping by the test.
        Assert.True(called);
        Assert.True(handle.Task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_blocking_wait_on_the_main_thread_without_a_pump_throws_instead_of_hanging()
    {
        using var main = content.Main.Enter();
        // Built directly with just the two folders, so no pump is supplied. The waiting thread is
        // the one that would have to run the queue, so waiting could never end.
        using var assets = new AssetSystem(new AssetSystemOptions { CacheRoot = content.CacheFolder, BuiltInContentFolder = content.BuiltInFolder });
        var init = assets.InitializeAsync();
        Assert.Throws<InvalidOperationException>(() => init.WaitForCompletion());
    }

    [Fact]
    public void Data_assets_map_json_onto_the_registered_settings_type()
    {
        using var main = content.Main.Enter();
        content.Assets.Loaders.RegisterDataAsset<DemoSettings>("DemoSettings");
        var settings = content.Main.Complete(content.Assets.LoadAssetAsync<DemoSettings>("Local/Demo/config.json")).Result!;
        Assert.Equal((2.5f, 7), (settings.speed, settings.count));
    }

    [Fact]
    public void Loads_that_cannot_be_served_fail_with_a_clear_error()
    {
        using var main = content.Main.Enter();
        // With the remote catalog loaded, "preload" is a known label. Without it, the key would
        // fail merely for being unknown, and the label case would go untested.
        content.Main.Complete(content.Assets.LoadContentCatalogAsync(content.CatalogUrl()));
        foreach (var key in new[] { "No/Such/Address", "preload" }) // a label names several assets, never one
        {
            var unknown = content.Main.Complete(content.Assets.LoadAssetAsync<byte[]>(key));
            Assert.Equal(AssetOperationStatus.Failed, unknown.Status);
            Assert.IsType<InvalidKeyException>(unknown.OperationException);
        }

        // The same JSON file fails here for lack of a loader but succeeds below as byte[], because
        // raw bytes need none registered.
        var unregistered = content.Main.Complete(content.Assets.LoadAssetAsync("Local/Demo/config.json"));
        Assert.Contains("no loader is registered", unregistered.OperationException!.Message);

        var wrongType = content.Main.Complete(content.Assets.LoadAssetAsync<string>("Local/MasterData/ZorvComMasterDB.bytes"));
        Assert.IsType<InvalidCastException>(wrongType.OperationException);

        var raw = content.Main.Complete(content.Assets.LoadAssetAsync<byte[]>("Local/Demo/config.json"));
        Assert.Equal(AssetOperationStatus.Succeeded, raw.Status);
    }

    [Fact]
    public void A_shipped_bundle_that_does_not_match_its_catalog_is_not_read()
    {
        using var main = content.Main.Enter();
        var path = Path.Combine(content.BuiltInFolder, "local_demo.bundle");
        var bytes = File.ReadAllBytes(path);
        // XOR with 0xFF always changes the byte and keeps the file's length, so a size check alone
        // would not notice. The change comes after initialization and before the first load from
        // this bundle, which is where the mismatch has to be caught.
        bytes[^10] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        var load = content.Main.Complete(content.Assets.LoadAssetAsync<string>(Hello));
        Assert.IsType<Cache.BundleVerificationException>(load.OperationException);
    }

    /// <summary>
    /// Fails on key listing and on lookup alike, so whichever one a query uses runs into the
    /// exception.
    /// </summary>
    private sealed class ThrowingLocator : IResourceLocator
    {
        public string LocatorId => "throwing";

        public IReadOnlyList<string> Keys => throw new IOException("broken");

        public IReadOnlyList<AssetLocation> Locate(string key) => throw new IOException("broken");
    }

    [Fact]
    public void Existence_queries_never_throw()
    {
        using var main = content.Main.Enter();
        Assert.True(content.Assets.Exists(Hello));
        Assert.False(content.Assets.Exists(null));
        Assert.False(content.Assets.Exists(""));
        Assert.False(content.Assets.Exists("../../etc/passwd"));
        Assert.False(content.Assets.Exists("preload")); // a remote label before any remote catalog

        content.Assets.AddResourceLocator(new ThrowingLocator());
        // The same address was found a few lines earlier. One failing locator turns the answer
        // into false, even though the built-in content still has the asset.
        Assert.False(content.Assets.Exists(Hello));

        // A broken locator fails the query handle instead of throwing at the caller.
        var locations = content.Main.Complete(content.Assets.LoadResourceLocationsAsync("nothing"));
        Assert.Equal(AssetOperationStatus.Failed, locations.Status);
    }

    [Fact]
    public void Locations_by_label_list_every_labelled_asset()
    {
        using var main = content.Main.Enter();
        // The label comes from the remote catalog, so the query would find nothing before this
        // load.
        content.Main.Complete(content.Assets.LoadContentCatalogAsync(content.CatalogUrl()));
        var handle = content.Main.Complete(content.Assets.LoadResourceLocationsAsync("preload"));
        Assert.Equal(["Tutorial/intro.bytes", "Tutorial/voice.bytes"], handle.Result!.Select(l => l.Address));
        Assert.True(handle.Release());
    }
}
