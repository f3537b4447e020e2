/*
 * Checks the JSON form of materials in both directions and the errors for bad input. The
 * constructor puts a texture and a shader into a fake asset store, and the tests refer to them by
 * address. Good documents are parsed, written back to JSON and parsed again, and bad ones must
 * raise an error that says where the fault lies.
 */
using System.Numerics;
using Platform.Engine.Formats;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using FakeAssets = Platform.Engine.Tests.Templates.FakeAssets;

namespace Platform.Engine.Tests.Rendering;

public sealed class MaterialFormatTests : PresentationTest
{
    private readonly FakeAssets assets = new();

    public MaterialFormatTests()
    {
        // The dictionary keys are the addresses that the JSON below uses in its "asset" entries,
        // so renaming a key breaks the lookups.
        assets.Assets["mask.png"] = Texture2D.Solid(2, 2, new Color32(255, 255, 255, 255), "mask.png");
        assets.Assets["wave.glsl"] = Graphics.LoadShader("wave.glsl", null, "#version 330");
    }

    [Fact]
    public void A_material_names_a_built_in_or_a_shader_asset_and_its_values_and_survives_a_round_trip()
    {
        const string json = """
            { "name": "Portrait", "shader": "AlphaMask",
              "properties": { "maskTexture": { "asset": "mask.png" }, "maskRect": [0, 0, 64, 64], "texelStep": [0.5, 0], "strength": 0.25 } }
            """;
        // The same assertions run on the parsed material and on its round-tripped twin, so a value
        // lost by either the writer or the parser fails here.
        foreach (var material in new[] { MaterialFormat.Parse(json, "Portrait.mat", Graphics, assets), Again(MaterialFormat.Parse(json, "Portrait.mat", Graphics, assets)) })
        {
            Assert.Same(Graphics.GetBuiltInShader(BuiltInShader.AlphaMask), material.Shader);
            Assert.Same(((Texture2D)assets.Assets["mask.png"]).Texture, material.GetTexture("maskTexture"));
            Assert.Equal(new Vector4(0, 0, 64, 64), material.GetVector("maskRect"));
            // Comparing the whole uniform also checks its kind: two numbers must stay a two-part
            // vector and not be widened to four parts.
            Assert.Equal(ShaderUniform.Vec2("texelStep", new Vector2(0.5f, 0)), material.Uniforms.Single(u => u.Name == "texelStep"));
            Assert.Equal(0.25f, material.GetFloat("strength"));
        }
        var custom = MaterialFormat.Parse("""{ "shader": { "asset": "wave.glsl" } }""", "Wave.mat", Graphics, assets);
        Assert.Same(assets.Assets["wave.glsl"], Again(custom).Shader);
    }

    /// <summary>
    /// The writer needs the asset store as well, to turn shader and texture objects back into the
    /// addresses that the second parse resolves.
    /// </summary>
    private Material Again(Material material) => MaterialFormat.Parse(MaterialFormat.ToJson(material, assets), material.Name, Graphics, assets);

    [Theory]
    [InlineData("""{ "properties": {} }""", "shader: is missing")]
    [InlineData("""{ "shader": "Sepia" }""", "shader: \"Sepia\" is not one of Default, GrayScale")]
    [InlineData("""{ "shader": { "asset": "gone.glsl" } }""", "shader.asset: asset \"gone.glsl\" was not found")]
    [InlineData("""{ "shader": { "asset": "mask.png" } }""", "shader.asset: asset \"mask.png\" is a Texture2D, not a Shader")]
    [InlineData("""{ "shader": "Default", "properties": { "tint": [1, 2, 3, 4, 5] } }""", "properties.tint: a vector has two to four numbers")]
    [InlineData("""{ "shader": "Default", "properties": { "tint": "red" } }""", "properties.tint: must be a number")]
    [InlineData("""{ "shader": "Default", "properties": { "mask": { "asset": "mask.png", "wrap": 1 } } }""", "properties.mask.wrap: unknown key")]
    [InlineData("""{ "shader": "Default", "colour": [1, 1, 1, 1] }""", "colour: unknown key")]
    public void A_bad_material_names_the_file_and_the_field(string json, string expected)
    {
        // Expected texts are matched as parts of the message, so each case pins the dotted path of
        // the field, such as properties.mask.wrap, and the start of the reason, but not the full
        // wording.
        var error = Assert.Throws<ContentFormatException>(() => MaterialFormat.Parse(json, "Bad.mat", Graphics, assets));
        Assert.Contains("material \"Bad.mat\"", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
