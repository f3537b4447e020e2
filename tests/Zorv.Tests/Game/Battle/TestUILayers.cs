/*
 * Stands in for the UI layer service in battle tests, giving out one layer container and one
 * camera and refusing the rest.
 */
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Presentation.UI;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Game.Battle;

/// <summary>The UI layers as far as the battle's web view needs them: the "UI" layer's container.</summary>
public sealed class TestUILayers : RecordingService, IUILayerRepository
{
    public Transform Layer { get; } = new EngineObject("UI", typeof(RectTransform)).Transform;

    /// <summary>
    /// Another layer id throws, so a test notices when code asks for a layer it was not expected to
    /// use.
    /// </summary>
    public Transform GetLayer(long layerId) => layerId == UILayerID.UILayer_UI ? Layer : throw new KeyNotFoundException();

    /// <summary>
    /// The members that throw NotSupportedException make an unexpected call fail at once, where an
    /// empty body would let it pass unseen.
    /// </summary>
    public void AddLayer(long layerId, IUI ui) => throw new NotSupportedException();
    public void RemoveLayer(IUI ui) => throw new NotSupportedException();
    public UILayerCamera Camera { get; } = new EngineObject("UICamera").AddComponent<UILayerCamera>();

    /// <summary>
    /// Returns the instance made with this object, so repeated calls see the same camera.
    /// </summary>
    public UILayerCamera GetCamera() => Camera;
    public Transform GetModalGuard() => throw new NotSupportedException();
    public Transform GetFadeGuard() => throw new NotSupportedException();
    public Canvas GetRootCanvas() => throw new NotSupportedException();
    public void PushUICamera(Camera baseCamera) => throw new NotSupportedException();
    public void ActiveModalGuard() => throw new NotSupportedException();
    public void Active3DFadeGuard() => throw new NotSupportedException();
}
