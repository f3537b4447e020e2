using System.Text;
using Platform.Assets.Loading;
using Platform.Engine.Graphics;

namespace Platform.Assets.Engine;

/// <summary>GLSL 330 fragment shaders (UTF-8 text) as backend shaders named by their address, drawn with the default vertex stage.</summary>
public sealed class ShaderAssetLoader(IGraphicsBackend graphics) : IAssetLoader<Shader>
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <exception cref="InvalidDataException">The bytes are not UTF-8 text, or the backend cannot compile them.</exception>
    public Shader Load(AssetLoadContext context)
    {
        string source;
        try
        {
            source = StrictUtf8.GetString(context.Bytes).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"shader '{context.Address}' is not UTF-8 text: {e.Message}", e);
        }
        return graphics.LoadShader(context.Address, null, source);
    }

    public void Unload(Shader asset) => graphics.ReleaseShader(asset);
}
