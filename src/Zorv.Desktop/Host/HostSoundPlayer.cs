/*
 * Turns host sound commands into voices on an audio backend, grouped by channel. Handle maps a
 * command name to Play or Pause; Play resolves the tag to a file, gets its clip through the cache
 * and then applies the channel's rule for overlapping or replacing. A pause is a state of the
 * channel, not only of the voices sounding at that moment, so it also holds for sounds started
 * later. Finished voices stay in their list until the next Play on that channel or Dispose.
 */
using Platform.Assets.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Logging;
using Zorv.Presentation.Sound;
using Zorv.Shell.Bridge;

namespace Zorv.Desktop.Host;

/// <summary>
/// Plays the system's "PlaySound" tags as the host would, from the host's own sound files, and obeys the pause and
/// resume commands per channel. Tags are outside input: only <see cref="NativeSoundFileMap"/> turns one into a
/// path. Sound effects overlap; music loops and is not restarted while the same file plays; a voice replaces the
/// one before on its channel.
/// </summary>
public sealed class HostSoundPlayer(IAudioBackend audio, NativeSoundFileMap map) : IDisposable
{
    /// <summary>
    /// A null value marks a file that failed to load, so later plays neither read it nor log the
    /// warning again.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<NativeSoundChannel, List<IAudioVoice>> _voices = [];
    private readonly HashSet<NativeSoundChannel> _paused = [];

    /// <summary>Handles one host command; false when it is not a sound command.</summary>
    public bool Handle(string name, string parameter)
    {
        switch (name)
        {
            case NativeApi.PlaySound: Play(parameter); return true;
            case NativeApi.PauseBGM: Pause(NativeSoundChannel.BGM, true); return true;
            case NativeApi.ResumeBGM: Pause(NativeSoundChannel.BGM, false); return true;
            case NativeApi.PauseSE: Pause(NativeSoundChannel.SE, true); return true;
            case NativeApi.ResumeSE: Pause(NativeSoundChannel.SE, false); return true;
            case NativeApi.PauseCV: Pause(NativeSoundChannel.CV, true); return true;
            case NativeApi.ResumeCV: Pause(NativeSoundChannel.CV, false); return true;
            case NativeApi.PauseCVEX: Pause(NativeSoundChannel.CVEX, true); return true;
            case NativeApi.ResumeCVEX: Pause(NativeSoundChannel.CVEX, false); return true;
            default: return false;
        }
    }

    public void Play(string tag)
    {
        // A tag that resolves to nothing or a file that fails to load ends here, before the
        // channel is touched, so music or a voice already playing goes on.
        if (map.Resolve(tag) is not { } file || Clip(file.Path) is not { } clip) return;
        var voices = Voices(file.Channel);
        voices.RemoveAll(v =>
        {
            if (v.IsPlaying || v.IsPaused) return false;
            v.Dispose();
            return true;
        });
        // Comparing references works because the cache hands out one clip per path. Paused music
        // counts too: asking for it again neither restarts nor resumes it.
        if (file.Channel == NativeSoundChannel.BGM && voices.Any(v => ReferenceEquals(v.Clip, clip))) return;
        if (file.Channel != NativeSoundChannel.SE) StopAll(voices);
        var voice = audio.CreateVoice(clip);
        voice.Loop = file.Channel == NativeSoundChannel.BGM;
        voice.Play();
        // Started first and then paused, so that a later resume finds a paused voice to continue.
        if (_paused.Contains(file.Channel)) voice.Pause();
        voices.Add(voice);
    }

    public void Dispose()
    {
        foreach (var voices in _voices.Values) StopAll(voices);
        foreach (var clip in _clips.Values)
        {
            if (clip is not null) audio.ReleaseClip(clip);
        }
        _clips.Clear();
    }

    private void Pause(NativeSoundChannel channel, bool pause)
    {
        if (pause) _paused.Add(channel);
        else _paused.Remove(channel);
        foreach (var voice in Voices(channel))
        {
            // A voice that has run out is neither playing nor paused, so a resume does not start
            // it again.
            if (pause && voice.IsPlaying) voice.Pause();
            else if (!pause && voice.IsPaused) voice.Resume();
        }
    }

    private List<IAudioVoice> Voices(NativeSoundChannel channel) =>
        _voices.TryGetValue(channel, out var list) ? list : _voices[channel] = [];

    private static void StopAll(List<IAudioVoice> voices)
    {
        foreach (var voice in voices) voice.Dispose();
        voices.Clear();
    }

    private AudioClip? Clip(string path)
    {
        if (_clips.TryGetValue(path, out var known)) return known;
        AudioClip? clip = null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            // The format comes from the bytes, not the file extension; unrecognised content throws
            // into the catch below and is cached as null.
            clip = AudioClipAssetLoader.Sniff(bytes) is { } format
                ? audio.LoadClip(path, bytes, format)
                : throw new InvalidDataException("not a WAV, OGG or MP3 file");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"host sound: \"{path}\" did not load: {e.Message}");
        }
        return _clips[path] = clip;
    }
}
