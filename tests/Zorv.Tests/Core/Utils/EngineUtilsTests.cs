/*
 * Checks that the animation and shader helpers agree with the engine's own hashes and property
 * ids, and that tinting renderers leaves their shared material alone. The null graphics backend
 * lets shaders, materials and renderers exist without a display.
 */
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Utils;

namespace Zorv.Tests.Core.Utils;

public sealed class EngineUtilsTests : IDisposable
{
    private readonly EngineWorld _world = new();

    /// <summary>
    /// Has to run before a test creates materials or renderers, since the colour test fetches its
    /// shader from the installed presentation system.
    /// </summary>
    public EngineUtilsTests() => PresentationSystem.Install(_world, new PresentationOptions { Graphics = new NullGraphicsBackend(320, 240) });

    public void Dispose() => _world.Dispose();

    // FNV-1a of the UTF-8 bytes, worked out apart from the engine.
    [Theory]
    [InlineData("Open", 1401622761)]
    [InlineData("Close", -846811965)]
    [InlineData("Toast", 5068912)]
    [InlineData("Base Layer", -1731781763)]
    [InlineData("ガチャ演出", -1541602080)]
    public void Animation_hashes_are_the_engine_state_hashes(string name, int expected)
    {
        // The fixed numbers catch a change made to the helper and the engine together, which the
        // comparison on the next line would miss. The 32-bit hash is held in a signed int, so
        // large values turn negative: 3448155331 becomes -846811965 for "Close".
        Assert.Equal(expected, AnimUtil.ToAnimationHash(name));
        Assert.Equal(Platform.Engine.Animations.Animator.StringToHash(name), AnimUtil.ToAnimationHash(name));
    }

    [Theory]
    [InlineData("_Color", "_MainTex")]
    [InlineData("tint", "Tint")]
    [InlineData("grayAmount", "ガチャ")]
    public void Property_hashes_are_the_engine_ids_one_per_name(string name, string other)
    {
        Assert.Equal(Shader.PropertyToID(name), ShaderUtil.ToPropertyHash(name));
        // Building the string from a char array gives a separate instance, so equal ids must come
        // from the content and not from the reference.
        Assert.Equal(ShaderUtil.ToPropertyHash(name), ShaderUtil.ToPropertyHash(new string(name.ToCharArray())));
        // Names are case-sensitive: "tint" and "Tint" get different ids.
        Assert.NotEqual(ShaderUtil.ToPropertyHash(name), ShaderUtil.ToPropertyHash(other));
    }

    [Fact]
    public void Set_property_color_replaces_every_renderers_block_with_the_colour_alone()
    {
        var tint = ShaderUtil.ToPropertyHash("tint");
        var glow = ShaderUtil.ToPropertyHash("glow");
        var shared = new Material(PresentationSystem.Of(_world).Graphics.GetBuiltInShader(BuiltInShader.Default));
        shared.SetColor("tint", Color.White);
        Renderer[] renderers = [new EngineObject("A").AddComponent<SpriteRenderer>(), new EngineObject("B").AddComponent<MeshRenderer>()];
        // Gives each renderer an earlier tint and an unrelated value, so that replacing the block
        // can be told apart from merging into it.
        var old = new MaterialPropertyBlock();
        old.SetFloat(glow, 2);
        old.SetColor(tint, Color.Black);
        foreach (var renderer in renderers)
        {
            renderer.Material = shared;
            renderer.SetPropertyBlock(old);
        }

        ShaderUtil.SetPropertyColor(tint, new Color(1, 0.5f, 0, 1), renderers);

        foreach (var renderer in renderers)
        {
            var block = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(block);
            Assert.Equal(new Color(1, 0.5f, 0, 1), block.GetColor(tint));
            // The old value was 2. Reading 0, the result for a value that is not set, shows that
            // the previous block was dropped as a whole, so callers lose other per-renderer values
            // when they set a colour.
            Assert.Equal(0, block.GetFloat(glow));
        }
        // The colour travels in the property block. Writing it to the material would recolour
        // everything that shares it.
        Assert.Equal(Color.White, shared.GetColor("tint"));
    }
}
