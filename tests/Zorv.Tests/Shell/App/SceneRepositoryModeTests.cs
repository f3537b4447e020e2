/*
 * Checks what becomes of loaded scenes when a new base scene is brought in through the scene
 * repository. The asset world supplies three small scenes and the kernel that steps frames; the
 * repository is registered as a service on top of it. Load starts a scene and steps until the
 * repository can return it, and Loaded then shows the engine's own view of what is present.
 */
using System.Text;
using Platform.Assets.Bundles;
using Platform.Assets.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Scenes;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Shell.App;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;

namespace Zorv.Tests.Shell.App;

[Collection(KernelCollection.Name)]
public sealed class SceneRepositoryModeTests : IDisposable
{
    private readonly AssetWorld _assets = new(
    [
        new ContentAsset("Scenes/Town.scene", EngineAssets.SceneType, "scenes", Encoding.UTF8.GetBytes(AssetWorld.TemplateJson("TownRoot")), []),
        new ContentAsset("Scenes/Field.scene", EngineAssets.SceneType, "scenes", Encoding.UTF8.GetBytes(AssetWorld.TemplateJson("FieldRoot")), []),
        new ContentAsset("Scenes/Sky.scene", EngineAssets.SceneType, "scenes", Encoding.UTF8.GetBytes(AssetWorld.TemplateJson("SkyRoot")), []),
    ]);

    /// <summary>
    /// Field initialisers run in order, so the world above exists before the repository is added to
    /// the locator.
    /// </summary>
    private readonly ISceneRepository _scenes = ServiceLocator.Add(SceneRepositoryFactory.Create());

    public void Dispose() => _assets.Dispose();

    private KernelWorld Kernel => _assets.Kernel;

    /// <summary>
    /// Scenes are named by address here, and those still loading are left out.
    /// </summary>
    private string[] Loaded => Kernel.World.Scenes.LoadedScenes.Where(s => s.IsLoaded).Select(s => s.Name).ToArray();

    /// <summary>
    /// With asBase the scene goes through ChangeAsync, which takes no mode, so the mode argument
    /// matters only for added scenes.
    /// </summary>
    private Handle Load(string address, LoadSceneMode mode, bool asBase = false)
    {
        var handle = asBase
            ? _scenes.ChangeAsync(address, SystemLifeTime.AppEnd, null)
            : _scenes.AddAsync(address, SystemLifeTime.AppEnd, null, mode);
        // The load ends after an unknown number of frames. The bound turns a load that never ends
        // into a failed assert, not an endless loop.
        for (var i = 0; i < 100_000 && _scenes.Get(handle) is null; i++) Kernel.Step();
        Assert.NotNull(_scenes.Get(handle));
        return handle;
    }

    [Fact]
    public void A_base_scene_replaces_every_loaded_scene_and_keeps_the_objects_that_survive_scene_loads()
    {
        // The system object carries the update loop that completes the loads; it survives them as at start-up.
        var system = Kernel.SystemObject;
        ObjectBase.DontDestroyOnLoad(system);
        var town = Load("Scenes/Town.scene", LoadSceneMode.Single, asBase: true);
        Load("Scenes/Sky.scene", LoadSceneMode.Additive);
        Assert.Contains("Scenes/Town.scene", Loaded);
        Assert.Contains("Scenes/Sky.scene", Loaded);

        // The old base scene is forgotten first, so that the engine's single load is its only unload.
        _scenes.UnResister(town);
        Load("Scenes/Field.scene", LoadSceneMode.Single, asBase: true);
        Kernel.Step();

        // Sky was neither removed nor unregistered in the repository, so its absence comes from
        // the single load, which clears additive scenes as well.
        Assert.DoesNotContain("Scenes/Town.scene", Loaded);
        Assert.DoesNotContain("Scenes/Sky.scene", Loaded);
        Assert.Contains("Scenes/Field.scene", Loaded);
        Assert.True(system.IsAlive);
    }
}
