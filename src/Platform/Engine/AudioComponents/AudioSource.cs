using Platform.Engine.Audio;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;

namespace Platform.Engine.AudioComponents;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the world's audio backend. Settings hold before a clip is set and carry
/// over when the clip changes. Without a sound device everything works silently (the backend says so once).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _loop;
    private float _pitch = 1f;

    public bool PlayOnAwake { get; set; }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice is not null) _voice.Volume = _volume;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "pitch must be > 0");
            _pitch = value;
            if (_voice is not null) _voice.Pitch = value;
        }
    }

    /// <summary>Playback position in seconds; setting it seeks.</summary>
    public float Time
    {
        get => _voice?.Time ?? 0f;
        set
        {
            if (Voice() is { } voice) voice.Time = value;
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;
    public bool IsPaused => _voice?.IsPaused ?? false;

    public void Play() => Voice()?.Play();

    public void Stop() => _voice?.Stop();

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    protected override void Start()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable() => _voice?.Stop();

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    private IAudioVoice? Voice()
    {
        if (_clip is null || _clip.IsReleased) return null;
        if (_voice is null)
        {
            _voice = PresentationSystem.Of(World).Audio.CreateVoice(_clip);
            _voice.Volume = _volume;
            _voice.Loop = _loop;
            _voice.Pitch = _pitch;
        }
        return _voice;
    }
}
