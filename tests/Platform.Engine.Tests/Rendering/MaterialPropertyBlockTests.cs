/*
 * Checks property blocks, which override material values for a single renderer, from the id table
 * up to the recorded draws. The first tests use ids and blocks alone. The later ones put blocks on
 * sprite renderers, step a frame and read the uniforms that the null graphics backend recorded.
 * Values move from the shared material, through the renderer's own copy of a block, into the draw,
 * and renderers left without a block can share a batch again.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests.Rendering;

public sealed class MaterialPropertyBlockTests : PresentationTest
{
    private static readonly int Tint = Shader.PropertyToID("tint");
    private static readonly int Glow = Shader.PropertyToID("glow");

    [Fact]
    public void Property_ids_come_from_one_table_and_name_their_property()
    {
        Assert.Equal(Tint, Shader.PropertyToID("tint"));
        // Builds a separate string object with the same characters, so the lookup has to compare
        // text and not references.
        Assert.Equal(Tint, Shader.PropertyToID(new string("tint".ToCharArray())));
        Assert.NotEqual(Tint, Shader.PropertyToID("Tint"));
        Assert.Equal("glow", Shader.PropertyName(Glow));
        // Zero, the value of an unset int field, is refused as an id, so a forgotten PropertyToID
        // call shows up as an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MaterialPropertyBlock().SetFloat(0, 1));
        Assert.Throws<ArgumentException>(() => Shader.PropertyToID(""));
    }

    [Fact]
    public void A_block_holds_one_value_of_one_kind_per_id()
    {
        var block = new MaterialPropertyBlock();
        Assert.True(block.IsEmpty);
        var mask = Texture2D.Solid(2, 2, Color32.White);
        block.SetColor(Tint, new Color(1, 0, 0, 1));
        block.SetFloat(Glow, 0.5f);
        block.SetTexture(Shader.PropertyToID("maskTexture"), mask);
        Assert.False(block.IsEmpty);
        Assert.Equal(new Color(1, 0, 0, 1), block.GetColor(Tint));
        // A colour and a vector are two views of the same stored value, unlike a float, which
        // counts as another kind further down.
        Assert.Equal(new Vector4(1, 0, 0, 1), block.GetVector(Tint));
        Assert.Equal(0.5f, block.GetFloat(Glow));
        Assert.Same(mask, block.GetTexture(Shader.PropertyToID("maskTexture")));

        // A new value of another kind replaces the old one; asking for the wrong kind gives the default.
        block.SetFloat(Tint, 2);
        Assert.Equal(2, block.GetFloat(Tint));
        Assert.Equal(new Color(0, 0, 0, 0), block.GetColor(Tint));
        block.SetVector(Shader.PropertyToID("maskTexture"), Vector4.One);
        Assert.Null(block.GetTexture(Shader.PropertyToID("maskTexture")));

        block.Clear();
        Assert.True(block.IsEmpty);
        Assert.Equal(0, block.GetFloat(Glow));
    }

    /// <summary>
    /// Both renderers get the same sprite and material objects, so the property block is the only
    /// thing besides position that can separate their draws.
    /// </summary>
    private static SpriteRenderer Square(string name, float x, Sprite sprite, Material material)
    {
        var renderer = new EngineObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Material = material;
        renderer.Transform.Position = new Vector3(x, 0, 0);
        return renderer;
    }

    /// <summary>The "tint" of the draw that holds the quad at <paramref name="x"/>, or null when it has none.</summary>
    private Vector4? TintAt(float x)
    {
        // The quads are 4 units wide, so their corners lie 2 units from the centre: a limit of 3
        // takes them in and leaves out the other quad 200 units away. When both quads are batched,
        // either position finds the same draw.
        var draw = Graphics.Draws.Last(d => d.Positions.Any(p => MathF.Abs(p.X - x) < 3));
        // The cast to a nullable makes a missing tint come back as null and not as a zero vector.
        // SingleOrDefault also throws if a draw carries the name twice, which would mean that the
        // block was appended and not merged.
        return draw.Uniforms.Where(u => u.Name == "tint").Select(u => (Vector4?)u.Vector).SingleOrDefault();
    }

    [Fact]
    public void Renderers_sharing_a_material_draw_with_their_own_blocks_over_it()
    {
        new EngineObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var shared = new Material(Graphics.GetBuiltInShader(BuiltInShader.Default), "shared");
        shared.SetColor("tint", new Color(1, 1, 1, 1));
        shared.SetFloat("glow", 0.25f);
        var white = Sprite.Create(Solid(Color32.White), pixelsPerUnit: 1);
        var left = Square("Left", -100, white, shared);
        var right = Square("Right", 100, white, shared);

        var block = new MaterialPropertyBlock();
        block.SetColor(Tint, new Color(1, 0, 0, 1));
        left.SetPropertyBlock(block);
        block.SetColor(Tint, new Color(0, 0, 1, 1));
        block.SetFloat(Shader.PropertyToID("wave"), 3);
        right.SetPropertyBlock(block);
        // Changing the block after setting it reaches no renderer.
        block.SetColor(Tint, new Color(0, 1, 0, 1));
        Frames(1);

        Assert.Equal(new Vector4(1, 0, 0, 1), TintAt(-100));
        Assert.Equal(new Vector4(0, 0, 1, 1), TintAt(100));
        var rightDraw = Graphics.Draws.Last(d => d.Positions.Any(p => p.X > 50));
        // The order shows the merge: the material's own names come first, with tint overridden in
        // its place, then wave, which only the block has, and last the lighting values.
        Assert.Equal(["tint", "glow", "wave", "ambientColor", "lightDirection", "lightColor"], rightDraw.Uniforms.Select(u => u.Name));
        // Drawing with a block must leave the shared material as it was, or the override would
        // leak into other renderers.
        Assert.Equal(new Color(1, 1, 1, 1), shared.GetColor("tint"));
        Assert.True(left.HasPropertyBlock());

        var copy = new MaterialPropertyBlock();
        // Fills the caller's block with the renderer's values. Blue, not green, proves that the
        // renderer kept the state from the moment of the set call.
        right.GetPropertyBlock(copy);
        Assert.Equal(new Color(0, 0, 1, 1), copy.GetColor(Tint));
        Assert.Equal(3, copy.GetFloat(Shader.PropertyToID("wave")));

        // A change of the shared material shows through where no block covers it.
        shared.SetFloat("glow", 0.75f);
        Frames(1);
        Assert.All(Graphics.Draws, d => Assert.Equal(0.75f, d.Uniforms.Single(u => u.Name == "glow").Vector.X));

        // Without blocks both draw the material's colour again, in one batch.
        left.SetPropertyBlock(null);
        // An empty block counts as none, just like null; otherwise the two renderers could not
        // return to a common batch.
        right.SetPropertyBlock(new MaterialPropertyBlock());
        Frames(1);
        Assert.False(left.HasPropertyBlock() || right.HasPropertyBlock());
        var draw = Assert.Single(Graphics.Draws);
        // Two quads of four vertices each in a single draw.
        Assert.Equal(8, draw.VertexCount);
        Assert.Equal(new Vector4(1, 1, 1, 1), TintAt(100));
        left.GetPropertyBlock(copy);
        // The target still held tint and wave from the earlier read, so reading from a renderer
        // without a block has to clear it.
        Assert.True(copy.IsEmpty);
    }

    [Fact]
    public void A_block_on_a_renderer_without_a_material_goes_to_the_default_shader_without_lighting()
    {
        new EngineObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        new EngineObject("Sun").AddComponent<Light>();
        var renderer = new EngineObject("Plain").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(Solid(Color32.White), pixelsPerUnit: 1);
        var block = new MaterialPropertyBlock();
        block.SetColor(Tint, new Color(0, 1, 0, 1));
        renderer.SetPropertyBlock(block);
        Frames(1);
        var draw = Assert.Single(Graphics.Draws);
        Assert.Equal("Default", draw.ShaderName);
        // Tint is the only uniform although the scene has a light: without a material, no ambient
        // or light values are added.
        Assert.Equal(new Vector4(0, 1, 0, 1), Assert.Single(draw.Uniforms).Vector);
    }
}
