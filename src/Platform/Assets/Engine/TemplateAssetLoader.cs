using System.Text;
using Platform.Assets.Loading;
using Platform.Engine.Templates;

namespace Platform.Assets.Engine;

/// <summary>
/// Templates (and scene contents) in the engine's JSON template format, named by their address. Only the
/// component types in <paramref name="types"/> may appear, so downloaded content cannot name any other type.
/// </summary>
public sealed class TemplateAssetLoader(ComponentTypeRegistry types) : IAssetLoader<Template>
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <exception cref="TemplateException">The document is malformed or names an unregistered type.</exception>
    public Template Load(AssetLoadContext context)
    {
        string json;
        try
        {
            json = StrictUtf8.GetString(context.Bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new TemplateException($"template \"{context.Address}\" is not UTF-8 text: {e.Message}");
        }
        return Template.Parse(json.TrimStart('\uFEFF'), context.Address, types);
    }

    /// <summary>A template holds no resources of its own; the assets it refers to belong to the resolver.</summary>
    public void Unload(Template asset)
    {
    }
}
