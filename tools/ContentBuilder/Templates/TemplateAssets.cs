/*
 * Hands out placeholder textures, shaders and sprites by address and remembers the mapping in both
 * directions, so a placeholder found in an object tree can be written as its address. Get is the
 * one place that fills the two maps, which keeps them in step.
 */
using System.Diagnostics.CodeAnalysis;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace ContentBuilder.Templates;

/// <summary>
/// Stand-ins for assets while templates are authored: each address gives one small placeholder object, and
/// writing the template turns the placeholder back into its address.
/// </summary>
public sealed class TemplateAssets(IGraphicsBackend graphics) : IAssetResolver
{
    private readonly Dictionary<string, object> byAddress = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by reference, so two placeholders stay distinct even if their type defines its own
    /// equality.
    /// </summary>
    private readonly Dictionary<object, string> addresses = new(ReferenceEqualityComparer.Instance);

    public Texture2D Texture(string address, int width = 1, int height = 1) =>
        Get(address, () => new Texture2D(graphics.CreateTexture(width, height, new byte[width * height * 4]), address));

    public Shader Shader(string address) => Get(address, () => graphics.LoadShader(address, null, ""));

    public Sprite Sprite(string address) => Get(address, () => Platform.Engine.Rendering.Sprite.Create(new Texture2D(graphics.CreateTexture(1, 1, new byte[4]), address)));

    public object? Resolve(string address, Type type) => byAddress.GetValueOrDefault(address);

    public bool TryGetAddress(object asset, [NotNullWhen(true)] out string? address) => addresses.TryGetValue(asset, out address);

    private T Get<T>(string address, Func<T> make) where T : class
    {
        // The first request decides the object: Texture("a", 4, 4) after Texture("a") returns the
        // existing 1 by 1 texture, while Sprite("a") then throws.
        if (byAddress.TryGetValue(address, out var existing))
            return existing as T ?? throw new ContentBuildException($"asset '{address}' is asked for as a {typeof(T).Name} and as a {existing.GetType().Name}");
        var made = make();
        byAddress[address] = made;
        addresses[made] = address;
        return made;
    }
}
