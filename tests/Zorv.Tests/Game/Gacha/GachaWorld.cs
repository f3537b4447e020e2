/*
 * Gives the gacha tests an engine world without real graphics, in which soul and timeline objects
 * are made from JSON templates. The constructor registers the component and track types, and Soul
 * and Reference then write a template, instantiate it and return its main component. Inside a
 * template, objects refer to each other by number, so each kind has its own range of ids. Tests
 * advance time with Step and read Log for the messages the world reported.
 */
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Particles;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.Timeline;
using Zorv.Game.Gacha;

namespace Zorv.Tests.Game.Gacha;

/// <summary>A headless world that knows the gacha's components and tracks, making soul objects and timeline objects from small templates.</summary>
internal sealed class GachaWorld : IDisposable
{
    /// <summary>
    /// The log is subscribed before anything is installed, so messages from the installation are
    /// kept too. Types must be registered before Soul or Reference runs, because parsing a template
    /// is given this registry.
    /// </summary>
    public GachaWorld()
    {
        World = new EngineWorld();
        World.Log.MessageReceived += Log.Add;
        PresentationSystem.Install(World, new PresentationOptions { Graphics = new NullGraphicsBackend() });
        TimelineComponents.RegisterAll(World.ComponentTypes);
        ParticleComponents.RegisterAll(World.ComponentTypes);
        GachaComponents.RegisterAll(World.ComponentTypes);
        GachaComponents.RegisterTimeline(TimelineTypeRegistry.Of(World));
    }

    public EngineWorld World { get; }

    public List<LogEntry> Log { get; } = [];

    /// <summary>
    /// A soul object whose summon effect list names the effects "E0".."E{n-1}" by index (so shared entries repeat an
    /// index); rank-up effects "R0".."R4" and one sound per rarity.
    /// </summary>
    public GachaSoulObject Soul(int[] summonEffectIndexes, string name = "Soul")
    {
        // A shared index must yield one child object, or its id would occur twice. For 0,1,2,2,4
        // the children are E0, E1, E2, E4 and R0 to R4, while summonEffects refers to 100, 101,
        // 102, 102, 104. Sounds are numbered by position, 300 to 304, so shared effects still have
        // separate sounds. Indexes must stay below 100 to keep the ranges apart.
        var distinct = summonEffectIndexes.Distinct().Order().ToArray();
        var effects = string.Join(",", distinct.Select(i => Effect(100 + i, $"E{i}")).Concat(Enumerable.Range(0, 5).Select(i => Effect(200 + i, $"R{i}"))));
        var json = $$"""
            { "objects": [ { "name": "{{name}}", "components": [
                { "id": 1, "type": "Zorv.Game.Gacha.GachaSoulObject", "fields": {
                    "summonEffects": [{{string.Join(",", summonEffectIndexes.Select(i => $"{{\"ref\":{100 + i}}}"))}}],
                    "rankUpEffects": [{{string.Join(",", Enumerable.Range(0, 5).Select(i => $"{{\"ref\":{200 + i}}}"))}}],
                    "summonEffectsSE": [{{string.Join(",", summonEffectIndexes.Select((_, i) => $"{{\"ref\":{300 + i}}}"))}}] } },
                {{string.Join(",", summonEffectIndexes.Select((_, i) => $"{{\"id\":{300 + i},\"type\":\"Platform.Engine.AudioComponents.AudioSource\"}}"))}} ],
              "children": [ {{effects}} ] } ] }
            """;
        return Template.Parse(json, name, World.ComponentTypes).Instantiate().GetComponent<GachaSoulObject>()!;
    }

    /// <summary>A timeline object with <paramref name="souls"/> soul objects of one effect each and a cut-in parent.</summary>
    public GachaTimeLineObjectReference Reference(int souls, float radius = 3)
    {
        // Souls take ids from 10 and their effects from 100, so more than 90 souls would make the
        // ids collide. Each soul uses its one effect for both the summon and the rank-up.
        var soulObjects = string.Join(",", Enumerable.Range(0, souls).Select(i => $$"""
            { "name": "Soul{{i}}", "components": [ { "id": {{10 + i}}, "type": "Zorv.Game.Gacha.GachaSoulObject",
                "fields": { "summonEffects": [{"ref": {{100 + i}}}], "rankUpEffects": [{"ref": {{100 + i}}}] } } ],
              "children": [ {{Effect(100 + i, "E")}} ] }
            """));
        // The radius is written with the invariant culture, since a decimal comma would break the
        // JSON.
        var json = $$"""
            { "objects": [ { "name": "Timeline", "components": [ { "type": "Zorv.Game.Gacha.GachaTimeLineObjectReference", "fields": {
                "soulObjectRadius": {{radius.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                "soulObjects": [{{string.Join(",", Enumerable.Range(0, souls).Select(i => $"{{\"ref\":{10 + i}}}"))}}],
                "h2mdPlayerParent": {"ref": 2} } } ],
              "children": [ { "id": 2, "name": "CutIn" }, {{soulObjects}} ] } ] }
            """;
        return Template.Parse(json, "Timeline", World.ComponentTypes).Instantiate().GetComponent<GachaTimeLineObjectReference>()!;
    }

    /// <summary>
    /// Looks among the soul's children by name and expects a match; a wrong name ends in a null
    /// reference.
    /// </summary>
    public static ParticleSystem Find(GachaSoulObject soul, string name) =>
        soul.EngineObject.Transform.Find(name)!.EngineObject.GetComponent<ParticleSystem>()!;

    /// <summary>
    /// Each frame advances by the whole deltaTime, so Step(0.5f, 3) moves 1.5 seconds.
    /// </summary>
    public void Step(float deltaTime, int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(deltaTime);
    }

    public void Dispose() => World.Dispose();

    /// <summary>
    /// Starts inactive and without playing by itself, so an effect that is visible or has advanced
    /// was driven by the code being tested.
    /// </summary>
    private static string Effect(int id, string name) =>
        $$"""{ "name": "{{name}}", "active": false, "components": [ { "id": {{id}}, "type": "Platform.Engine.Particles.ParticleSystem", "fields": { "PlayOnAwake": false, "RateOverTime": 20 } } ] }""";
}
