/*
 * Checks how an AudioSource component drives backend voices as engine frames pass. The constructor
 * installs the presentation system with a silent backend, so stepping the world with Frames also
 * moves playback, and times can be compared without a sound device. The tests read the source for
 * its state and the shared backend for the number of live voices.
 */
using Platform.Engine.Audio;
using Platform.Engine.AudioComponents;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Tests.Backend;

namespace Platform.Engine.Tests.AudioComponents;

public sealed class AudioSourceTests : WorldTest
{
    private readonly NullAudioBackend audio = new();

    public AudioSourceTests() => PresentationSystem.Install(World, new PresentationOptions { Audio = audio });

    [Fact]
    public void A_source_plays_pauses_loops_and_seeks_in_engine_time()
    {
        var source = new EngineObject("BGM").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.Loop = true;
        source.Clip = audio.LoadClip("title", AudioTests.Wav(1f), AudioFormat.Wav);
        Assert.Equal(1f, source.Clip.Length, 3);

        source.Play();
        Frames(3, 0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Time, 2);

        source.Pause();
        Frames(2, 0.25f);
        Assert.Equal(0.75f, source.Time, 2);
        source.UnPause();
        // 0.75 s plus 0.5 s is 1.25 s, which wraps to 0.25 s in the looping one-second clip.
        Frames(2, 0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 2);

        source.Time = 0.5f;
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void One_shots_play_over_the_source_and_are_let_go_when_they_end()
    {
        var source = new EngineObject("SE").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.Clip = audio.LoadClip("bgm", AudioTests.Wav(2f), AudioFormat.Wav);
        var hit = audio.LoadClip("hit", AudioTests.Wav(0.5f), AudioFormat.Wav);
        source.Play();
        Frames(1, 0.25f);
        source.PlayOneShot(hit, 0.5f);
        source.PlayOneShot(hit);
        // Three voices: the source's own and one for each one-shot.
        Assert.Equal((2, 3), (source.OneShotCount, audio.VoiceCount));
        Frames(1, 0.25f);
        Assert.Equal(2, source.OneShotCount);
        // The one-shots have now had 0.75 s, more than their 0.5 s, while the source is only 1 s
        // into its 2 s clip.
        Frames(2, 0.25f);
        Assert.Equal((0, 1), (source.OneShotCount, audio.VoiceCount));
        Assert.True(source.IsPlaying);

        source.PlayOneShot(hit);
        source.Stop();
        // Stop drops the one-shots too, but the source keeps its own voice for the next Play.
        Assert.Equal((0, 1), (source.OneShotCount, audio.VoiceCount));
        source.PlayOneShot(hit);
        source.Enabled = false;
        Assert.Equal(0, source.OneShotCount);
        source.PlayOneShot(hit);
        Assert.Equal(0, source.OneShotCount);
        // The source is still disabled here, so a negative volume is refused even when nothing
        // would be played.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayOneShot(hit, -1));
    }

    [Fact]
    public void Without_a_clip_the_controls_do_nothing()
    {
        var source = new EngineObject("SE").AddComponent<AudioSource>();
        source.Play();
        source.Time = 3;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }
}
