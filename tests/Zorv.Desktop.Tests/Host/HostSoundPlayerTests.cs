/*
 * Plays sound tags through the host's player on an audio backend that opens no device and records
 * the voices made. The player resolves a tag to a file in the program's served folder, then
 * creates a voice on the effect or the voice channel. Tests send call names and parameters as the
 * host would, then read the number of voices and their state.
 */
using Platform.Engine.Audio;
using Zorv.Desktop.Host;
using Zorv.Presentation.Sound;

namespace Zorv.Desktop.Tests.Host;

/// <summary>The host playing the system's sound tags from the served sound files.</summary>
public sealed class HostSoundPlayerTests : IDisposable
{
    private readonly RecordingAudio _audio = new();
    private readonly HostSoundPlayer _player;

    public HostSoundPlayerTests() =>
        _player = new HostSoundPlayer(_audio, new NativeSoundFileMap(HostServices.SoundFolder, Path.Combine(HeadlessPlatform.ProgramFolder, DesktopSettings.ServerFolder, "cdn")));

    public void Dispose()
    {
        _player.Dispose();
        _audio.Dispose();
    }

    /// <summary>
    /// Three effects, two of them the same tag, give three voices, while two CV tags leave one.
    /// Tags with a path in them, an unknown number or no valid form leave none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "SEcheck{12}", "SEcheck{12}", "SEcheck{1}" }, 3)]
    [InlineData(new[] { "CVcheck{voice_12}", "CVcheck{voice_1}" }, 1)]
    [InlineData(new[] { "SEcheck{../../CV/cv_00012}", "CVEXcheck{../x.mp3}", "SEcheck{999}", "nonsense", "" }, 0)]
    public void Effects_overlap_a_voice_replaces_the_one_before_and_refused_or_missing_tags_play_nothing(string[] tags, int voices)
    {
        // The result tells whether the call name belongs to the player, not whether a sound
        // started, so it is true even for refused tags.
        foreach (var tag in tags) Assert.True(_player.Handle("PlaySound", tag));
        Assert.Equal(voices, _audio.VoiceCount);
    }

    [Fact]
    public void Pause_and_resume_act_per_channel_and_a_sound_started_while_paused_waits()
    {
        _player.Handle("PlaySound", "SEcheck{12}");
        Assert.True(_player.Handle("PauseSE", ""));
        Assert.True(_player.Handle("PauseCV", ""));
        // The CV channel was paused before this voice existed, so the voice must start paused, and
        // resuming SE alone must not release it.
        _player.Handle("PlaySound", "CVcheck{voice_12}");
        var (effect, voice) = (_audio.Voices[0], _audio.Voices[1]);
        Assert.Equal((true, true), (effect.IsPaused, voice.IsPaused));

        Assert.True(_player.Handle("ResumeSE", ""));
        Assert.Equal((true, false), (effect.IsPlaying, voice.IsPlaying));
        Assert.False(_player.Handle("Success", ""));
    }

    private sealed class RecordingAudio : IAudioBackend
    {
        private readonly NullAudioBackend _inner = new();

        /// <summary>
        /// Keeps voices in order of creation and never drops one, unlike VoiceCount, which comes
        /// from the inner backend; tests pick voices by index here.
        /// </summary>
        public List<IAudioVoice> Voices { get; } = [];

        public int VoiceCount => _inner.VoiceCount;

        public bool IsDeviceReady => false;

        public AudioClip LoadClip(string name, ReadOnlySpan<byte> data, AudioFormat format) => _inner.LoadClip(name, data, format);

        public void ReleaseClip(AudioClip clip) => _inner.ReleaseClip(clip);

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var voice = _inner.CreateVoice(clip);
            Voices.Add(voice);
            return voice;
        }

        public void Update(float deltaSeconds) => _inner.Update(deltaSeconds);

        public void Dispose() => _inner.Dispose();
    }
}
