/*
 * Supplies the modal-specific steps that the scene object repository base leaves open:
 * initialising, attaching to the modal layer and terminating each UIBase instance.
 */
using Zorv.Core.Hash;
using Zorv.Core.Repository;
using Zorv.Core.Services;

namespace Zorv.Presentation.UI;

/// <summary>The modal service: modals live on the "Modal" layer, where any active one raises the modal guard.</summary>
public sealed class UIModalRepository : SceneObjectRepository<UIBase>, IUIModalRepository
{
    public const string LoadFailed = "UIModalRepository load failed.";

    IUI? IUIModalRepository.Get(Handle handle) => Get(handle);

    /// <summary>
    /// Gives null both when the handle finds nothing and when the modal is not a T.
    /// </summary>
    public T? Get<T>(Handle handle) where T : class, IUI => Get(handle) as T;

    /// <summary>
    /// The address is ignored, so each failed load reports the same text.
    /// </summary>
    protected override string LoadFailedMessage(string address) => LoadFailed;

    protected override void InitializeInstance(UIBase instance) => instance.InitializeUI();

    protected override void AttachInstance(UIBase instance, object? attachState) =>
        ServiceLocator.Get<IUILayerRepository>()!.AddLayer(UILayerID.UILayer_Modal, instance);

    protected override void TerminateInstance(UIBase instance) => instance.TerminateUI();
}
