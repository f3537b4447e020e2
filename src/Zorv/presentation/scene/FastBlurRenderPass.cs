using System.Numerics;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Platform.Engine.Rendering.Volumes;

namespace Zorv.Presentation.Scene;

/// <summary>
/// A ping-pong blur whose sample offset ("_Offset", in texels of the working picture, "_TexelSize") grows each
/// blit, on pictures made smaller by the fast blur's downsample. Draws only with a shader and an active
/// <see cref="FastBlur"/> on the volume stack; its two working pictures are given back on every path.
/// </summary>
public sealed class FastBlurRenderPass(Func<Shader?> shader, EngineWorld world) : IPostProcessPass
{
    /// <summary>The shader of the feature that made the pass, as it is now.</summary>
    public Shader? Material => shader();

    public FastBlur Settings => VolumeManager.Of(world).GetStackComponent<FastBlur>();

    public bool IsActive => Material is not null && Settings.IsActive();

    /// <summary>The offset of each blit for a strength: 1.5 first, growing by one from 1.5, and the last repeating the one before.</summary>
    public static IReadOnlyList<float> Offsets(int strength)
    {
        var offsets = new List<float> { 1.5f };
        for (var i = 1; i <= strength - 2; i++) offsets.Add(i + 0.5f);
        offsets.Add(strength - 1.5f);
        return offsets;
    }

    /// <summary>The working picture size of a camera picture.</summary>
    public static (int Width, int Height) WorkingSize(int width, int height, int downsample)
    {
        var shift = downsample & 31;
        return (Math.Max(1, width >> shift), Math.Max(1, height >> shift));
    }

    public void Render(IGraphicsBackend graphics, RenderTexturePool pool, RenderTexture source, RenderTexture destination)
    {
        var settings = Settings;
        var (width, height) = WorkingSize(source.Width, source.Height, settings.Downsample.Value);
        var offsets = Offsets(settings.Strength.Value);
        var a = pool.GetTemporary(width, height);
        RenderTexture? b = null;
        try
        {
            b = pool.GetTemporary(width, height);
            Blit(graphics, source.Texture, a, offsets[0], source);
            for (var i = 1; i < offsets.Count - 1; i++)
            {
                Blit(graphics, a.Texture, b, offsets[i], a);
                (a, b) = (b, a);
            }
            Blit(graphics, a.Texture, destination, offsets[^1], a);
        }
        finally
        {
            pool.ReleaseTemporary(a);
            if (b is not null) pool.ReleaseTemporary(b);
        }
    }

    private void Blit(IGraphicsBackend graphics, Texture from, RenderTexture to, float offset, RenderTexture fromSize) =>
        graphics.Blit(from, to, Material, [ShaderUniform.Float("_Offset", offset), ShaderUniform.Vec2("_TexelSize", new Vector2(1f / fromSize.Width, 1f / fromSize.Height))]);
}
