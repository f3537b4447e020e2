using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>A post pass that blits the picture through one material (gray-scale, colour grading, …).</summary>
public sealed class MaterialPass(Material material) : IPostProcessPass
{
    public Material Material { get; } = material ?? throw new ArgumentNullException(nameof(material));
    public bool IsActive { get; set; } = true;

    public void Render(IGraphicsBackend graphics, RenderTexturePool pool, RenderTexture source, RenderTexture destination) =>
        graphics.Blit(source.Texture, destination, Material.Shader, Material.Uniforms);
}
