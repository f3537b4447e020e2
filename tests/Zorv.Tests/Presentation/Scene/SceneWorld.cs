/*
 * Sets up the world in which the scene tests run: templates for cameras, a light, a character and
 * a plain object, plus a config that names the default camera and light. The constructor builds
 * the asset world first, since the kernel comes from it, then installs presentation, registers
 * component types and adds the data and config services. Tests create the repositories themselves
 * afterwards, and disposing this object disposes the asset world.
 */
using Platform.Assets.Bundles;
using Platform.Engine.Rendering;
using Zorv.Core.Config;
using Zorv.Core.Services;
using Zorv.Data.Master;
using Zorv.Data.Model;
using Zorv.Presentation.Scene;
using Zorv.Tests.Core.Assets;
using Zorv.Tests.Core.Config;
using Zorv.Tests.Data;
using static Zorv.Tests.Core.Assets.AssetWorld;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;

namespace Zorv.Tests.Presentation.Scene;

/// <summary>An asset world with camera, light, character and plain templates, and the config naming the defaults.</summary>
public sealed class SceneWorld : IDisposable
{
    public const string DefaultCamera = "ZorvCom/Prefabs/DefaultCamera.prefab";
    public const string DefaultLight = "ZorvCom/Prefabs/DefaultLight.prefab";
    public const string StageCamera = "Local/Scene/StageCamera.prefab";
    public const string Hero = "Local/Scene/Hero.prefab";
    public const string Rock = "Local/Scene/Rock.prefab";

    /// <summary>
    /// Callers can add templates and config rows of their own. The extra rows are appended directly
    /// to the two built-in ones, so moreConfigRows has to start with a comma.
    /// </summary>
    public SceneWorld(IEnumerable<ContentAsset>? more = null, string moreConfigRows = "", PresentationOptions? presentation = null)
    {
        TestData.Setup();
        Assets = new AssetWorld(
        [
            Template(DefaultCamera, CameraJson("DefaultCamera")),
            Template(StageCamera, CameraJson("StageCamera")),
            Template(DefaultLight, TemplateJson("DefaultLight", typeof(ZorvLight))),
            Template(Hero, """
                {"objects":[{"name":"Hero","components":[
                  {"id":2,"type":"Platform.Engine.Animations.Animation","fields":{"PlayAutomatically":false}},
                  {"type":"Zorv.Presentation.Scene.ZorvCharacter","fields":{"animationPlayer":{"ref":2}}}]}]}
                """),
            Template(Rock, """{"objects":[{"name":"Rock","children":[{"name":"Moss"}]}]}"""),
            .. more ?? [],
        ]);
        // The caller's options are kept except for the input, which is replaced by the scripted
        // one so that a test can drive it through Input.
        PresentationSystem.Install(Kernel.World, (presentation ?? new PresentationOptions()) with { Input = Input });
        // The templates refer to their components by type name, so the types have to be known
        // before a repository loads one.
        SceneComponents.RegisterAll(Kernel.World.ComponentTypes);
        var rows = "{\"Config\":[" + PresentationWorld.Row(ConfigKeys.DefaultCamera, DefaultCamera) + "," + PresentationWorld.Row(ConfigKeys.DefaultLight, DefaultLight) + moreConfigRows + "]}";
        // The container is registered before the config service is created, so the rows are
        // available to it.
        ServiceLocator.Add<IDataModelContainer>(new ContainerService(new CommonDatabase(MasterDatabaseWriter.BuildCommon(rows))));
        ServiceLocator.Add(ConfigFactory.Create());
    }

    public AssetWorld Assets { get; }

    public Platform.Engine.Input.ScriptedInputBackend Input { get; } = new();

    public Zorv.Tests.Core.KernelWorld Kernel => Assets.Kernel;

    /// <summary>
    /// Builds a template in which the camera component has id 2 and the ZorvCamera points to it by
    /// that id, so its unityCamera field is linked on load. The name is inserted unescaped and must
    /// be valid inside a JSON string.
    /// </summary>
    public static string CameraJson(string name) =>
        "{\"objects\":[{\"name\":\"" + name + "\",\"components\":[{\"id\":2,\"type\":\"Platform.Engine.Rendering.Camera\"}," +
        "{\"type\":\"Zorv.Presentation.Scene.ZorvCamera\",\"fields\":{\"unityCamera\":{\"ref\":2}}}]}]}";

    public void Dispose() => Assets.Dispose();
}
