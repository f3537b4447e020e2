using Platform.Assets.Operations;
using Platform.Engine.Logging;
using Platform.Engine.Rendering;
using Zorv.Core.Assets;
using Zorv.Core.Services;

namespace Zorv.Presentation.Scene;

/// <summary>
/// The sky-box service. It holds the load of the sky box in use and lets it go once another one is applied; a
/// load that gives no material is let go at once and leaves the sky and the camera as they were.
/// </summary>
public sealed class SkyBoxRepository : ServiceBase, ISkyBoxRepository
{
    private AssetOperationHandle<object> _loadHandle;

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public void SetCurrent(string address)
    {
        var handle = AddressableUtil.LoadAssetAsync(address);
        AddressableUtil.Wait(handle);
        if (handle.Status != AssetOperationStatus.Succeeded || handle.Result is not Material material)
        {
            Log.Warning($"sky box: \"{address}\" is not a material; the sky box stays as it is");
            AddressableUtil.UnLoadAsset(handle);
            return;
        }
        PresentationSystem.Current.RenderSettings.Skybox = material;
        if (ServiceLocator.Get<ICameraRepository>() is { } cameras && cameras.Get(cameras.DefaultCameraHandle) is { } camera)
            camera.UnityCamera.ClearFlags = CameraClearFlags.Skybox;
        var previous = _loadHandle;
        _loadHandle = handle;
        if (previous.IsValid) AddressableUtil.UnLoadAsset(previous);
    }
}
