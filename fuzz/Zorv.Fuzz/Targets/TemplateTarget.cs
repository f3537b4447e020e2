/*
 * Parses each input as a template, instantiates it in an engine world, steps that world and then
 * inspects what was logged. The world and its log list are kept per thread and shared by Decode
 * and Seeds, so both get them through World() and destroy what they create. Only a
 * TemplateException from parsing or instantiating is a refusal; an exception or error logged
 * during play is rethrown as a crash.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Particles;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.Timeline;

namespace Zorv.Fuzz.Targets;

/// <summary>
/// A template as a downloaded bundle delivers it: read, instantiated in a headless world and played for a few
/// frames. An accepted template must neither log an exception nor make a frame's work grow past its caps.
/// </summary>
public sealed class TemplateTarget : FuzzTarget
{
    private const int Frames = 4;

    [ThreadStatic] private static EngineWorld? world;
    [ThreadStatic] private static List<LogEntry>? logged;

    public override string Name => "template";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var json = System.Text.Encoding.UTF8.GetString(input);
        var current = World();
        // The list is emptied, not replaced, because the world's log handler is bound to this very
        // instance; a new list would receive nothing.
        logged!.Clear();
        IReadOnlyList<EngineObject> roots;
        try
        {
            // Instantiating checks what reading cannot (references against live types, an empty template).
            roots = Template.Parse(json, "fuzz.prefab", current.ComponentTypes).InstantiateAll();
        }
        catch (TemplateException e)
        {
            return e.Message;
        }
        // Four steps of 1/30 s play about 0.133 s, enough to pass the burst time of 0.1 s used in
        // the seed.
        for (var i = 0; i < Frames; i++) current.Step(1f / 30);
        foreach (var root in roots) EngineObject.Destroy(root);
        // Stepping once more with no time passing, before the log is checked, lets errors raised
        // after the destruction count as well.
        current.Step(0);
        var error = logged.FirstOrDefault(e => e.Type is LogType.Exception or LogType.Error);
        if (error is not null) throw new InvalidOperationException($"playing the template logged: {error}");
        return null;
    }

    private static EngineWorld World()
    {
        if (world is null)
        {
            world = new EngineWorld();
            // Registration happens once per world and before the first parse, since templates are
            // read against this set of component types.
            ParticleComponents.RegisterAll(world.ComponentTypes);
            TimelineComponents.RegisterAll(world.ComponentTypes);
            PresentationComponents.RegisterAll(world.ComponentTypes);
            logged = [];
            world.Log.MessageReceived += logged.Add;
        }
        world.MakeCurrent();
        return world;
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        // Makes this thread's world current before the objects below are created.
        var current = World();
        var root = new EngineObject("Effect");
        var fx = new EngineObject("Sparks");
        fx.Transform.SetParent(root.Transform, false);
        fx.Transform.LocalPosition = new Vector3(1, 2, 0);
        var system = fx.AddComponent<ParticleSystem>();
        system.RateOverTime = 30;
        system.MaxParticles = 200;
        system.Bursts.Add(new ParticleBurst { Time = 0.1f, Count = 20, Cycles = 3, Interval = 0.05f });
        system.Shape = new ParticleShape { Kind = ParticleShapeKind.Circle, Radius = 0.5f };
        fx.AddComponent<ParticleSystemRenderer>();
        root.AddComponent<SignalReceiver>();
        var json = Template.FromObject(root).ToJson(current.ComponentTypes);
        // The world is reused by later decodes on this thread, so the sample objects are removed
        // once their JSON has been taken.
        EngineObject.Destroy(root);
        current.Step(0);
        yield return ("seed-particles.json", System.Text.Encoding.UTF8.GetBytes(json));
    }
}
