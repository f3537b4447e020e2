/*
 * Simulates playback as a small state machine: stopped, playing or paused, with IsPlaying and
 * IsPaused never both true. Time moves only when the owning backend calls Advance, which also
 * wraps or stops the voice at the clip's end. Dispose stops it and tells the backend through the
 * callback.
 */
namespace Platform.Engine.Audio;

/// <summary>A voice that plays nothing but keeps time, for the null backend and for machines without a sound device.</summary>
internal sealed class SilentVoice(AudioClip clip, Action<SilentVoice> onDispose) : IAudioVoice
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _time;

    public AudioClip Clip { get; } = clip;
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool Loop { get; set; }
    public bool IsDisposed { get; private set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "pitch must be positive");
    }

    public float Time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0f, Clip.Length);
    }

    public void Play()
    {
        CheckUsable();
        // A stopped voice keeps the time set on it and starts from there; a playing or paused one
        // restarts.
        if (IsPlaying || IsPaused) _time = 0;
        IsPlaying = true;
        IsPaused = false;
    }

    public void Stop()
    {
        IsPlaying = IsPaused = false;
        _time = 0;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
    }

    public void Advance(float deltaSeconds)
    {
        // Only a playing voice moves, and a zero or negative delta never turns time back.
        if (!IsPlaying || deltaSeconds <= 0) return;
        _time += deltaSeconds * _pitch;
        if (_time < Clip.Length) return;
        // With a 2 second clip at 1.5, a delta of 0.5 at pitch 2 gives 2.5, which wraps to 0.5
        // when looping and otherwise stops at 0. A clip of length 0 stops even when looping, since
        // the remainder by zero would be NaN.
        if (Loop && Clip.Length > 0) _time %= Clip.Length;
        else Stop();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Stop();
        IsDisposed = true;
        onDispose(this);
    }

    private void CheckUsable()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(IAudioVoice));
        if (Clip.IsReleased) throw new ObjectDisposedException(Clip.ToString(), "the clip was released");
    }
}
