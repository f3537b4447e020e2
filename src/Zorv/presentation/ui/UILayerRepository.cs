/*
 * Loads the UI layer template once and hands its parts to other services: containers by layer id,
 * the UI camera, the root canvas and the guards. InitializeService has to run first, since it sets
 * UILayer, which the getters read through Layer, and fills _layerMap, which GetLayer, AddLayer and
 * ActiveModalGuard look up. OnAllServiceInitialized then turns on the post-update, where
 * PostUpdateSystem brings both guards in line with the current modals and 3D fade.
 */
using Platform.Assets.Operations;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Core.Assets;
using Zorv.Core.Shortcuts;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Core.Update;

namespace Zorv.Presentation.UI;

/// <summary>
/// The UI layer service: instantiates the layer template at config "UILayerPath" under the system object, maps the
/// layer ids to their containers, and after all services are up switches the modal and fade guards each frame.
/// </summary>
public sealed class UILayerRepository(EngineObject systemObject) : ServiceBase, IUILayerRepository
{
    private readonly Dictionary<long, Transform> _layerMap = [];

    public EngineObject SystemObject { get; } = systemObject;

    /// <summary>The instantiated layer object; null before the service starts.</summary>
    public UILayer? UILayer { get; private set; }

    /// <summary>
    /// Turns use before InitializeService into a clear exception instead of a null reference in the
    /// getters below.
    /// </summary>
    private UILayer Layer => UILayer ?? throw new InvalidOperationException("the UI layer service has not started");

    public override void InitializeService()
    {
        var address = Config(HashUtils.Create("UILayerPath"))
            ?? throw new InvalidOperationException("the configuration value \"UILayerPath\" is missing");
        var layer = InstantiateLayer(address);
        UILayer = layer;
        Map(UILayerID.UILayer_UI, layer.UI, nameof(layer.UI));
        Map(UILayerID.UILayer_Modal, layer.Modal, nameof(layer.Modal));
        Map(UILayerID.UILayer_Dialog, layer.Dialog, nameof(layer.Dialog));
        Map(UILayerID.UILayer_Fade, layer.Fade, nameof(layer.Fade));
        Map(UILayerID.UILayer_Loading, layer.Loading, nameof(layer.Loading));
        Map(UILayerID.UILayer_Notification, layer.Notification, nameof(layer.Notification));
        Map(UILayerID.UILayer_Debug, layer.Debug, nameof(layer.Debug));
        Map(UILayerID.UILayer_TapEffect, layer.TapEffect, nameof(layer.TapEffect));
        if (layer.CanvasScaler is { } scaler)
            scaler.ReferenceResolution = new(ConfigFloat(HashUtils.Create("DesignWidth"), 0f), ConfigFloat(HashUtils.Create("DesignHeight"), 0f));
        layer.Transform.SetParent(SystemObject.Transform, false);
    }

    public override void TerminateService()
    {
    }

    /// <summary>
    /// Frame work starts only here because Active3DFadeGuard asks another service, the fade
    /// repository, for its state.
    /// </summary>
    public override void OnAllServiceInitialized() => SetPostUpdateEnable(UpdatePriority.Default, 0, true);

    public void AddLayer(long layerId, IUI ui) => ui.EngineObject!.Transform.SetParent(GetLayer(layerId), false);

    /// <summary>
    /// Only detaches the UI from whichever layer holds it; the object is not destroyed here.
    /// </summary>
    public void RemoveLayer(IUI ui) => ui.EngineObject!.Transform.SetParent(null, false);

    public UILayerCamera GetCamera() => Layer.UICamera!;

    public Transform GetModalGuard() => Layer.ModalGuard!;

    public Transform GetFadeGuard() => Layer.FadeGuard!;

    public Canvas GetRootCanvas() => Layer.RootCanvas!;

    public void PushUICamera(Camera baseCamera)
    {
        // The stack is checked first, so pushing the same base camera twice adds the UI camera
        // once.
        if (GetCamera().UICamera is { } camera && !baseCamera.StackContains(camera)) baseCamera.AddToStack(camera);
    }

    public void ActiveModalGuard()
    {
        var guard = GetModalGuard();
        var modal = GetLayer(UILayerID.UILayer_Modal);
        // The guard is itself a child of the modal layer, so it must be skipped: with one modal
        // open both are active, and once that modal closes the guard alone would otherwise count
        // as shown and keep itself up.
        var shown = modal.Children.Any(child => child != guard && child.EngineObject.ActiveSelf);
        // The flag is written only when it changes, so a frame with no change leaves the object
        // alone.
        if (guard.EngineObject.ActiveSelf != shown) guard.EngineObject.SetActive(shown);
    }

    public void Active3DFadeGuard()
    {
        var guard = GetFadeGuard();
        // Without a fade service this counts as no 3D fade, and the guard is hidden.
        var shown = ServiceLocator.Get<IUIFadeRepository>()?.IsDisplay3DFade() ?? false;
        if (guard.EngineObject.ActiveSelf != shown) guard.EngineObject.SetActive(shown);
    }

    public Transform GetLayer(long layerId) =>
        _layerMap.TryGetValue(layerId, out var container) ? container : throw new KeyNotFoundException($"no UI layer has the id {layerId}");

    protected override void PostUpdateSystem(float deltaTime)
    {
        ActiveModalGuard();
        Active3DFadeGuard();
    }

    private static UILayer InstantiateLayer(string address)
    {
        var load = AddressableUtil.LoadAssetAsync(address);
        try
        {
            AddressableUtil.Wait(load);
            if (load.Status != AssetOperationStatus.Succeeded || load.Result is not Template template)
                throw new InvalidOperationException($"the UI layer template \"{address}\" did not load", load.OperationException);
            var root = PrefabInstantiation.Instantiate(template);
            if (root.GetComponent<UILayer>() is { } layer) return layer;
            // The instance already exists at this point, so it is destroyed before throwing to
            // leave no stray object behind.
            ObjectBase.Destroy(root);
            throw new InvalidOperationException($"the UI layer template \"{address}\" has no {nameof(UI.UILayer)} at its root");
        }
        finally
        {
            // Runs after success, a failed load or a missing component alike, so the load is
            // released on each path.
            AddressableUtil.UnLoadAsset(load);
        }
    }

    /// <summary>
    /// Fails at start-up with the name of the unset field, rather than later in GetLayer with only
    /// a numeric id.
    /// </summary>
    private void Map(long layerId, Transform? container, string field) =>
        _layerMap[layerId] = container ?? throw new InvalidOperationException($"the UI layer template leaves \"{field}\" unset");
}
