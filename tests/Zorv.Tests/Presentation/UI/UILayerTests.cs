/*
 * Checks the layer service that UIWorld has already started: its containers, modal guard, UI
 * camera, start-up errors and safe area arithmetic. Modals are added through a modal service
 * started on the same world, and they land in the layer's Modal container, where the guard reacts
 * to them on the next step. The start-up error cases swap the registered rows and configuration
 * and then initialize a second layer repository directly. The safe area cases call a static
 * function and use no world state.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Zorv.Core.Config;
using Zorv.Core.Services;
using Zorv.Data.Master;
using Zorv.Data.Model;
using Zorv.Tests.Core.Config;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Presentation.UI;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. That is needed here because the
/// worlds register their services in the static ServiceLocator.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class UILayerTests : IDisposable
{
    /// <summary>
    /// Address of the extra template these tests add to the world. Its root carries a UIResident
    /// and no UILayer, so one start-up error case also uses it as a wrong layer path.
    /// </summary>
    private const string ModalAddress = "Local/UI/Modal.prefab";

    private readonly UIWorld _world = new([Template(ModalAddress, UIWorld.UITemplate("Modal", typeof(UIResident)))]);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_layer_template_sits_under_the_system_object_with_its_containers_by_id_and_the_design_size()
    {
        var layer = _world.Layer;
        Assert.Same(_world.World.SystemObject.Transform, layer.Transform.Parent);
        (long Id, string Container)[] layers =
        [
            (UILayerID.UILayer_UI, "UI"), (UILayerID.UILayer_Modal, "Modal"), (UILayerID.UILayer_Dialog, "Dialog"),
            (UILayerID.UILayer_Fade, "Fade"), (UILayerID.UILayer_Loading, "Loading"), (UILayerID.UILayer_Notification, "Notification"),
            (UILayerID.UILayer_Debug, "Debug"), (UILayerID.UILayer_TapEffect, "TapEffect"),
        ];
        // Compares the object's name in the layer template with the container expected for the id,
        // so two references swapped in the template would show up here.
        foreach (var (id, container) in layers) Assert.Equal(container, _world.Layers.GetLayer(id).EngineObject.Name);
        // The hash covers the full name with its "UILayer_" prefix, which is why the id made from
        // "TapEffect" alone is not found below.
        Assert.Equal(HashUtils.Create("UILayer_TapEffect"), UILayerID.UILayer_TapEffect);
        Assert.Same(layer.Modal, _world.Layers.GetModalGuard().Parent);
        // These numbers are the DesignWidth and DesignHeight rows of UIWorld.Rows, not values from
        // the layer template.
        Assert.Equal(new Vector2(640, 1136), layer.CanvasScaler!.ReferenceResolution);
        Assert.Throws<KeyNotFoundException>(() => _world.Layers.GetLayer(HashUtils.Create("TapEffect")));
    }

    [Fact]
    public void A_UI_put_on_a_layer_keeps_its_local_pose()
    {
        var modals = _world.Start<IUIModalRepository, UIModalRepository>(UIModalRepositoryFactory.Create());
        var modal = modals.Get(modals.Add(ModalAddress, SystemLifeTime.AppEnd))!;
        Assert.Same(_world.Layer.Modal, modal.EngineObject!.Transform.Parent);
        // UITemplate places its root at (30, 40, 0) with scale (2, 2, 1). Reparenting in a way
        // that preserves the world pose could change these local values.
        Assert.Equal(new Vector3(30, 40, 0), modal.EngineObject.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), modal.EngineObject.Transform.LocalScale);
        Assert.Throws<KeyNotFoundException>(() => _world.Layers.AddLayer(HashUtils.Create("Nowhere"), modal));
    }

    [Fact]
    public void The_modal_guard_is_up_exactly_while_an_active_modal_is_on_the_modal_layer()
    {
        var modals = _world.Start<IUIModalRepository, UIModalRepository>(UIModalRepositoryFactory.Create());
        var guard = _world.Layers.GetModalGuard().EngineObject;
        // The lifetime is AppStateEnd so that ending that lifetime further down removes the modal.
        var handle = modals.Add(ModalAddress, SystemLifeTime.AppStateEnd);
        var modal = modals.Get(handle)!.EngineObject!;
        // The guard follows the modals when a frame runs, not inside Add or SetActive, so each
        // change is followed by a step before the flag is read.
        _world.Step();
        Assert.True(guard.ActiveSelf);

        // A created but hidden modal does not count, nor does the guard's own flag.
        modal.SetActive(false);
        _world.Step();
        Assert.False(guard.ActiveSelf);
        // Raising the guard by hand lasts until the next step, which works the flag out again from
        // the modals and lowers it.
        guard.SetActive(true);
        _world.Step();
        Assert.False(guard.ActiveSelf);

        modal.SetActive(true);
        _world.Step();
        Assert.True(guard.ActiveSelf);
        // Ending the lifetime takes the modal away without a call to the modal service. After one
        // step its handle finds nothing, and the guard is read after one more.
        KernelWorld.Lifetimes.UnResister(SystemLifeTime.AppStateEnd);
        _world.Step();
        Assert.Null(modals.Get(handle));
        _world.Step();
        Assert.False(guard.ActiveSelf);
    }

    [Fact]
    public void A_modal_that_does_not_load_raises_the_modal_error_and_typed_gets_answer_null_for_other_types()
    {
        var modals = _world.Start<IUIModalRepository, UIModalRepository>(UIModalRepositoryFactory.Create());
        // No template has this address, so the load fails inside Add and no handle is returned.
        var error = Assert.Throws<InvalidOperationException>(() => modals.Add("Local/UI/NoSuchModal.prefab", SystemLifeTime.AppEnd));
        Assert.Equal(UIModalRepository.LoadFailed, error.Message);
        Assert.Null(modals.Get(new Handle(0)));

        var handle = modals.Add(ModalAddress, SystemLifeTime.AppEnd);
        // The first modal that loads gets handle 1 even though an Add failed before it, and handle
        // 0 finds nothing.
        Assert.Equal(1, handle.Value);
        Assert.NotNull(modals.Get<UIResident>(handle));
        // A handle that exists but holds another type answers null instead of throwing, just as an
        // unknown handle does on the next line.
        Assert.Null(modals.Get<UILoading>(handle));
        Assert.Null(modals.Get<UIResident>(new Handle(7)));
    }

    [Fact]
    public void The_UI_camera_is_stacked_once_and_follows_the_app_scene_settings()
    {
        var baseCamera = new Platform.Engine.Objects.EngineObject("Main").AddComponent<Camera>();
        _world.Layers.PushUICamera(baseCamera);
        // Pushing the same base camera again must not add a second stack entry.
        _world.Layers.PushUICamera(baseCamera);
        var uiCamera = _world.Layers.GetCamera();
        Assert.Equal([uiCamera.UICamera!], baseCamera.Stack);

        // The camera is first switched off and given another clear mode, so that the checks after
        // Reset can fail if nothing is restored.
        uiCamera.UICamera!.EngineObject.SetActive(false);
        uiCamera.UICamera.ClearFlags = CameraClearFlags.DepthOnly;
        uiCamera.Reset();
        uiCamera.SetTransparent(true);
        uiCamera.SetPostProcessEnable(true);
        Assert.True(uiCamera.UICamera.EngineObject.ActiveSelf);
        Assert.Equal((CameraClearFlags.SolidColor, new Color(0, 0, 0, 0), true), (uiCamera.UICamera.ClearFlags, uiCamera.UICamera.BackgroundColor, uiCamera.UICamera.RenderPostProcessing));
        // Transparency changes the alpha of a black background: 0 when transparent, 1 when opaque.
        uiCamera.SetTransparent(false);
        Assert.Equal(new Color(0, 0, 0, 1), uiCamera.UICamera.BackgroundColor);
    }

    /// <summary>
    /// Three separate failures: no path row, a path without a template, and a template that loads
    /// but has the wrong root component.
    /// </summary>
    [Theory]
    [InlineData("""{ "Config": [] }""", "\"UILayerPath\" is missing")]
    [InlineData("""{ "Config": [ { "Name": "UILayerPath", "Value": "Local/UI/NoSuchLayer.prefab" } ] }""", "did not load")]
    [InlineData("""{ "Config": [ { "Name": "UILayerPath", "Value": "Local/UI/Modal.prefab" } ] }""", "has no UILayer at its root")]
    public void A_missing_layer_path_or_template_is_an_error_when_the_service_starts(string rows, string error)
    {
        // The world has already registered both services from its own rows, so they are removed
        // and registered again with the rows of this case.
        ServiceLocator.Remove<IDataModelContainer>();
        ServiceLocator.Remove<IConfig>();
        ServiceLocator.Add<IDataModelContainer>(new ContainerService(new CommonDatabase(MasterDatabaseWriter.BuildCommon(rows))));
        ServiceLocator.Add(ConfigFactory.Create());
        // InitializeService is called directly on a new repository, so the exception reaches the
        // assertion without the locator in between.
        var thrown = Assert.Throws<InvalidOperationException>(() => new UILayerRepository(_world.World.SystemObject).InitializeService());
        Assert.Contains(error, thrown.Message);
    }

    /// <summary>
    /// The first case has a safe area equal to the screen and changes nothing. In the second, y
    /// runs from 100 / 2000 = 0.05 to (100 + 1800) / 2000 = 0.95, and the reference height grows to
    /// 1136 * 2000 / 1800 = 1262.22, while the full width keeps 640.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720, 0, 0, 1, 1, 640, 1136)]
    [InlineData(1000, 2000, 0, 100, 1000, 1800, 0, 0.05f, 1, 0.95f, 640, 1262.2222f)]
    public void The_safe_area_sets_the_anchors_and_widens_the_reference_resolution(
        float screenW, float screenH, float x, float y, float w, float h, float minX, float minY, float maxX, float maxY, float refW, float refH)
    {
        var (min, max, reference) = UISafeArea.Fit(new Vector2(screenW, screenH), new Rect(x, y, w, h), new Vector2(640, 1136));
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
        Assert.Equal(refW, reference.X, 3);
        Assert.Equal(refH, reference.Y, 3);
    }
}
