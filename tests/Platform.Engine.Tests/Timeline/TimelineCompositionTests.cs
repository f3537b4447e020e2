/*
 * Checks a timeline director as it works with the rest of the engine: templates that hold it,
 * control tracks that drive other objects, and signals handed to components. A test builds objects
 * in the inherited world, binds tracks to them by track name, and then moves time either through
 * world frames or by setting the director's time and evaluating by hand. The effects are read back
 * from the bound objects and from a signal log component that keeps what it received in order.
 */
using System.Diagnostics.CodeAnalysis;
using Platform.Engine.Objects;
using Platform.Engine.Particles;
using Platform.Engine.Templates;
using Platform.Engine.Timeline;

namespace Platform.Engine.Tests.Timeline;

public sealed class TimelineCompositionTests : WorldTest
{
    private sealed class OneTimeline(TimelineAsset asset) : IAssetResolver
    {
        /// <summary>
        /// Ignores the requested type and answers for one address only; any other address resolves
        /// to null.
        /// </summary>
        public object? Resolve(string address, Type type) => address == "Local/Timeline/Fade.timeline" ? asset : null;

        public bool TryGetAddress(object asset, [NotNullWhen(true)] out string? address)
        {
            // Gives the same address for whatever object is passed, which is enough here because
            // the timeline is the asset the written template has to name.
            address = "Local/Timeline/Fade.timeline";
            return true;
        }
    }

    [Fact]
    public void A_template_holds_the_director_with_its_timeline_by_address_and_bindings_by_reference()
    {
        World.AssetResolver = new OneTimeline(TimelineAsset.Parse("""
            { "tracks": [
              { "type": "Activation", "name": "Panel", "clips": [ { "start": 0, "duration": 0.5 } ] },
              { "type": "Signal", "name": "Trigger", "markers": [ { "type": "Signal", "name": "next", "time": 0.75 } ] } ] }
            """, "Local/Timeline/Fade.timeline"));
        // The template names its components by type, so the director and the log must be
        // registered before it is instantiated.
        TimelineComponents.RegisterAll(World.ComponentTypes);
        World.ComponentTypes.Register<SignalLog>();
        // The "ref" numbers are the "id" values of the two children, so the bindings point into
        // the template's own tree, while the timeline is named only by address.
        var template = Template.Parse("""
            { "objects": [ { "name": "Fade", "components": [ { "type": "Platform.Engine.Timeline.TimelineDirector", "fields": {
                "asset": { "asset": "Local/Timeline/Fade.timeline" },
                "bindings": [ { "Track": "Panel", "Target": { "ref": 2 } }, { "Track": "Trigger", "Target": { "ref": 3 } } ],
                "wrapMode": "None", "playOnAwake": true } } ],
              "children": [ { "id": 2, "name": "Panel" },
                            { "id": 3, "name": "Receiver", "components": [ { "type": "Platform.Engine.Tests.Timeline.SignalLog" } ] } ] } ] }
            """, "Fade.prefab");
        var root = template.Instantiate();
        var director = root.GetComponent<TimelineDirector>()!;
        var panel = root.Transform.GetChild(0).EngineObject;
        var log = root.Transform.GetChild(1).EngineObject.GetComponent<SignalLog>()!;
        Assert.Equal(DirectorState.Playing, director.State);
        Frames(1, 0.25f);
        Assert.True(panel.ActiveSelf);
        // Time goes from 0.25 to 0.75. That passes the end of the panel's clip at 0.5 and lands on
        // the marker at 0.75, which is also the end of the timeline, so the marker must be
        // delivered before wrap mode None stops the director.
        Frames(2, 0.25f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(["next"], log.Received);
        Assert.Equal(DirectorState.Stopped, director.State);

        // Written again, the template names the timeline by its address and keeps the bindings in its tree.
        var json = Template.FromObject(root).ToJson();
        Assert.Contains("\"Local/Timeline/Fade.timeline\"", json);
        var copy = Template.Parse(json, "copy").Instantiate();
        var copied = copy.GetComponent<TimelineDirector>()!;
        // The binding has to lead to the copy's own child; a reference back into the first
        // instance would fail here.
        Assert.Same(copy.Transform.GetChild(0).EngineObject, copied.GetBinding(copied.Asset!.FindTrack("Panel")!));
    }

    [Fact]
    public void A_control_track_plays_a_nested_director_and_scrubs_particles_to_the_clip_time()
    {
        var nested = TimelineJson.Director("""
            { "tracks": [ { "type": "Signal", "name": "S", "markers": [ { "type": "Signal", "name": "inner", "time": 0.5 } ] } ] }
            """);
        var innerLog = nested.EngineObject.AddComponent<SignalLog>();
        var fx = new EngineObject("Fx");
        var particles = fx.AddComponent<ParticleSystem>();
        // With play on awake off and the object inactive, whatever the particle system shows later
        // comes from the control clip.
        particles.PlayOnAwake = false;
        particles.RateOverTime = 30;
        fx.SetActive(false);
        var outer = TimelineJson.Director("""
            { "duration": 4, "tracks": [
              { "type": "Control", "name": "Inner", "clips": [ { "start": 1, "duration": 1 } ] },
              { "type": "Control", "name": "Fx", "clips": [ { "start": 1, "duration": 2, "clipIn": 0.5, "asset": { "type": "Control" } } ] } ] }
            """, mode: DirectorUpdateMode.Manual);
        outer.SetBinding("Inner", nested.EngineObject);
        outer.SetBinding("Fx", fx);
        outer.Play();

        // The outer director is in manual mode and no world frame runs in this test, so each call
        // here is the only thing that moves the nested director and the particles.
        void At(double t)
        {
            outer.Time = t;
            outer.Evaluate();
        }

        At(0.5);
        Assert.Equal(DirectorState.Stopped, nested.State);
        // The clip starts at 1, so outer time 1.25 is nested time 0.25.
        At(1.25);
        Assert.Equal(DirectorState.Playing, nested.State);
        Assert.Equal(0.25, nested.Time);
        At(1.75);
        Assert.Equal(["inner"], innerLog.Received);
        // The particle clip is 0.75 in at outer time 1.75 and has a clip-in of 0.5, so it should
        // match a system with the same rate simulated for 1.25 in one go.
        var reference = new EngineObject("Reference").AddComponent<ParticleSystem>();
        reference.RateOverTime = 30;
        reference.Simulate(1.25f);
        Assert.True(fx.ActiveSelf);
        Assert.Equal(reference.ParticleCount, particles.ParticleCount);
        Assert.Equal(reference.Particles[0].Position, particles.Particles[0].Position);

        // The nested director's clip ended at 2, and its own update mode must be back once the
        // clip lets go of it. The particle clip runs on until 3.
        At(2.5);
        Assert.Equal(DirectorState.Stopped, nested.State);
        Assert.Equal(DirectorUpdateMode.GameTime, nested.UpdateMode);
        At(3.5);
        Assert.False(fx.ActiveSelf);
        Assert.Equal(0, particles.ParticleCount);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_receive()
    {
        var director = TimelineJson.Director("""
            { "tracks": [ { "type": "Signal", "name": "S", "markers": [ { "type": "Signal", "name": "go", "time": 0.1 } ] } ] }
            """);
        // No binding is set for the track, so the signal goes to the components on the director's
        // own object.
        var receiver = director.EngineObject.AddComponent<SignalReceiver>();
        var log = director.EngineObject.AddComponent<SignalLog>();
        receiver.On("go", () => throw new InvalidOperationException("boom"));
        director.Play();
        Frames(1, 0.2f);
        Assert.Equal(["go"], log.Received);
        Assert.Contains(Logged, e => e.Message.Contains("boom"));
    }
}
