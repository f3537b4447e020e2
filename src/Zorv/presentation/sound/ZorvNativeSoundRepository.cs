using Zorv.Core.Services;
using Zorv.Shell.Bridge;

namespace Zorv.Presentation.Sound;

/// <summary>
/// The host-sound service: each request becomes a native command to the host, sent and forgotten. The four plays
/// wrap their id into its <see cref="NativeSoundTag"/> and go through <see cref="PlaySound"/>; pauses and resumes
/// carry an empty parameter.
/// </summary>
public class ZorvNativeSoundRepository : ServiceBase, IZorvNativeSoundRepository
{
    public virtual string? FinalPlayVoice => null;

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public virtual void PlaySound(string soundId) => Send("PlaySound", soundId);

    public void PlaySE(string seId) => PlaySound(NativeSoundTag.SE(seId));

    public void PlayBGM(string bgmId) => PlaySound(NativeSoundTag.BGM(bgmId));

    public void PlayCV(string voiceId) => PlaySound(NativeSoundTag.CV(voiceId));

    public void PlayCVEX(string voiceId) => PlaySound(NativeSoundTag.CVEX(voiceId));

    public virtual void PauseSE() => Send("PauseSE");

    public virtual void ResumeSE() => Send("ResumeSE");

    public virtual void PauseBGM() => Send("PauseBGM");

    public virtual void ResumeBGM() => Send("ResumeBGM");

    public virtual void PauseCV() => Send("PauseCV");

    public virtual void ResumeCV() => Send("ResumeCV");

    public virtual void PauseCVEX() => Send("PauseCVEX");

    public virtual void ResumeCVEX() => Send("ResumeCVEX");

    public virtual void ReleaseAll()
    {
    }

    private static void Send(string command, string parameter = "") => ServiceLocator.Get<INativeApplication>()!.SendToNative(command, parameter);
}
