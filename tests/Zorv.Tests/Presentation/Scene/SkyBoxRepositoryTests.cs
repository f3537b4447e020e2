/*
 * Checks that choosing a sky material by address puts it in the render settings, makes the default
 * camera clear to it and releases the material it replaces. The constructor registers the camera
 * repository and then the sky box repository in a world with two materials and one plain text
 * asset. The tests drive SetCurrent and read the outcome from the shared render settings, the
 * camera's clear flags and the asset reference counts.
 */
using System.Text;
using Platform.Assets.Bundles;
using Platform.Assets.Engine;
using Platform.Engine.Rendering;
using Zorv.Core.Services;
using Zorv.Presentation.Scene;
using Zorv.Tests.Core;

namespace Zorv.Tests.Presentation.Scene;

[Collection(KernelCollection.Name)]
public sealed class SkyBoxRepositoryTests : IDisposable
{
    private const string Dawn = "Local/Sky/Dawn.mat";
    private const string Dusk = "Local/Sky/Dusk.mat";
    private const string NotASky = "Local/Sky/readme.txt";

    private readonly SceneWorld _world = new(
    [
        Material(Dawn, "Dawn"),
        Material(Dusk, "Dusk"),
        new ContentAsset(NotASky, "text", "sky", Encoding.UTF8.GetBytes("plain text"), []),
    ]);

    private readonly ICamera _camera;
    private readonly ISkyBoxRepository _skyBoxes;

    public SkyBoxRepositoryTests()
    {
        var cameras = ServiceLocator.Add(CameraRepositoryFactory.Create(_world.Kernel.SystemObject));
        _camera = cameras.Get(cameras.DefaultCameraHandle)!;
        _skyBoxes = ServiceLocator.Add(SkyBoxRepositoryFactory.Create());
    }

    public void Dispose() => _world.Dispose();

    private static ContentAsset Material(string address, string name) =>
        new(address, EngineAssets.MaterialType, "sky", Encoding.UTF8.GetBytes($$"""{ "name": "{{name}}", "shader": "Default" }"""), []);

    private int References(string address) => _world.Assets.Assets.GetReferenceCount(address);

    private static RenderSettings Settings => PresentationSystem.Current.RenderSettings;

    [Fact]
    public void A_material_becomes_the_sky_box_the_default_camera_clears_to_and_the_one_it_replaces_is_let_go()
    {
        _skyBoxes.SetCurrent(Dawn);
        Assert.Equal("Dawn", Settings.Skybox!.Name);
        Assert.Equal(CameraClearFlags.Skybox, _camera.UnityCamera.ClearFlags);
        Assert.Equal(1, References(Dawn));

        _skyBoxes.SetCurrent(Dusk);
        Assert.Equal("Dusk", Settings.Skybox!.Name);
        // Dawn drops to 0 and Dusk holds 1, so the repository keeps one reference, to the current
        // material.
        Assert.Equal((0, 1), (References(Dawn), References(Dusk)));
    }

    [Theory]
    [InlineData(NotASky)]
    [InlineData("Local/Sky/Missing.mat")]
    public void An_address_without_a_material_leaves_the_sky_and_the_camera_as_they_were(string address)
    {
        _skyBoxes.SetCurrent(Dawn);
        // The first SetCurrent left the flags at Skybox. Reset returns them to SolidColor, so the
        // later check can tell whether the failed call touched the camera.
        _camera.Reset();

        _skyBoxes.SetCurrent(address);
        Assert.Equal("Dawn", Settings.Skybox!.Name);
        Assert.Equal(CameraClearFlags.SolidColor, _camera.UnityCamera.ClearFlags);
        // A failed address must not keep a reference, whether the asset is missing or exists with
        // another type.
        Assert.Equal((1, 0), (References(Dawn), References(address)));
    }
}
