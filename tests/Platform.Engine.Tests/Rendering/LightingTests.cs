/*
 * Checks how the scene's lighting reaches a material's shader uniforms. One scene with a camera, a
 * triangle mesh and two lights is built once, then changed in three stages. After each change a
 * local helper steps a frame and returns the uniforms of the mesh's draw, so the stages depend on
 * their order: the disabled lights at the end are the ones set up at the start.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests.Rendering;

public sealed class LightingTests : PresentationTest
{
    [Fact]
    public void World_materials_get_the_ambient_colour_and_the_main_light()
    {
        new EngineObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var mesh = new EngineObject("Character").AddComponent<MeshRenderer>();
        mesh.Material = new Material(Graphics.GetBuiltInShader(BuiltInShader.Default), "lit");
        // A marker rather than a value under test: the helper below finds the mesh's draw by this
        // uniform name.
        mesh.Material.SetFloat("shine", 2);
        mesh.Mesh = new Mesh();
        mesh.Mesh.SetVertices([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [new(0, 0), new(1, 0), new(0, 1)], [Color32.White, Color32.White, Color32.White]);
        mesh.Mesh.SetSubMesh(0, [0, 1, 2], null);
        var settings = System.RenderSettings;
        var dim = new EngineObject("Dim").AddComponent<Light>();
        dim.Intensity = 0.5f;
        var sun = new EngineObject("Sun").AddComponent<Light>();
        (sun.Color, sun.Intensity) = (new Color(1, 0.5f, 0, 1), 2);
        // A quarter turn about X takes the forward axis (0, 0, 1) to (0, -1, 0), which is why the
        // light direction's Y is expected to be -1.
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        settings.AmbientMode = AmbientMode.Flat;
        settings.AmbientLight = new Color(0.1f, 0.2f, 0.3f, 1);

        IReadOnlyList<ShaderUniform> Uniforms()
        {
            Frames(1);
            return Graphics.Draws.Last(d => d.Uniforms.Any(u => u.Name == "shine")).Uniforms;
        }
        Vector4 Value(IReadOnlyList<ShaderUniform> uniforms, string name) => uniforms.Single(u => u.Name == name).Vector;

        var first = Uniforms();
        Assert.Equal(2, Value(first, "shine").X);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1), Value(first, "ambientColor"));
        // Colour times intensity: (1, 0.5, 0) * 2 = (2, 1, 0), while alpha stays 1. The brighter
        // light wins here although the dim one was created first.
        Assert.Equal(new Vector4(2, 1, 0, 1), Value(first, "lightColor"));
        var direction = Value(first, "lightDirection");
        Assert.Equal(-1, direction.Y, 4);

        // The chosen sun wins over a brighter light; a sky box in sky-box mode brings its own ambient colour.
        settings.Sun = dim;
        var sky = new Material(Graphics.GetBuiltInShader(BuiltInShader.Default), "sky");
        sky.SetColor(SkyboxMaterial.AmbientColor, new Color(0.5f, 0.5f, 1, 1));
        settings.Skybox = sky;
        settings.AmbientMode = AmbientMode.Skybox;
        var second = Uniforms();
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1), Value(second, "lightColor"));
        Assert.Equal(new Vector4(0.5f, 0.5f, 1, 1), Value(second, "ambientColor"));

        dim.Enabled = sun.Enabled = false;
        // With no enabled light the uniform is still sent, as zero in all four parts; Single would
        // throw if it were left out.
        Assert.Equal(Vector4.Zero, Value(Uniforms(), "lightColor"));
    }
}
