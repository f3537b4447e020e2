/*
 * Builds a particle system from JSON template text and checks both the fields it was given and the
 * particles it then makes. The particle component types are registered with the world first, so
 * that the type name in the template can be resolved.
 */
using Platform.Engine.Particles;
using Platform.Engine.Templates;

namespace Platform.Engine.Tests.Particles;

public sealed class ParticleTemplateTests : WorldTest
{
    [Fact]
    public void A_particle_system_comes_from_a_template_with_its_settings()
    {
        ParticleComponents.RegisterAll(World.ComponentTypes);
        var template = Template.Parse("""
            { "objects": [ { "name": "Soul", "components": [ { "type": "Platform.Engine.Particles.ParticleSystem", "fields": {
                "Duration": 2, "Looping": false, "PlayOnAwake": false, "Seed": 42, "RateOverTime": 0,
                "StartLifetime": { "Min": 1, "Max": 2 }, "StartColor": [1, 0.5, 0, 1], "Gravity": [0, -1, 0],
                "Bursts": [ { "Time": 0.5, "Count": 12 } ],
                "Shape": { "Kind": "Circle", "Radius": 0.5 },
                "ColorOverLifetime": { "Keys": [ { "Time": 0, "Color": [1, 1, 1, 1] }, { "Time": 1, "Color": [1, 1, 1, 0] } ] } } } ] } ] }
            """, "Soul.prefab");
        var system = template.Instantiate().GetComponent<ParticleSystem>()!;
        Assert.False(system.IsPlaying);
        Assert.Equal((42u, ParticleShapeKind.Circle, 0.5f, 2), (system.Seed, system.Shape.Kind, system.Shape.Radius, system.ColorOverLifetime.Keys.Count));
        // The run passes the burst at 0.5 s and ends before the shortest lifetime of 1 s. With a
        // rate of 0, exactly the 12 burst particles are alive.
        system.Simulate(0.6f);
        Assert.Equal(12, system.ParticleCount);
        Assert.All(system.Particles, p => Assert.InRange(p.Lifetime, 1, 2));
    }
}
