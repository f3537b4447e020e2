/*
 * Pins down how a timeline director keeps time, delivers markers, runs clips and reads its
 * documents. Most tests parse a short JSON timeline into a director through the shared fixture,
 * play it, and advance it by world frames or, in manual mode, by setting the time and calling
 * evaluate. The order of those calls matters, because markers are delivered for the stretch
 * between one evaluation and the next. Results are compared as ordered lists kept by the signal
 * log, by recording clips or by event handlers.
 */
using Platform.Engine.Objects;
using Platform.Engine.Timeline;

namespace Platform.Engine.Tests.Timeline;

public sealed class TimelineDirectorTests : WorldTest
{
    /// <summary>
    /// Several tests share these marker times, and their expected lists are worked out from them,
    /// so moving a marker changes what those tests should see.
    /// </summary>
    private const string Signals = """
        {
          "frameRate": 30,
          "tracks": [
            { "type": "Signal", "name": "Signals", "markers": [
              { "type": "Signal", "name": "a", "time": 0.1 },
              { "type": "Signal", "name": "b", "time": 0.2 },
              { "type": "Signal", "name": "c", "time": 0.3 },
              { "type": "Signal", "name": "end", "time": 1.0 }
            ] }
          ]
        }
        """;

    /// <summary>
    /// The rows sit on either side of a frame boundary: 30 × 0.999 is 29.97 and gives 29, 60 ×
    /// 0.0166 is 0.996 and gives 0, while 60 × 4.38334 is 263.0004 and gives 263.
    /// </summary>
    [Theory]
    [InlineData(30, 0.0, 0)]
    [InlineData(30, 0.999, 29)]
    [InlineData(30, 1.0, 30)]
    [InlineData(60, 4.38334, 263)]
    [InlineData(24, 2.5, 60)]
    [InlineData(60, 0.0166, 0)]
    public void Current_frame_is_time_times_rate_truncated(double fps, double time, int frame)
    {
        var director = TimelineJson.Director($$"""{ "frameRate": {{fps}}, "duration": 10, "tracks": [] }""");
        director.Time = time;
        Assert.Equal(frame, director.CurrentFrame);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(30)]
    [InlineData(60)]
    public void A_time_set_from_a_frame_gives_that_frame_back(double fps)
    {
        var director = TimelineJson.Director($$"""{ "frameRate": {{fps}}, "duration": 100, "tracks": [] }""");
        // Since the current frame is truncated, a time even slightly below a frame's boundary
        // would read back as the frame before. At 24 frames per second the last step is about 83.3
        // seconds, still inside the duration of 100.
        for (var frame = 0; frame <= 2000; frame++)
        {
            director.Time = director.FrameToTime(frame);
            Assert.Equal(frame, director.CurrentFrame);
        }
    }

    [Fact]
    public void Game_time_mode_advances_by_scaled_delta_and_manual_mode_only_by_its_owner()
    {
        var gameTime = TimelineJson.Director(Signals);
        var unscaled = TimelineJson.Director(Signals, mode: DirectorUpdateMode.UnscaledGameTime);
        var manual = TimelineJson.Director(Signals, mode: DirectorUpdateMode.Manual);
        var log = manual.EngineObject.AddComponent<SignalLog>();
        foreach (var d in new[] { gameTime, unscaled, manual }) d.Play();
        // This first evaluation makes 0 the starting point of the manual director, so the later
        // jump to 0.25 counts as crossing the markers at 0.1 and 0.2.
        manual.Evaluate();
        World.Clock.TimeScale = 0.5f;
        // Four frames of 0.1 at half time scale add 0.2 to the scaled clock and 0.4 to the
        // unscaled one. The comparison allows for rounding because the deltas are floats.
        Frames(4, 0.1f);
        Assert.Equal(0.2, gameTime.Time, 5);
        Assert.Equal(0.4, unscaled.Time, 5);
        Assert.Equal(0, manual.Time);
        Assert.Equal(DirectorState.Playing, manual.State);

        manual.Time = 0.25;
        manual.Evaluate();
        // These frames show that a manual director stays at the time it was given even while it is
        // playing.
        Frames(3, 0.1f);
        Assert.Equal(0.25, manual.Time);
        Assert.Equal(["a", "b"], log.Received);

        // A time set between Play and the first evaluation is where playback starts: nothing before it is crossed.
        var late = TimelineJson.Director(Signals, mode: DirectorUpdateMode.Manual);
        var lateLog = late.EngineObject.AddComponent<SignalLog>();
        late.Play();
        late.Time = 0.25;
        late.Evaluate();
        // Lands exactly on the marker at 0.3, which counts as crossed.
        late.Time = 0.3;
        late.Evaluate();
        late.Pause();
        late.Play(); // from a pause: the marker at the paused time is not delivered again
        late.Evaluate();
        Assert.Equal(["c"], lateLog.Received);
    }

    [Fact]
    public void Signals_fire_once_per_crossing_also_when_a_frame_jumps_over_several()
    {
        var director = TimelineJson.Director(Signals);
        var log = director.EngineObject.AddComponent<SignalLog>();
        director.Play();
        Frames(3, 0.05f); // 0.15: a
        Assert.Equal(["a"], log.Received);
        Frames(1, 0.5f); // 0.65: b and c in one frame
        Assert.Equal(["a", "b", "c"], log.Received);
        // Goes from 0.65 to 0.75, where there is no marker, so a repeat of an earlier signal would
        // show up here.
        Frames(2, 0.05f);
        Assert.Equal(["a", "b", "c"], log.Received);

        // Moving back delivers nothing; crossing again delivers again.
        director.Time = 0.15;
        director.Evaluate();
        // From 0.15 to 0.25 only the marker at 0.2 is passed; the one at 0.1 lies behind the new
        // position and the one at 0.3 is still ahead.
        Frames(1, 0.1f);
        Assert.Equal(["a", "b", "c", "b"], log.Received);
    }

    [Fact]
    public void Looping_delivers_each_cycle_except_emit_once_markers_and_retroactive_markers_fire_on_a_late_start()
    {
        const string json = """
            { "duration": 1, "tracks": [ { "type": "Signal", "name": "S", "markers": [
              { "type": "Signal", "name": "every", "time": 0.2, "retroactive": true },
              { "type": "Signal", "name": "once", "time": 0.5, "emitOnce": true },
              { "type": "Signal", "name": "plain", "time": 0.1 } ] } ] }
            """;
        var director = TimelineJson.Director(json, DirectorWrapMode.Loop);
        var log = director.EngineObject.AddComponent<SignalLog>();
        // Set before playing, this puts the start beyond the markers at 0.1 and 0.2. The first
        // frame then delivers only the retroactive one.
        director.Time = 0.3;
        director.Play();
        Frames(1, 0.1f);
        Assert.Equal(["every"], log.Received);
        Frames(10, 0.25f); // 0.4 -> 2.9 over two wraps
        // The first cycle goes on from 0.4 and passes "once" at 0.5. Each of the two wraps then
        // lands at 0.15, passing "plain", and moves on to 0.4, passing "every"; "once" is passed
        // again in both cycles but stays silent.
        Assert.Equal(["every", "once", "plain", "every", "plain", "every"], log.Received);
        Assert.Equal(DirectorState.Playing, director.State);
    }

    /// <summary>
    /// Both rows use a track whose post-playback state is inactive. With Hold the director stays at
    /// time 1 and the panel stays active; with None the time returns to 0 and the post-playback
    /// state is applied.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.Hold, 1.0, true)]
    [InlineData(DirectorWrapMode.None, 0.0, false)]
    public void Reaching_the_end_stops_with_one_stopped_event(DirectorWrapMode wrap, double timeAfter, bool objectStaysActive)
    {
        var panel = new EngineObject("Panel");
        var director = TimelineJson.Director("""
            { "tracks": [ { "type": "Activation", "name": "Panel", "postPlayback": "Inactive", "clips": [ { "start": 0.5, "duration": 0.5 } ] } ] }
            """, wrap);
        director.SetBinding("Panel", panel);
        var events = new List<string>();
        director.Played += _ => events.Add("played");
        // Reads the time inside the handler, which shows that the event is raised while the time
        // is still 1, before None puts it back to 0.
        director.Stopped += d => events.Add($"stopped at {d.Time:0.##}");
        director.Play();
        Frames(3, 0.2f);
        Assert.True(panel.ActiveSelf);
        // The end is reached partway through these five frames, and the frames after it must not
        // raise a second stopped event.
        Frames(5, 0.2f);
        Assert.Equal(["played", "stopped at 1"], events);
        Assert.Equal(DirectorState.Stopped, director.State);
        Assert.Equal(timeAfter, director.Time, 6);
        Assert.Equal(objectStaysActive, panel.ActiveSelf);
    }

    [Fact]
    public void Activation_keeps_the_object_active_inside_clips_only_and_reverts_after_stop()
    {
        var panel = new EngineObject("Panel");
        var director = TimelineJson.Director("""
            { "duration": 3, "tracks": [ { "type": "Activation", "name": "Panel", "postPlayback": "Revert",
              "clips": [ { "start": 1, "duration": 1 } ] } ] }
            """, mode: DirectorUpdateMode.Manual);
        director.SetBinding("Panel", panel);
        director.Play();
        var seen = new List<bool>();
        // The clip covers 1 up to but not including 2, so the sample at 1.0 is active and the one
        // at 2.0 is not. A new object starts active, so the false at 0.5 is the track's doing.
        foreach (var t in new[] { 0.5, 1.0, 1.5, 2.0, 2.5 })
        {
            director.Time = t;
            director.Evaluate();
            seen.Add(panel.ActiveSelf);
        }
        Assert.Equal([false, true, true, false, false], seen);
        // Goes back into the clip so that the stop happens while the clip is running.
        director.Time = 1.5;
        director.Evaluate();
        director.Stop();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Pause_stops_clips_and_holds_time_resume_goes_on()
    {
        // The custom kinds are registered under the type names the JSON uses, so the same registry
        // has to be passed to the parser.
        var types = new TimelineTypeRegistry();
        types.RegisterTrack<RecordingTrack>("Recording");
        types.RegisterClip<RecordingClip>("Recording");
        var director = TimelineJson.Director("""
            { "tracks": [ { "type": "Recording", "name": "R", "clips": [
              { "start": 0, "duration": 2, "asset": { "type": "Recording", "label": "x" } } ] } ] }
            """, types: types);
        // The calls are kept on the clip asset rather than on the behaviour it creates, so one
        // list covers every start and stop of the clip.
        var clip = (RecordingClip)director.Asset!.Tracks[0].Clips[0].Asset!;
        var events = new List<string>();
        director.Paused += _ => events.Add("paused");
        director.Play();
        Frames(1, 0.5f);
        director.Pause();
        // A paused director ignores these frames: the time stays at 0.5 and the clip records
        // nothing.
        Frames(2, 0.5f);
        Assert.Equal(0.5, director.Time);
        director.Resume();
        Frames(1, 0.5f);
        director.Pause();
        // Playing from a pause goes on from the paused time just as resuming does, so the next
        // start is recorded at 1.5 and not at 0.
        director.Play();
        Frames(1, 0.5f);
        // Each pause stops the clip, and the next evaluated frame starts it again at its current
        // local time. The first start reads 0.5 because the director advances before it evaluates.
        Assert.Equal(["x start 0.5 unbound", "x frame 0.5", "x stop Paused", "x start 1 unbound", "x frame 1", "x stop Paused",
            "x start 1.5 unbound", "x frame 1.5"], clip.Calls);
        Assert.Equal(["paused", "paused"], events);
    }

    [Fact]
    public void A_custom_track_gets_its_binding_as_its_type_and_clip_local_times()
    {
        var types = new TimelineTypeRegistry();
        types.RegisterTrack<RecordingTrack>("Recording");
        types.RegisterClip<RecordingClip>("Recording");
        var director = TimelineJson.Director("""
            { "tracks": [ { "type": "Recording", "name": "Soul", "clips": [
              { "start": 1, "duration": 1, "clipIn": 0.5, "speed": 2, "displayName": "first", "asset": { "type": "Recording", "label": "a" } },
              { "start": 2, "duration": 1, "asset": { "type": "Recording", "label": "b" } } ] } ] }
            """, mode: DirectorUpdateMode.Manual, types: types);
        var soul = new EngineObject("Soul0");
        // The track's binding type is the signal log, so the bound object needs one. The clip
        // receives that component instead of the object and records its name.
        soul.AddComponent<SignalLog>();
        director.SetBinding("Soul", soul);
        director.Play();
        foreach (var t in new[] { 0.5, 1.25, 2.0, 3.0 })
        {
            director.Time = t;
            director.Evaluate();
        }
        var clips = director.Asset!.Tracks[0].Clips.Select(c => (RecordingClip)c.Asset!).ToArray();
        // Local time is clip-in plus elapsed time times speed: at 1.25 that is 0.5 + 0.25 × 2 = 1.
        // Time 2.0 already belongs to the second clip, so the first one stops there with the
        // reason Left.
        Assert.Equal(["a start 1 Soul0", "a frame 1", "a stop Left"], clips[0].Calls);
        // Time 3.0 is the end of both the clip and the timeline, and under Hold the clip still
        // gets a last frame at local time 1 with no stop.
        Assert.Equal(["b start 0 Soul0", "b frame 0", "b frame 1"], clips[1].Calls);
        Assert.Throws<ArgumentException>(() => director.SetBinding("NoSuchTrack", soul));
    }

    /// <summary>
    /// The second value is a piece of text the message must contain, such as the bad type, key or
    /// field. The last document is cut off, so there the name given to the parser is what must
    /// appear.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [ { "type": "Nope", "name": "x" } ] }""", "Nope")]
    [InlineData("""{ "tracks": [ { "type": "Signal", "name": "x", "colour": 1 } ] }""", "colour")]
    [InlineData("""{ "tracks": [ { "name": "x" } ] }""", "TrackAsset")]
    [InlineData("""{ "tracks": [ { "type": "Activation", "name": "x", "clips": [ { "start": -1 } ] } ] }""", "start")]
    [InlineData("""{ "tracks": [ { "type": "Activation", "name": "x", "clips": [ { "speed": 0 } ] } ] }""", "speed")]
    [InlineData("""{ "frameRate": 0, "tracks": [] }""", "frame rate")]
    [InlineData("""{ "tracks": [ { "type": "Signal", "name": "x", "markers": [ { "type": "Signal", "signal": null } ] } ] }""", "signal must be a text")]
    [InlineData("""{ "format": 2, "tracks": [] }""", "format")]
    [InlineData("""{ "tracks": [ """, "test")]
    public void Bad_documents_are_refused_with_a_clear_error(string json, string mentioned)
    {
        // Assert.Throws accepts only this exact exception type, so broken JSON must surface as a
        // format error too and not as the JSON reader's own exception.
        var error = Assert.Throws<TimelineFormatException>(() => TimelineAsset.Parse(json, "test", new TimelineTypeRegistry()));
        Assert.Contains(mentioned, error.Message);
    }

    [Fact]
    public void A_document_written_and_read_again_keeps_tracks_clips_and_markers()
    {
        var types = new TimelineTypeRegistry();
        var asset = TimelineAsset.Parse(Signals, "test", types);
        asset.Tracks.Add(new Engine.Timeline.Tracks.ControlTrack
        {
            Name = "Fx",
            Clips = [new TimelineClip { DisplayName = "burst", Start = 0.5, Duration = 2, ClipIn = 0.25, Speed = 1.5, Asset = new Engine.Timeline.Tracks.ControlClip { ControlActivation = false } }],
        });
        var again = TimelineAsset.Parse(asset.ToJson(types), "again", types);
        // Equal text alone would miss a field that writing leaves out, since it would be absent
        // from both sides. The value checks below cover that for the added clip.
        Assert.Equal(asset.ToJson(types), again.ToJson(types));
        var clip = again.FindTrack("Fx")!.Clips[0];
        Assert.Equal(("burst", 0.5, 2.0, 0.25, 1.5, false), (clip.DisplayName, clip.Start, clip.Duration, clip.ClipIn, clip.Speed, ((Engine.Timeline.Tracks.ControlClip)clip.Asset!).ControlActivation));
        Assert.Equal(30, again.FrameRate);
        // The document gives no duration, so it comes from the content: the added clip ends at 0.5
        // + 2, later than the last marker at 1.0. The clip's speed does not shorten it.
        Assert.Equal(2.5, again.Duration);
    }
}
