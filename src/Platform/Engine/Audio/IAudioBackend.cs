namespace Platform.Engine.Audio;

/// <summary>
/// Sound output: clips decoded from wav/ogg/mp3 bytes, and voices that play them (one voice per audio source).
/// <see cref="Update"/> runs once a frame with the frame's delta time.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no sound device could be opened: everything still works, silently.</summary>
    bool IsDeviceReady { get; }

    /// <summary>Loads a clip; throws <see cref="InvalidDataException"/> when the bytes are not audio of that format.</summary>
    AudioClip LoadClip(string name, ReadOnlySpan<byte> data, AudioFormat format);
    /// <summary>Releases a clip and every voice playing it.</summary>
    void ReleaseClip(AudioClip clip);
    /// <summary>A new, stopped voice for a clip.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Feeds playing voices and advances their time; notices clips that ended.</summary>
    void Update(float deltaSeconds);
}

/// <summary>A playback channel for one clip.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }
    /// <summary>True while playing and not paused.</summary>
    bool IsPlaying { get; }
    bool IsPaused { get; }
    bool Loop { get; set; }
    /// <summary>0..1; values outside are clamped.</summary>
    float Volume { get; set; }
    /// <summary>Playback speed factor, greater than 0 (1 = normal).</summary>
    float Pitch { get; set; }
    /// <summary>Position in seconds; setting it seeks (clamped to the clip).</summary>
    float Time { get; set; }

    /// <summary>Plays from <see cref="Time"/> when stopped, or from the start when already playing or paused.</summary>
    void Play();
    /// <summary>Stops and rewinds to the start.</summary>
    void Stop();
    void Pause();
    void Resume();
}
