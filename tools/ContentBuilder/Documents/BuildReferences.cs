using System.Diagnostics.CodeAnalysis;
using ContentBuilder.Templates;
using Platform.Engine.Animations;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.Timeline;

namespace ContentBuilder.Documents;

/// <summary>
/// What a content document refers to by address while the builder checks it: each address is recorded as required
/// by the document (the build fails when no step adds it) and stands in as a placeholder of the type asked for.
/// Textures of images the build adds get their real size, so that sheets are checked against it.
/// </summary>
public sealed class BuildReferences(ContentBuildContext context, TemplateAssets placeholders, string source, IReadOnlyDictionary<string, (int Width, int Height)>? imageSizes = null) : IAssetResolver
{
    private readonly Dictionary<(string, Type), object> made = [];

    /// <summary>Records an address the document names in plain text (a timeline's audio clip).</summary>
    public void Require(string address) => context.RequireAddress(address, source);

    public object? Resolve(string address, Type type)
    {
        Require(address);
        if (made.TryGetValue((address, type), out var existing)) return existing;
        object placeholder = type switch
        {
            _ when type == typeof(Sprite) => placeholders.Sprite(address),
            _ when type == typeof(Texture2D) => imageSizes?.TryGetValue(address, out var size) == true ? placeholders.Texture(address, size.Width, size.Height) : placeholders.Texture(address),
            _ when type == typeof(AnimationClip) => new AnimationClip(address),
            _ when type == typeof(TimelineAsset) => new TimelineAsset(),
            _ when type == typeof(Platform.Engine.Graphics.Shader) => placeholders.Shader(address),
            _ => throw new ContentBuildException($"{source}: refers to \"{address}\" as a {type.Name}, which the builder cannot check"),
        };
        made[(address, type)] = placeholder;
        return placeholder;
    }

    public bool TryGetAddress(object asset, [NotNullWhen(true)] out string? address) => placeholders.TryGetAddress(asset, out address);
}
