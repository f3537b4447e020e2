namespace Zorv.Presentation.Sound;

/// <summary>Sound that the host plays, asked for by native commands.</summary>
public interface IZorvNativeSoundRepository
{
    void PlaySound(string soundId);

    void PlaySE(string seId);

    void PlayBGM(string bgmId);

    void PauseBGM();

    void ResumeBGM();

    void PlayCV(string voiceId);

    void PlayCVEX(string voiceId);
}
