using System.Numerics;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Platform.Engine.Rendering.Volumes;

namespace Zorv.Presentation.Scene;

/// <summary>
/// A radial blur around the radial blur's centre at full size: the picture ("_MainTex") is blitted into a
/// working picture with "_Center", "_Strength" and "_SampleCount", then copied back. Draws only with a shader and
/// an active <see cref="RadialBlur"/> on the volume stack; the working picture is given back on every path.
/// </summary>
public sealed class RadialBlurRenderPass(Func<Shader?> shader, EngineWorld world) : IPostProcessPass
{
    /// <summary>The shader of the feature that made the pass, as it is now.</summary>
    public Shader? Material => shader();

    public RadialBlur Settings => VolumeManager.Of(world).GetStackComponent<RadialBlur>();

    public bool IsActive => Material is not null && Settings.IsActive();

    public void Render(IGraphicsBackend graphics, RenderTexturePool pool, RenderTexture source, RenderTexture destination)
    {
        var settings = Settings;
        var center = settings.Center.Value;
        var temp = pool.GetTemporary(source.Width, source.Height);
        try
        {
            graphics.Blit(source.Texture, temp, Material,
            [
                ShaderUniform.Sampler("_MainTex", source.Texture),
                ShaderUniform.Vec4("_Center", new Vector4(center.X, center.Y, 0, 0)),
                ShaderUniform.Float("_Strength", settings.Strength.Value),
                ShaderUniform.Float("_SampleCount", settings.SampleCount.Value),
            ]);
            graphics.Blit(temp.Texture, destination);
        }
        finally
        {
            pool.ReleaseTemporary(temp);
        }
    }
}
