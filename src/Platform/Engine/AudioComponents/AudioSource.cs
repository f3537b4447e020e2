using Platform.Engine.Audio;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Platform.Engine.AudioComponents;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the world's audio backend. Settings hold before a clip is set and carry
/// over when the clip changes. Without a sound device everything works silently (the backend says so once).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? _voice;

    [field: SerializeField]
    public bool PlayOnAwake { get; set; }

    [field: SerializeField]
    public AudioClip? Clip
    {
        get;
        set
        {
            if (ReferenceEquals(field, value)) return;
            _voice?.Dispose();
            _voice = null;
            field = value;
        }
    }

    [field: SerializeField]
    public float Volume
    {
        get;
        set
        {
            field = Math.Clamp(value, 0f, 1f);
            if (_voice is not null) _voice.Volume = field;
        }
    } = 1f;

    [field: SerializeField]
    public bool Loop
    {
        get;
        set
        {
            field = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    [field: SerializeField]
    public float Pitch
    {
        get;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "pitch must be > 0");
            field = value;
            if (_voice is not null) _voice.Pitch = value;
        }
    } = 1f;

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
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => _voice?.Stop();

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    private IAudioVoice? Voice()
    {
        if (Clip is not { IsReleased: false } clip) return null;
        if (_voice is null)
        {
            _voice = PresentationSystem.Of(World).Audio.CreateVoice(clip);
            _voice.Volume = Math.Clamp(Volume, 0f, 1f);
            _voice.Loop = Loop;
            _voice.Pitch = Pitch > 0 ? Pitch : 1f;
        }
        return _voice;
    }
}
