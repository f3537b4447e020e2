using Platform.Engine.Objects;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Repository;
using Zorv.Core.Services;

namespace Zorv.Presentation.Scene;

/// <summary>
/// The camera service: cameras are children of the system object. At start it makes the default camera from
/// config "DefaultCamera" under the lifetime "AppEnd".
/// </summary>
public sealed class CameraRepository(EngineObject systemObject) : SceneObjectRepository<CameraBase>(systemObject), ICameraRepository
{
    private static readonly long DefaultCameraKey = HashUtils.Create(ConfigKeys.DefaultCamera);

    public List<DirectingCamera> DirectingCameraList { get; set; } = [];

    public Handle DefaultCameraHandle { get; private set; } = new(Handle.Invalid);

    public override void InitializeService()
    {
        var address = ServiceLocator.Get<IConfig>()?.GetStr(DefaultCameraKey, null)
            ?? throw new InvalidOperationException($"config \"{ConfigKeys.DefaultCamera}\" is not set");
        DefaultCameraHandle = Add(address);
        Get(DefaultCameraHandle)!.SetAspectRate();
    }

    /// <summary>Under the lifetime "AppEnd".</summary>
    public Handle Add(string address) => Add(address, SystemLifeTime.AppEnd);

    /// <summary>Under the lifetime "AppEnd".</summary>
    public Handle AddAsync(string address, Action? addEndCallback) => AddAsync(address, SystemLifeTime.AppEnd, addEndCallback);

    ICamera? ICameraRepository.Get(Handle handle) => Get(handle);

    protected override void InitializeInstance(CameraBase instance) => instance.InitializeCamera();

    protected override void TerminateInstance(CameraBase instance) => instance.TerminateCamera();
}
