using System.Runtime.CompilerServices;
using System.Text;
using Platform.Assets.Loading;
using Platform.Engine.Formats;
using Platform.Engine.Templates;

namespace Platform.Assets.Engine;

/// <summary>
/// Loads a JSON content document (clip, controller, material, …) with its parser. The assets the document names are
/// loaded as its dependencies and held until the document's asset unloads; a document that fails to parse holds nothing.
/// </summary>
public sealed class JsonDocumentLoader<T>(Func<string, string, IAssetResolver, T> parse, Action<T>? free = null) : IAssetLoader<T>
    where T : class
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly ConditionalWeakTable<T, AssetDependencies> dependencies = new();

    /// <exception cref="ContentFormatException">The bytes are not UTF-8 or the document is not valid.</exception>
    public T Load(AssetLoadContext context)
    {
        string json;
        try
        {
            json = StrictUtf8.GetString(context.Bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new ContentFormatException($"asset \"{context.Address}\" is not UTF-8 text: {e.Message}", e);
        }
        var held = new AssetDependencies(context.Assets);
        try
        {
            var asset = parse(json, context.Address, held);
            dependencies.Add(asset, held);
            return asset;
        }
        catch
        {
            held.Release();
            throw;
        }
    }

    public void Unload(T asset)
    {
        free?.Invoke(asset);
        if (dependencies.TryGetValue(asset, out var held))
        {
            held.Release();
            dependencies.Remove(asset);
        }
    }
}
