using Platform.Engine.Audio;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Platform.Engine.AudioComponents;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the world's audio backend. Settings hold before a clip is set and carry
/// over when the clip changes. <see cref="PlayOneShot"/> plays a clip once on a voice of its own, over whatever the
/// source plays; <see cref="Pause"/> holds those too, and <see cref="Stop"/>, disabling and destroying end those too. Without a sound device everything works
/// silently (the backend says so once).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? _voice;
    private readonly List<(IAudioVoice Voice, float VolumeScale)> _oneShots = [];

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
            foreach (var (voice, scale) in _oneShots) voice.Volume = field * scale;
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
            foreach (var (voice, _) in _oneShots) voice.Pitch = value;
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

    /// <summary>The source's own clip is playing (one-shots aside).</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;
    public bool IsPaused => _voice?.IsPaused ?? false;

    public void Play() => Voice()?.Play();

    /// <summary>Plays the clip once at the source's volume times <paramref name="volumeScale"/>, beside what the source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(volumeScale) || volumeScale < 0) throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "volume scale must be >= 0");
        if (clip.IsReleased || !IsActiveAndEnabled) return;
        var voice = PresentationSystem.Of(World).Audio.CreateVoice(clip);
        voice.Volume = Math.Clamp(Volume * volumeScale, 0f, 1f);
        voice.Pitch = Pitch;
        voice.Play();
        _oneShots.Add((voice, volumeScale));
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    public void Stop()
    {
        _voice?.Stop();
        EndOneShots();
    }

    public void Pause()
    {
        _voice?.Pause();
        foreach (var (voice, _) in _oneShots) voice.Pause();
    }

    public void UnPause()
    {
        _voice?.Resume();
        foreach (var (voice, _) in _oneShots) voice.Resume();
    }

    protected override void Start()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void Update()
    {
        // A one-shot voice is let go once it has played through (or its clip was released under it).
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var voice = _oneShots[i].Voice;
            if (voice.IsPlaying || voice.IsPaused) continue;
            voice.Dispose();
            _oneShots.RemoveAt(i);
        }
    }

    protected override void OnDisable()
    {
        _voice?.Stop();
        EndOneShots();
    }

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
        EndOneShots();
    }

    private void EndOneShots()
    {
        foreach (var (voice, _) in _oneShots) voice.Dispose();
        _oneShots.Clear();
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
