using Platform.Engine.Rendering.Volumes;
using Zorv.Core.Objects;
using Zorv.Core.Services;

namespace Zorv.Presentation.Scene;

/// <summary>The post-effect service: one volume on the object of the main camera (the default camera unless set).</summary>
public sealed class PostEffectRepository : ServiceBase, IPostEffectRepository
{
    public ICamera? MainCamera { get; set; }

    /// <summary>The volume; may be destroyed, which counts as none at the next creation.</summary>
    public Volume? Volume { get; set; }

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public void Enable(VolumeProfile profile) => CreateVolume().Profile = profile;

    public void Disable()
    {
        MainCamera = null;
        if (Volume is { } volume && volume.IsAlive) Platform.Engine.Objects.ObjectBase.Destroy(volume);
    }

    public T Add<T>() where T : VolumeComponent, new() => CreateVolume().Profile.Add<T>();

    public void Remove<T>() where T : VolumeComponent
    {
        if (Volume is { IsAlive: true } volume) volume.Profile.Remove<T>();
    }

    private Volume CreateVolume()
    {
        MainCamera ??= ServiceLocator.Get<ICameraRepository>() is { } cameras ? cameras.Get(cameras.DefaultCameraHandle) : null;
        var target = MainCamera?.EngineObject ?? throw new InvalidOperationException("there is no camera to put the post-processing volume on");
        if (Volume is not { IsAlive: true }) Volume = target.AddComponent<Volume>();
        return Volume;
    }
}
