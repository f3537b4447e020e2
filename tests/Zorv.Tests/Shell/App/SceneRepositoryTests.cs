/*
 * Follows scenes through the repository from request to unload: asynchronous and blocking loads,
 * removal, lifetime release, failure and disposal. Each test holds a handle and compares two
 * views, the repository's entry for that handle and the engine's list of loaded scenes, which can
 * differ for some frames. Finished asynchronous loads put their handle in _ended, so an empty list
 * shows that no callback ran. Frames move only when a test steps the kernel.
 */
using System.Text;
using Platform.Assets.Bundles;
using Platform.Assets.Engine;
using Platform.Engine.Logging;
using Platform.Engine.Scenes;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Shell.App;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;

namespace Zorv.Tests.Shell.App;

[Collection(KernelCollection.Name)]
public sealed class SceneRepositoryTests : IDisposable
{
    /// <summary>
    /// A lifetime of the tests' own, which can be released without ending the application's
    /// lifetime.
    /// </summary>
    private static readonly long Stage = HashUtils.Create("Stage");

    private readonly AssetWorld _assets = new(
    [
        new ContentAsset("Scenes/Field.scene", EngineAssets.SceneType, "scenes", Encoding.UTF8.GetBytes(AssetWorld.TemplateJson("FieldRoot")), []),
        new ContentAsset("Scenes/Sky.scene", EngineAssets.SceneType, "scenes", Encoding.UTF8.GetBytes(AssetWorld.TemplateJson("SkyRoot")), []),
    ]);

    private readonly ISceneRepository _scenes = ServiceLocator.Add(SceneRepositoryFactory.Create());
    private readonly List<Handle> _ended = [];

    public void Dispose() => _assets.Dispose();

    private KernelWorld Kernel => _assets.Kernel;

    /// <summary>
    /// False both for a scene the engine does not know and for one that is still loading.
    /// </summary>
    private bool IsLoaded(string address) => Kernel.World.Scenes.GetSceneByName(address) is { IsLoaded: true };

    private Handle LoadAdditive(string address, long lifeTime) =>
        _scenes.AddAsync(address, lifeTime, _ended.Add, LoadSceneMode.Additive);

    // Scene contents load off the main thread, so a load takes an unknown number of frames.
    private void StepUntil(Func<bool> done, int frames = 100_000)
    {
        for (var i = 0; i < frames && !done(); i++) Kernel.Step();
        Assert.True(done());
    }

    [Fact]
    public void An_asynchronous_scene_is_completed_after_its_load_and_unloaded_when_removed()
    {
        var handle = LoadAdditive("Scenes/Field.scene", Stage);
        // No frame has run since the request, so the scene cannot be returned yet.
        Assert.Null(_scenes.Get(handle));
        Assert.False(_scenes.IsAddAllEnd());

        StepUntil(() => _scenes.IsAddEnd(handle));
        Assert.True(IsLoaded("Scenes/Field.scene"));
        var scene = _scenes.Get(handle)!;
        Assert.Equal(("Scenes/Field.scene", handle), (scene.Address, scene.Handle));
        Assert.Equal([handle], _ended);
        Assert.True(_scenes.IsAddAllEnd());

        _scenes.Remove(handle);
        Assert.Null(_scenes.Get(handle));
        // The repository forgets the handle at once, but the engine's unload takes further frames.
        StepUntil(() => !IsLoaded("Scenes/Field.scene"));
        // The handle is unknown by now; removing or unregistering it again must do no harm.
        _scenes.Remove(handle);
        _scenes.UnResister(handle);
    }

    [Fact]
    public void A_blocking_load_returns_with_the_scene_and_a_removal_returns_with_it_gone()
    {
        var handle = _scenes.Add("Scenes/Field.scene", Stage, LoadSceneMode.Additive);
        Assert.Equal("Scenes/Field.scene", _scenes.Get(handle)!.Address);
        Assert.True(IsLoaded("Scenes/Field.scene"));

        _scenes.Remove(handle);
        Assert.False(IsLoaded("Scenes/Field.scene"));
        Assert.Null(_scenes.Get(handle));

        // A blocking load of an address without an asset does not throw; it returns a handle that
        // reports the failure.
        var missing = _scenes.Change("Scenes/Missing.scene", Stage);
        Assert.True(_scenes.IsAddFailed(missing));
    }

    [Fact]
    public void The_lifetime_release_unloads_but_not_a_scene_that_was_unregistered()
    {
        var field = LoadAdditive("Scenes/Field.scene", Stage);
        var sky = LoadAdditive("Scenes/Sky.scene", Stage);
        StepUntil(() => _scenes.Get(field) is not null && _scenes.Get(sky) is not null);

        // Unregistering drops the entry and leaves the scene loaded, so the lifetime release below
        // reaches Field but not Sky.
        _scenes.UnResister(sky);
        Assert.Null(_scenes.Get(sky));
        KernelWorld.Lifetimes.UnResister(Stage);
        StepUntil(() => !IsLoaded("Scenes/Field.scene"));
        Assert.True(IsLoaded("Scenes/Sky.scene"));
        Assert.Null(_scenes.Get(field));
    }

    [Fact]
    public void Removing_a_scene_still_loading_unloads_it_when_it_arrives()
    {
        var handle = LoadAdditive("Scenes/Field.scene", SystemLifeTime.AppEnd);
        // Taken before the removal, which drops the map entry; without it the test could not tell
        // when the abandoned load ends.
        var load = ((SceneRepository)_scenes).SceneMap[handle].loadHandle;
        _scenes.Remove(handle);
        Assert.True(_scenes.IsAddAllEnd());
        StepUntil(() => load.IsDone);
        // The load runs to its end despite the removal, and the unload follows it, so a few more
        // frames are needed.
        Kernel.Step(3);
        Assert.False(IsLoaded("Scenes/Field.scene"));
        Assert.Empty(_ended);
        Assert.Null(_scenes.Get(handle));
    }

    [Fact]
    public void A_failed_load_is_logged_and_visible_until_it_is_removed()
    {
        var handle = LoadAdditive("Scenes/Missing.scene", Stage);
        StepUntil(() => _scenes.IsAddFailed(handle));
        // A failed load keeps counting as unfinished, so code that waits for IsAddAllEnd alone
        // would go on waiting until the handle is removed.
        Assert.False(_scenes.IsAddAllEnd());
        // The handle is 0 because this is the first request to a new repository.
        Assert.Contains(Kernel.Log, e => e.Type == LogType.Error && e.Message.StartsWith("scene \"Scenes/Missing.scene\" (handle 0) did not load"));
        Assert.Empty(_ended);

        _scenes.Remove(handle);
        Assert.True(_scenes.IsAddAllEnd());
        Assert.False(_scenes.IsAddFailed(handle));
    }

    [Fact]
    public void A_completion_after_the_service_is_gone_does_nothing()
    {
        // No frame runs between this request and the disposal, so the completion can only arrive
        // afterwards.
        var handle = LoadAdditive("Scenes/Field.scene", Stage);
        ((IService)_scenes).Dispose();
        StepUntil(() => _scenes.IsAddEnd(handle));
        Kernel.Step(3);
        Assert.Null(_scenes.Get(handle));
        Assert.Empty(_ended);
    }

    [Fact]
    public void Handles_count_up_from_zero_and_base_scenes_are_marked()
    {
        var first = _scenes.ChangeAsync("Scenes/Field.scene", Stage, null);
        var second = LoadAdditive("Scenes/Sky.scene", Stage);
        // Base and added scenes draw from one counter: the change takes 0 and the addition takes
        // 1.
        Assert.Equal((0, 1), (first.Value, second.Value));
        var map = ((SceneRepository)_scenes).SceneMap;
        Assert.Equal((true, false), (map[first].IsBaseScene, map[second].IsBaseScene));
        // Both loads are brought to an end before the world is disposed.
        StepUntil(_scenes.IsAddAllEnd);
    }
}
