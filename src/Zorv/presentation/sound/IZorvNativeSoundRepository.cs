namespace Zorv.Presentation.Sound;

/// <summary>Sound that the host plays, asked for by native commands; nothing comes back.</summary>
public interface IZorvNativeSoundRepository
{
    /// <summary>The last voice a local player played; null when the host plays the sound.</summary>
    string? FinalPlayVoice { get; }

    /// <summary>Sends "PlaySound" with the text unchanged.</summary>
    void PlaySound(string soundId);

    void PlaySE(string seId);

    void PauseSE();

    void ResumeSE();

    void PlayBGM(string bgmId);

    void PauseBGM();

    void ResumeBGM();

    void PlayCV(string voiceId);

    void PauseCV();

    void ResumeCV();

    void PlayCVEX(string voiceId);

    void PauseCVEX();

    void ResumeCVEX();

    /// <summary>Releases what a local player holds; the host keeps its own sounds, so this sends nothing.</summary>
    void ReleaseAll();
}
