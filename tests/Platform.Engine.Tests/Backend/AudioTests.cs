/*
 * Checks the audio backends: clip lengths read from file headers, voice state over time, clip
 * release and the refusal of broken data. The clips are built in memory, most of them by Wav,
 * which the audio source tests use as well. The silent backend advances only when Update is
 * called, so its expected times are plain sums of the steps. The raylib backend is tested once
 * without a device and once against a null ALSA device, and the latter test is skipped unless its
 * environment is set up.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Platform.Engine.Audio;

namespace Platform.Engine.Tests.Backend;

public sealed class AudioTests
{
    /// <summary>A 16-bit PCM wav of a quiet sine.</summary>
    internal static byte[] Wav(float seconds, int sampleRate = 8000, int channels = 1)
    {
        // A frame is one sample for each channel. One second at the defaults is 8000 frames, 16000
        // data bytes and a 16044-byte file.
        var frames = (int)(seconds * sampleRate);
        var dataSize = frames * channels * 2;
        var bytes = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the 8 bytes of its own tag and size field, hence 36 and not the
        // 44 bytes of the whole header.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataSize);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        // The format chunk is 16 bytes long: format 1 (PCM), channels, sample rate, bytes per
        // second, bytes per frame and bits per sample. The rate fields must agree with the 16-bit
        // samples written below.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataSize);
        for (var i = 0; i < frames * channels; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)(2000 * Math.Sin(i * 0.1)));
        return bytes;
    }

    [Fact]
    public void Null_voice_keeps_state_and_time_as_it_is_stepped()
    {
        using var audio = new NullAudioBackend();
        var clip = audio.LoadClip("beep", Wav(0.5f), AudioFormat.Wav);
        Assert.Equal(0.5f, clip.Length, 3);
        var voice = audio.CreateVoice(clip);

        (string Step, bool Playing, bool Paused, float Time)[] Run(params (string Name, Action Act)[] steps) =>
            steps.Select(s => { s.Act(); return (s.Name, voice.IsPlaying, voice.IsPaused, MathF.Round(voice.Time, 3)); }).ToArray();

        // ToArray runs the steps in order and reads the voice right after each one, so every row
        // depends on the rows before it. At pitch 2, 0.05 s moves 0.2 to 0.3. The next 0.5 s
        // passes the end at 0.5, and a voice that does not loop stops and rewinds. A seek on the
        // stopped voice survives Play, and looping turns 0.4 + 0.2 into 0.1.
        var observed = Run(
            ("stopped", () => { }),
            ("play", voice.Play),
            ("step 0.2", () => audio.Update(0.2f)),
            ("pause", voice.Pause),
            ("step while paused", () => audio.Update(0.2f)),
            ("resume", voice.Resume),
            ("double pitch", () => { voice.Pitch = 2; audio.Update(0.05f); }),
            ("run past the end", () => audio.Update(0.5f)),
            ("seek and play", () => { voice.Pitch = 1; voice.Time = 0.4f; voice.Play(); }),
            ("loop over the end", () => { voice.Loop = true; audio.Update(0.2f); }),
            ("play again restarts", voice.Play),
            ("stop rewinds", () => { audio.Update(0.1f); voice.Stop(); }));

        Assert.Equal(
        [
            ("stopped", false, false, 0f), ("play", true, false, 0f), ("step 0.2", true, false, 0.2f), ("pause", false, true, 0.2f),
            ("step while paused", false, true, 0.2f), ("resume", true, false, 0.2f), ("double pitch", true, false, 0.3f),
            ("run past the end", false, false, 0f), ("seek and play", true, false, 0.4f), ("loop over the end", true, false, 0.1f),
            ("play again restarts", true, false, 0f), ("stop rewinds", false, false, 0f),
        ], observed);

        // Volume is clamped to 1, whereas a pitch of zero is refused with an exception.
        voice.Volume = 3;
        Assert.Equal(1f, voice.Volume);
        Assert.Throws<ArgumentOutOfRangeException>(() => voice.Pitch = 0);
    }

    [Fact]
    public void Clips_are_measured_from_their_headers_and_bad_data_is_refused()
    {
        using var audio = new NullAudioBackend();
        // Length counts frames, not samples: stereo data read as mono would give 2.5 s. 27562.5
        // frames are cut to 27562, which still rounds to 1.25 s.
        Assert.Equal(1.25f, audio.LoadClip("stereo", Wav(1.25f, 22050, 2), AudioFormat.Wav).Length, 3);

        // An ogg with a Vorbis identification header (44.1 kHz) and a last page at granule 88200: 2 s.
        var ogg = new byte[200];
        "OggS"u8.CopyTo(ogg);
        "\u0001vorbis"u8.CopyTo(ogg.AsSpan(28));
        // The sample rate comes 12 bytes into the identification header, after the 7-byte
        // signature, a 4-byte version and the channel count.
        BinaryPrimitives.WriteInt32LittleEndian(ogg.AsSpan(28 + 12), 44100);
        "OggS"u8.CopyTo(ogg.AsSpan(100));
        // The granule position starts 6 bytes into a page; 88200 samples at 44100 Hz make 2 s.
        BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(106), 88200);
        Assert.Equal(2f, audio.LoadClip("ogg", ogg, AudioFormat.Ogg).Length, 3);

        // 128 kb/s MPEG-1 Layer III: 16,000 bytes a second.
        var mp3 = new byte[32000];
        // Only the first frame header is filled in, so the length has to come from the data size
        // and the bit rate: 32000 / 16000 is 2 s.
        mp3[0] = 0xFF; mp3[1] = 0xFB; mp3[2] = 0x90;
        Assert.Equal(2f, audio.LoadClip("mp3", mp3, AudioFormat.Mp3).Length, 2);

        Assert.Throws<InvalidDataException>(() => audio.LoadClip("bad", "not audio at all"u8, AudioFormat.Wav));
        // The format passed in is binding: valid wav data is still refused when it is announced as
        // ogg.
        Assert.Throws<InvalidDataException>(() => audio.LoadClip("bad", Wav(0.1f), AudioFormat.Ogg));
        Assert.Throws<InvalidDataException>(() => audio.LoadClip("bad", new byte[100], AudioFormat.Mp3));
        // 20 bytes end inside the format chunk, before the channels and the sample rate.
        Assert.Throws<InvalidDataException>(() => audio.LoadClip("cut", Wav(0.1f)[..20], AudioFormat.Wav));
    }

    [Fact]
    public void Releasing_a_clip_ends_its_voices()
    {
        using var audio = new NullAudioBackend();
        var clip = audio.LoadClip("beep", Wav(0.5f), AudioFormat.Wav);
        var voice = audio.CreateVoice(clip);
        voice.Play();
        // Releasing the clip takes its voices along: they stop and leave the count, and a later
        // Play on one throws instead of staying silent.
        audio.ReleaseClip(clip);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, audio.VoiceCount);
        Assert.Throws<ObjectDisposedException>(() => audio.CreateVoice(clip));
        Assert.Throws<ObjectDisposedException>(voice.Play);
    }

    [Fact]
    public void Without_a_sound_device_raylib_audio_warns_once_and_plays_silently()
    {
        var log = new List<string>();
        using var audio = new RaylibAudioBackend(log.Add, openDevice: false);
        var clip = audio.LoadClip("beep", Wav(0.5f, 16000, 2), AudioFormat.Wav);
        var voice = audio.CreateVoice(clip);
        voice.Play();
        audio.Update(0.25f);
        Assert.False(audio.IsDeviceReady);
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal((true, 0.25f), (voice.IsPlaying, voice.Time));
        // 0.25 s plus 0.3 s passes the 0.5 s end, so the voice stops just as it would with a
        // device.
        audio.Update(0.3f);
        Assert.False(voice.IsPlaying);
        // Data is checked even when nothing can be heard. The refusal is thrown and not logged, so
        // the log still holds the single warning.
        Assert.Throws<InvalidDataException>(() => audio.LoadClip("cut", Wav(0.1f)[..30], AudioFormat.Wav));
        Assert.Equal("warning: no sound device could be opened; audio plays silently", Assert.Single(log));
    }
}

[Collection(AudioDeviceCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    /// <summary>
    /// On Unix, Environment.SetEnvironmentVariable does not change the environment that native
    /// libraries read, so libc is called directly.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [AudioDeviceFact]
    public void With_the_null_alsa_device_clips_load_and_voices_play()
    {
        // ALSA reads HOME from the native environment when the device opens.
        SetEnv("HOME", Environment.GetEnvironmentVariable("ZORV_TEST_HOME")!, 1);
        var log = new List<string>();
        using var audio = new RaylibAudioBackend(log.Add);
        Assert.True(audio.IsDeviceReady, string.Join("; ", log));
        var clip = audio.LoadClip("beep", AudioTests.Wav(0.5f, 22050), AudioFormat.Wav);
        Assert.Equal(0.5f, clip.Length, 2);
        using var voice = audio.CreateVoice(clip);
        Assert.False(voice.IsPlaying);
        // Looping keeps the half-second clip from ending while the state is being checked.
        voice.Loop = true;
        voice.Play();
        audio.Update(0.016f);
        Assert.True(voice.IsPlaying);
        voice.Pause();
        Assert.Equal((false, true), (voice.IsPlaying, voice.IsPaused));
        voice.Resume();
        Assert.True(voice.IsPlaying);
        voice.Stop();
        Assert.Equal((false, 0f), (voice.IsPlaying, voice.Time));
        Assert.Empty(log);
    }
}

/// <summary>Needs ZORV_TEST_HOME (scripts/test.sh sets it) with an .asoundrc routing ALSA to a null device.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public override string? Skip
    {
        // A reason given on the attribute itself wins. Otherwise the variable is looked up on each
        // read, and null lets the test run.
        get => base.Skip ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ZORV_TEST_HOME")) ? "ZORV_TEST_HOME is not set (scripts/test.sh sets it)" : null);
        set => base.Skip = value;
    }
}

/// <summary>
/// Classes that name this collection do not run in parallel with one another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AudioDeviceCollection
{
    public const string Name = "raylib audio device";
}
