/*
 * Runs a particle system through the whole presentation path into a graphics backend that records
 * its draws, then inspects the recorded geometry, colour and blend mode. The presentation system
 * is installed first, and a frame must run after each change to the particles before the draws are
 * read.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Particles;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests.Particles;

public sealed class ParticleRendererTests : WorldTest
{
    [Fact]
    public void The_renderer_draws_one_quad_per_particle_at_its_place_size_and_colour()
    {
        var graphics = new NullGraphicsBackend(200, 200);
        PresentationSystem.Install(World, new PresentationOptions { Graphics = graphics });
        var camera = new EngineObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var fx = new EngineObject("Fx");
        fx.Transform.LocalPosition = new Vector3(1, 0, 0);
        var system = fx.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.RateOverTime = 0;
        // Zero speed and a point shape keep all three particles exactly on the object at (1, 0,
        // 0), so the quad centre can be compared without tolerance.
        system.StartSpeed = new FloatRange(0);
        system.StartSize = new FloatRange(0.5f);
        system.StartColor = new Color(1, 0, 0, 1);
        system.Shape = new ParticleShape { Kind = ParticleShapeKind.Point };
        system.Bursts.Add(new ParticleBurst { Time = 0, Count = 3 });
        var renderer = fx.AddComponent<ParticleSystemRenderer>();
        renderer.Blend = BlendMode.Additive;
        system.Simulate(0.1f);
        Frames(1);

        var draw = Assert.Single(graphics.Draws);
        Assert.Equal(BlendMode.Additive, draw.Blend);
        Assert.Equal(3 * 2, draw.TriangleCount);
        var corners = draw.Positions.Take(4).ToArray();
        // Corners 0 and 2 are opposite, so their midpoint is the particle's place; corners 0 and 1
        // share an edge, whose length is the particle's size.
        Assert.Equal(new Vector3(1, 0, 0), (corners[0] + corners[2]) / 2);
        Assert.Equal(0.5f, Vector3.Distance(corners[0], corners[1]), 4);
        Assert.All(draw.Colours, c => Assert.Equal(new Color32(255, 0, 0, 255), c));

        system.Clear();
        Frames(1);
        Assert.Empty(graphics.Draws);
    }
}
