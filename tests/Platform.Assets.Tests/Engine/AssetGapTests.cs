/*
 * Pins down behaviour at the edges of the asset system: reference counts with several handles,
 * templates loaded as a component, loads started off the main thread and scene waits inside an
 * update. Tests start loads on the engine fixture and finish them with its Run or Step. Releasing
 * only lowers a count; the asset goes away when UnloadUnusedAssets finds it unused. The nested
 * SceneLoader behaviour exists so that the scene test can issue its loads from within a world
 * step.
 */
using Platform.Assets.Operations;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Scenes;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using static Platform.Assets.Tests.Engine.EngineContentFixture;

namespace Platform.Assets.Tests.Engine;

public sealed class AssetGapTests : IDisposable
{
    private readonly EngineContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void References_count_by_address_a_handle_releases_its_load_and_a_release_by_address_the_oldest()
    {
        // Loading the same address three times gives three handles, each holding one reference.
        var loads = Enumerable.Range(0, 3).Select(_ => content.Assets.LoadAssetAsync<Texture2D>(Background)).ToArray();
        foreach (var load in loads) content.Run(load);
        // Valid reads the handles at the moment it is called, so each recorded step is a snapshot
        // of that point.
        var steps = new List<(string Step, int Count, string Valid)> { ("three loads", content.Assets.GetReferenceCount(Background), Valid()) };

        loads[1].Release();
        steps.Add(("release the second handle", content.Assets.GetReferenceCount(Background), Valid()));
        // A release by address takes the oldest handle still valid. The second is already gone, so
        // this takes the first and the next call takes the third.
        Assert.True(content.Assets.Release(Background));
        steps.Add(("release by address", content.Assets.GetReferenceCount(Background), Valid()));
        Assert.True(content.Assets.Release(Background));
        steps.Add(("release by address", content.Assets.GetReferenceCount(Background), Valid()));
        // At a count of zero both ways of releasing return false, and a handle released before
        // cannot take a reference twice.
        Assert.False(content.Assets.Release(Background));
        Assert.False(loads[1].Release());

        Assert.Equal(
        [
            ("three loads", 3, "valid valid valid"),
            ("release the second handle", 2, "valid released valid"),
            ("release by address", 1, "released released valid"),
            ("release by address", 0, "released released released"),
        ], steps);
        // A count of zero does not unload by itself; the asset stays loaded until the call below.
        Assert.True(content.Assets.IsLoaded(Background));
        content.Assets.UnloadUnusedAssets();
        Assert.False(content.Assets.IsLoaded(Background));

        string Valid() => string.Join(" ", loads.Select(l => l.IsValid ? "valid" : "released"));
    }

    [Fact]
    public void A_template_loaded_as_a_component_type_gives_that_component_of_its_instantiated_root()
    {
        var handle = content.Assets.LoadAssetAsync<Image>(Panel);
        var image = content.Run(handle);
        // The loaded object is the shared original: its name has no "(Clone)", and it is active
        // itself but not in the hierarchy, unlike the copy made below.
        Assert.Equal(("Panel", true, false), (image.EngineObject.Name, image.EngineObject.ActiveSelf, image.EngineObject.ActiveInHierarchy));
        Assert.NotNull(image.Sprite);
        // A second load returns the same component and adds a reference rather than another
        // object.
        Assert.Same(image, content.Run(content.Assets.LoadAssetAsync<Image>(Panel)));
        Assert.Equal(2, content.Assets.GetReferenceCount(Panel));

        var copy = ObjectBase.Instantiate(image);
        Assert.Equal(("Panel(Clone)", true), (copy.EngineObject.Name, copy.EngineObject.ActiveInHierarchy));
        Assert.Same(image.Sprite, copy.Sprite);

        // The template itself is loaded and fine; the load fails because its root lacks the
        // requested component.
        var missing = content.Assets.LoadAssetAsync<Button>(Panel);
        content.Run(missing);
        Assert.Equal(AssetOperationStatus.Failed, missing.Status);
        Assert.Contains("has no Button on its root \"Panel\"", missing.OperationException!.Message);

        // Releases until none is left, so the test need not know how many references the loads
        // above hold.
        while (content.Assets.Release(Panel)) { }
        content.Assets.UnloadUnusedAssets();
        content.World.Step(1f / 60);
        Assert.False(image.IsAlive);
        // The copy is an object of its own and outlives the unloaded original.
        Assert.True(copy.IsAlive);
    }

    [Fact]
    public async Task A_load_started_on_another_thread_finishes_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        var started = Task.Run(() => content.Assets.LoadAssetAsync<Texture2D>(Background));
        // Polling the task here, rather than awaiting it, keeps the test on its own thread and
        // lets that thread run queued work in the meantime.
        content.Step(() => started.IsCompleted);
        var handle = await started; // already complete: goes on on this thread
        int? finishedOn = null;
        handle.Completed += _ => finishedOn = Environment.CurrentManagedThreadId;
        content.Step(() => finishedOn is not null);
        Assert.Equal(main, finishedOn);
        Assert.Equal(AssetOperationStatus.Succeeded, handle.Status);
    }

    [Fact]
    public void A_blocking_scene_load_wait_inside_an_update_returns_the_loaded_scene_in_that_frame_while_async_loads_wait_for_the_next()
    {
        var loader = new EngineObject("Loader").AddComponent<SceneLoader>();
        // The loader goes through one frame with Load still false, so the next step is an ordinary
        // update.
        content.World.Step(1f / 60);

        loader.Load = true;
        content.World.Step(1f / 60);
        Assert.Equal(("Scenes/Title", "TitleRoot TitleCamera"), (loader.Loaded!.Name, string.Join(" ", loader.RootsSeenInUpdate)));
        // The overlay load was started before the title load, yet the blocking wait finished only
        // the title; the overlay completes in the next step.
        Assert.False(loader.Overlay!.IsDone);
        Assert.Null(content.World.Scenes.GetSceneByName(OverlayScene));

        content.World.Step(1f / 60);
        Assert.True(loader.Overlay.IsDone);
        Assert.NotNull(content.World.Scenes.GetSceneByName(OverlayScene));
    }

    private sealed class SceneLoader : Platform.Engine.Objects.Behaviour
    {
        public bool Load { get; set; }
        public Scene? Loaded { get; private set; }
        public string[] RootsSeenInUpdate { get; private set; } = [];
        public SceneOperation? Overlay { get; private set; }

        protected override void Update()
        {
            // Runs the body once: nothing happens until Load is set, and a filled Loaded stops
            // later frames from loading again.
            if (!Load || Loaded is not null) return;
            // Started before the blocking wait on purpose: this shows that the wait does not
            // complete other pending loads.
            Overlay = World.Scenes.LoadSceneAsync(OverlayScene, LoadSceneMode.Additive);
            Loaded = World.Scenes.LoadSceneAsync(TitleScene, LoadSceneMode.Additive).WaitForCompletion();
            RootsSeenInUpdate = Loaded.GetRootObjects().Select(r => r.Name).ToArray();
        }
    }
}
