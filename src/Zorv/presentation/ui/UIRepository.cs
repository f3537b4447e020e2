/*
 * Supplies the steps that the scene object repository base leaves open for ordinary UIs:
 * initialising and terminating each instance, and attaching it through the layer service, which
 * must have mapped its layers by then.
 */
using Zorv.Core.Hash;
using Zorv.Core.Repository;
using Zorv.Core.Services;

namespace Zorv.Presentation.UI;

/// <summary>The UI service: UIs live on the "UI" layer.</summary>
public sealed class UIRepository : SceneObjectRepository<UIBase>, IUIRepository
{
    IUI? IUIRepository.Get(Handle handle) => Get(handle);

    protected override void InitializeInstance(UIBase instance) => instance.InitializeUI();

    protected override void AttachInstance(UIBase instance, object? attachState) =>
        ServiceLocator.Get<IUILayerRepository>()!.AddLayer(UILayerID.UILayer_UI, instance);

    protected override void TerminateInstance(UIBase instance) => instance.TerminateUI();
}
