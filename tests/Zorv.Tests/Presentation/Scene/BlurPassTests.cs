/*
 * Drives the fast and radial blur passes directly against a recording graphics backend, so draw
 * commands, viewports, uniforms and texture counts can be checked without a window. The
 * constructor installs the presentation system, makes a pool and a shader, and takes the profile
 * of a new volume, to which a test adds blur settings. Render borrows two pictures from the pool,
 * runs one pass between them and returns just the draws that this run recorded. Leaks show as a
 * growing live texture count on a repeated render.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Rendering.Volumes;
using Zorv.Presentation.Scene;
using Zorv.Tests.Core;

namespace Zorv.Tests.Presentation.Scene;

/// <summary>The blur passes on the recording backend: what they blit, at which sizes, and that their working pictures come back.</summary>
[Collection(KernelCollection.Name)]
public sealed class BlurPassTests : IDisposable
{
    private readonly KernelWorld _kernel = new(withServices: false);
    private readonly NullGraphicsBackend _graphics = new();
    private readonly RenderTexturePool _pool;
    private readonly VolumeProfile _profile;
    private Shader _shader;

    public BlurPassTests()
    {
        PresentationSystem.Install(_kernel.World, new PresentationOptions { Graphics = _graphics });
        _pool = new RenderTexturePool(_graphics);
        _shader = _graphics.LoadShader("Blur", null, "void main() {}");
        _profile = new EngineObject("Volume").AddComponent<Volume>().Profile;
        _graphics.BeginFrame();
    }

    public void Dispose()
    {
        // The target is unbound first, so that no pooled picture is still the render target when
        // the pool is disposed.
        _graphics.SetRenderTarget(null);
        _pool.Dispose();
        _kernel.Dispose();
    }

    private FastBlurRenderPass FastPass(int strength, int downsample)
    {
        // The pass gets no settings here: they go into the shared profile, and the pass finds them
        // through the world. The shader is passed as a function, so a test that replaces _shader
        // later changes what an existing pass draws with.
        var blur = _profile.Add<FastBlur>(overrides: true);
        (blur.Strength.Value, blur.Downsample.Value) = (strength, downsample);
        return new FastBlurRenderPass(() => _shader, _kernel.World);
    }

    private DrawTrianglesCommand[] Render(IPostProcessPass pass, int width, int height)
    {
        // The backend keeps commands from earlier renders, so the count taken here marks where
        // this run starts.
        var before = _graphics.Commands.Count;
        var source = _pool.GetTemporary(width, height);
        var destination = _pool.GetTemporary(width, height);
        try
        {
            pass.Render(_graphics, _pool, source, destination);
        }
        finally
        {
            // Both pictures go back even when the pass throws. Otherwise the failing-blit test
            // would count this helper's own leak as one of the pass.
            _pool.ReleaseTemporary(source);
            _pool.ReleaseTemporary(destination);
        }
        return _graphics.Commands.Skip(before).OfType<DrawTrianglesCommand>().ToArray();
    }

    private static float Uniform(DrawTrianglesCommand draw, string name) => draw.Uniforms.Single(u => u.Name == name).Vector.X;

    [Fact]
    public void The_fast_blur_blits_at_the_growing_offsets_on_smaller_pictures_and_gives_them_back()
    {
        var pass = FastPass(strength: 5, downsample: 2);
        Assert.True(pass.IsActive);

        var draws = Render(pass, 1080, 1920);
        // Strength 5 gives five blits, one offset for each.
        Assert.Equal([1.5f, 1.5f, 2.5f, 3.5f, 3.5f], draws.Select(d => Uniform(d, "_Offset")));
        // Downsample 2 halves the size twice: 1080 / 4 = 270 and 1920 / 4 = 480. The last blit
        // returns to the full size.
        Assert.Equal(new PixelRect(0, 0, 270, 480), draws[0].Viewport);
        Assert.Equal(new PixelRect(0, 0, 1080, 1920), draws[^1].Viewport);

        // A second frame makes no new pictures: the first one's came back to the pool.
        var live = _graphics.LiveTextureCount;
        Render(pass, 1080, 1920);
        Assert.Equal(live, _graphics.LiveTextureCount);
    }

    [Fact]
    public void A_blit_that_fails_still_gives_the_working_pictures_back()
    {
        var pass = FastPass(strength: 3, downsample: 1);
        // This first run fills the pool, so the count taken next already includes the working
        // pictures.
        Render(pass, 64, 64);
        var live = _graphics.LiveTextureCount;

        // With its shader released the blit throws in the middle of the pass. A working picture
        // kept by that run would force the last render to create another one, and the live count
        // would rise.
        _graphics.ReleaseShader(_shader);
        Assert.ThrowsAny<Exception>(() => Render(pass, 64, 64));
        _shader = _graphics.LoadShader("Blur", null, "void main() {}");
        Render(pass, 64, 64);
        Assert.Equal(live, _graphics.LiveTextureCount);
    }

    [Fact]
    public void The_radial_blur_hands_the_picture_centre_strength_and_samples_to_its_shader_then_copies_back()
    {
        var radial = _profile.Add<RadialBlur>(overrides: true);
        (radial.Center.Value, radial.Strength.Value, radial.SampleCount.Value) = (new(0.25f, 0.75f), 2.5f, 12);
        var pass = new RadialBlurRenderPass(() => _shader, _kernel.World);

        var draws = Render(pass, 200, 100);
        Assert.Equal(2, draws.Length);
        Assert.Equal("Blur", draws[0].ShaderName);
        Assert.Equal((0.25f, 0.75f), (draws[0].Uniforms.Single(u => u.Name == "_Center").Vector.X, draws[0].Uniforms.Single(u => u.Name == "_Center").Vector.Y));
        Assert.Equal((2.5f, 12f), (Uniform(draws[0], "_Strength"), Uniform(draws[0], "_SampleCount")));
        Assert.Contains(draws[0].Uniforms, u => u.Name == "_MainTex");
        // The second draw uses another shader than the blur, which marks it as the plain copy
        // back.
        Assert.NotEqual("Blur", draws[1].ShaderName);
    }

    [Fact]
    public void Without_a_shader_or_an_active_blur_the_passes_do_not_draw()
    {
        // The profile holds no FastBlur yet, so having a shader is not enough to make this pass
        // active.
        var fast = new FastBlurRenderPass(() => _shader, _kernel.World);
        var radial = new RadialBlurRenderPass(() => null, _kernel.World);
        Assert.False(fast.IsActive);
        _profile.Add<RadialBlur>(overrides: true).Strength.Value = 3;
        Assert.False(radial.IsActive);
        // Here the shader is present and the strength is 3, but the sample count was left
        // untouched, and the pass still counts as inactive.
        Assert.False(new RadialBlurRenderPass(() => _shader, _kernel.World).IsActive);
    }
}
