using Platform.Engine.AudioComponents;
using Platform.Engine.Rendering;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.Net;

namespace Zorv.Game.Title;

/// <summary>
/// A screen with a stage of its own (camera, music, title call): the default camera rests while it shows, and
/// the host's sound settings set its volumes.
/// </summary>
public abstract class UITitleStageBase : UIBase
{
    public AudioSource? MusicSource;
    public AudioSource? TitleCall;

    public override void TerminateUI() => GetDefaultCamera()?.UnityCamera.EngineObject.SetActive(true);

    protected void TakeOverStage()
    {
        GetDefaultCamera()?.UnityCamera.EngineObject.SetActive(false);
        if (Camera.Main is { } main) CameraUtil.PushSystemOverrayCamera(main);
        var settings = SL<INativeSettingRepository>();
        if (MusicSource is not null) MusicSource.Volume = settings?.IsBGMOn == true ? 1f : 0f;
        if (TitleCall is not null) TitleCall.Volume = settings?.IsVoiceOn == true ? 1f : 0f;
    }
}
