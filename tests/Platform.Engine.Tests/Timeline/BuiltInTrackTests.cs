/*
 * Checks that the animation and audio tracks drive their bound components from the director's
 * time. Each test builds a director from JSON in manual mode, binds an object to a track by the
 * track's name, calls Play and then visits chosen times through At, so the results follow from
 * those times and not from world steps. The audio test also builds its own WAV bytes in memory.
 */
using System.Text;
using Platform.Engine.Animations;
using Platform.Engine.AudioComponents;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Timeline;

namespace Platform.Engine.Tests.Timeline;

public sealed class BuiltInTrackTests : WorldTest
{
    private static void At(TimelineDirector director, double time)
    {
        director.Time = time;
        director.Evaluate();
    }

    [Fact]
    public void The_animation_track_applies_the_bound_players_state_at_the_clip_time()
    {
        var actor = new EngineObject("Actor");
        var player = actor.AddComponent<Animations.Animation>();
        player.PlayAutomatically = false;
        player.AddClip(new AnimationClip("Slide").SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10)), "Slide");
        var director = TimelineJson.Director("""
            { "tracks": [ { "type": "Animation", "name": "Actor", "clips": [
              { "start": 1, "duration": 2, "clipIn": 0.25, "asset": { "type": "Animation", "state": "Slide" } } ] } ] }
            """, mode: DirectorUpdateMode.Manual);
        director.SetBinding("Actor", actor);
        director.Play();
        At(director, 0.5);
        Assert.Equal(0, actor.Transform.LocalPosition.X);
        At(director, 1.5);
        // The state time is 1.5 - 1 + 0.25 = 0.75, and the curve rises by 10 per second, hence
        // 7.5.
        Assert.Equal(7.5f, actor.Transform.LocalPosition.X, 4);
        At(director, 2.9);
        // Still inside the timeline clip, which ends at 3, but at state time 2.15 the one-second
        // curve is over and its last value holds.
        Assert.Equal(10, actor.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void The_audio_track_plays_from_the_clip_time_follows_jumps_and_stops_after()
    {
        var source = new EngineObject("Music").AddComponent<AudioSource>();
        source.Clip = PresentationSystem.Of(World).Audio.LoadClip("music", Wav(seconds: 3), Audio.AudioFormat.Wav);
        var director = TimelineJson.Director("""
            { "tracks": [ { "type": "Audio", "name": "Music", "clips": [ { "start": 1, "duration": 3 } ] } ] }
            """, mode: DirectorUpdateMode.Manual);
        director.SetBinding("Music", source.EngineObject);
        director.Play();
        At(director, 0.5);
        Assert.False(source.IsPlaying);
        At(director, 1.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        At(director, 2.75);
        // The director jumps 1.25 seconds ahead, so the source must be moved to 2.75 - 1 = 1.75.
        Assert.Equal(1.75f, source.Time, 3);
        director.Pause();
        Assert.True(source.IsPaused);
        director.Resume();
        // The clip covers 1 to 4, so 4.5 lies past its end.
        At(director, 4.5);
        Assert.False(source.IsPlaying);
    }

    /// <summary>A silent 8 kHz mono 16-bit WAV file.</summary>
    private static byte[] Wav(float seconds)
    {
        var dataLength = (int)(8000 * seconds) * 2;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own 8-byte header: 4 bytes for WAVE, 24 for the format
        // chunk and 8 for the data header make 36, plus the samples.
        w.Write(36 + dataLength);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        // Bytes per second: 8000 samples of one channel at two bytes each. It must agree with the
        // rate, channel count and sample size written around it.
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataLength);
        w.Write(new byte[dataLength]);
        return stream.ToArray();
    }
}
