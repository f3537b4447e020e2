/*
 * Copies each clip's encoded bytes into native memory and plays them through raylib streams, or
 * through timekeeping voices when no device opened. LoadClip checks, copies and measures the
 * bytes; CreateVoice then opens a separate stream over the same copy for each voice. That memory
 * belongs to the _clips entry and must outlive its streams, so ReleaseClip disposes the clip's
 * voices before freeing it. Voices take themselves out of _voices through the callback they get at
 * creation. Update has to run regularly, because a stream sounds only as long as its buffers are
 * refilled.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Engine.Audio;

/// <summary>
/// Audio through raylib (miniaudio). Each voice streams its clip, so clips of any length play with time, seek and pitch.
/// Without a sound device it says so once through the log and plays silently, keeping time like the null backend.
/// raylib has one audio device per process: create one of these.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Holds the clips that are loaded and not released; an entry owns its native memory, and a
    /// clip missing here can get no voice.
    /// </summary>
    private readonly Dictionary<AudioClip, NativeClip> _clips = [];
    private readonly List<IAudioVoice> _voices = [];
    private int _nextId = 1;
    private bool _disposed;

    /// <summary>Opens the default sound device.</summary>
    public RaylibAudioBackend(Action<string> log) : this(log, openDevice: true) { }

    /// <summary><paramref name="openDevice"/> false behaves as a machine without a sound device.</summary>
    internal RaylibAudioBackend(Action<string> log, bool openDevice)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (openDevice)
        {
            // Set before the device opens, so raylib's informational output during initialisation
            // is already filtered.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            // Settled once here; measuring, the kind of voice and the closing of the device all
            // depend on it, so it must not change later.
            IsDeviceReady = Raylib.IsAudioDeviceReady();
        }
        if (!IsDeviceReady) log("warning: no sound device could be opened; audio plays silently");
    }

    public bool IsDeviceReady { get; }

    public AudioClip LoadClip(string name, ReadOnlySpan<byte> data, AudioFormat format)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Runs before the allocation, so bytes of the wrong format or an unknown format throw with
        // nothing to free.
        AudioProbe.CheckSignature(data, format);
        // Streams read the encoded bytes for as long as they play, so the clip keeps its own unmovable copy.
        var copy = (byte*)NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>(copy, data.Length));
        var native = new NativeClip((nint)copy, data.Length, FileType(format));
        try
        {
            // Both ways throw InvalidDataException on undecodable bytes; the catch then frees the
            // copy, which no _clips entry owns yet.
            var length = IsDeviceReady ? MeasureStream(native, name) : MeasureByDecoding(native, name);
            var clip = new AudioClip(_nextId++, name, format, length);
            _clips[clip] = native;
            return clip;
        }
        catch
        {
            NativeMemory.Free(copy);
            throw;
        }
    }

    public void ReleaseClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Removing the entry first makes a second release, or one of a clip from another backend,
        // do nothing, so the memory is freed only once.
        if (!_clips.Remove(clip, out var native)) return;
        // Loops over a copy because each Dispose removes its voice from _voices. This must come
        // before the free below, as open streams still read those bytes.
        foreach (var voice in _voices.Where(v => v.Clip == clip).ToList()) voice.Dispose();
        clip.IsReleased = true;
        NativeMemory.Free(native.Data);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsReleased || !_clips.TryGetValue(clip, out var native)) throw new ObjectDisposedException(clip.ToString(), "the clip was released");
        IAudioVoice voice = IsDeviceReady
            ? new StreamVoice(clip, OpenStream(native, clip.Name), v => _voices.Remove(v))
            : new SilentVoice(clip, v => _voices.Remove(v));
        _voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        // Neither branch removes a voice: one that reaches its end stays listed until it is
        // disposed, so the list does not change during the loop.
        foreach (var voice in _voices)
        {
            if (voice is StreamVoice stream) stream.Update();
            else ((SilentVoice)voice).Advance(deltaSeconds);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Releasing the clips also disposes their voices, so each stream is unloaded while the
        // device is still open; the device closes last.
        foreach (var clip in _clips.Keys.ToList()) ReleaseClip(clip);
        if (IsDeviceReady) Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Opens a stream only to read its length and unloads it at once; voices open their own later.
    /// </summary>
    private static float MeasureStream(NativeClip native, string name)
    {
        var music = OpenStream(native, name);
        var length = Raylib.GetMusicTimeLength(music);
        Raylib.UnloadMusicStream(music);
        return length;
    }

    /// <summary>
    /// Decodes the whole clip, which needs no sound device, and divides the counts: SampleCount
    /// 88200 at SampleRate 44100 gives 2 seconds. The decoded wave is dropped afterwards.
    /// </summary>
    private static float MeasureByDecoding(NativeClip native, string name)
    {
        using var type = native.FileType.ToUtf8Buffer();
        var wave = Raylib.LoadWaveFromMemory(type.AsPointer(), native.Data, native.Length);
        if (wave.Data == null || wave.SampleRate == 0) throw new InvalidDataException($"audio '{name}' could not be decoded");
        var length = (float)wave.SampleCount / wave.SampleRate;
        Raylib.UnloadWave(wave);
        return length;
    }

    private static Music OpenStream(NativeClip native, string name)
    {
        using var type = native.FileType.ToUtf8Buffer();
        var music = Raylib.LoadMusicStreamFromMemory(type.AsPointer(), native.Data, native.Length);
        if (music.CtxData == null || music.FrameCount == 0) throw new InvalidDataException($"audio '{name}' could not be decoded");
        // raylib turns looping on for a loaded stream, while a new voice must start with Loop
        // false.
        music.Looping = false;
        return music;
    }

    private static string FileType(AudioFormat format) => format switch
    {
        AudioFormat.Wav => ".wav",
        AudioFormat.Ogg => ".ogg",
        AudioFormat.Mp3 => ".mp3",
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "unknown audio format"),
    };

    /// <summary>
    /// The address is kept as nint because a record cannot have a pointer field. Copies of this
    /// struct share one block and do not own it.
    /// </summary>
    private readonly record struct NativeClip(nint Address, int Length, string FileType)
    {
        public byte* Data => (byte*)Address;
    }

    /// <summary>A voice on a raylib music stream of its own.</summary>
    private sealed class StreamVoice(AudioClip clip, Music music, Action<StreamVoice> onDispose) : IAudioVoice
    {
        /// <summary>
        /// A struct whose Looping flag lives on this side and is passed by value with each call, so
        /// a changed flag takes effect at the next Update. It must stay a mutable field for that.
        /// </summary>
        private Music _music = music;
        private float _volume = 1f;
        private float _pitch = 1f;
        private bool _disposed;

        public AudioClip Clip { get; } = clip;
        public bool IsPlaying => !_disposed && Raylib.IsMusicStreamPlaying(_music);
        /// <summary>
        /// Tracked here so that Play and Resume can tell a paused stream from a stopped one.
        /// </summary>
        public bool IsPaused { get; private set; }

        public bool Loop
        {
            get => _music.Looping;
            set => _music.Looping = value;
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                Raylib.SetMusicVolume(_music, _volume);
            }
        }

        public float Pitch
        {
            get => _pitch;
            set
            {
                // The throw comes before the assignment, so zero, negative, NaN or infinite values
                // leave the old pitch in place.
                _pitch = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "pitch must be positive");
                Raylib.SetMusicPitch(_music, _pitch);
            }
        }

        public float Time
        {
            // A disposed voice reports 0 rather than asking raylib about an unloaded stream.
            get => _disposed ? 0 : Raylib.GetMusicTimePlayed(_music);
            set => Raylib.SeekMusicStream(_music, Math.Clamp(value, 0f, Clip.Length));
        }

        public void Play()
        {
            if (_disposed) throw new ObjectDisposedException(nameof(IAudioVoice));
            // Read before the stop below, which rewinds. A stopped voice set to 3 seconds gives 3
            // and is sought there after starting; a playing or paused one gives 0 and restarts.
            var from = IsPlaying || IsPaused ? 0 : Time;
            Raylib.StopMusicStream(_music);
            Raylib.PlayMusicStream(_music);
            if (from > 0) Raylib.SeekMusicStream(_music, from);
            IsPaused = false;
        }

        public void Stop()
        {
            Raylib.StopMusicStream(_music);
            IsPaused = false;
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            Raylib.PauseMusicStream(_music);
            IsPaused = true;
        }

        public void Resume()
        {
            if (!IsPaused) return;
            Raylib.ResumeMusicStream(_music);
            IsPaused = false;
        }

        public void Update()
        {
            // Refills the stream's buffers; stopped and paused streams need no data.
            if (IsPlaying) Raylib.UpdateMusicStream(_music);
        }

        public void Dispose()
        {
            if (_disposed) return;
            // Set first, so IsPlaying and Time no longer touch the stream once it is being
            // unloaded.
            _disposed = true;
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
            onDispose(this);
        }
    }
}
