namespace Platform.Engine.Audio;

/// <summary>
/// Headless audio: clips are checked and measured from their headers, voices keep state and time as
/// <see cref="Update"/> steps them with a delta.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<SilentVoice> _voices = [];
    private int _nextId = 1;

    public bool IsDeviceReady => false;
    /// <summary>Voices created and not yet disposed.</summary>
    public int VoiceCount => _voices.Count;

    public AudioClip LoadClip(string name, ReadOnlySpan<byte> data, AudioFormat format)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new AudioClip(_nextId++, name, format, AudioProbe.Length(data, format));
    }

    public void ReleaseClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        foreach (var voice in _voices.Where(v => v.Clip == clip).ToList()) voice.Dispose();
        clip.IsReleased = true;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsReleased) throw new ObjectDisposedException(clip.ToString(), "the clip was released");
        var voice = new SilentVoice(clip, v => _voices.Remove(v));
        _voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        foreach (var voice in _voices) voice.Advance(deltaSeconds);
    }

    public void Dispose()
    {
        foreach (var voice in _voices.ToList()) voice.Dispose();
    }
}
