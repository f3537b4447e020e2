using System.Text;
using System.Text.Json;

namespace Platform.Assets.Loading;

/// <summary>
/// The asset types the system can load, each with the loaders that make its objects. A catalog entry whose
/// type is not registered here cannot be loaded (except as raw bytes), so downloaded content can never
/// choose a type of its own. One type may have loaders for several object types (a PNG loads as a texture
/// or as a sprite); a load picks the first registered whose objects fit the type asked for.
/// </summary>
public sealed class AssetLoaderRegistry
{
    /// <summary>Raw bytes, loaded as <c>byte[]</c>.</summary>
    public const string BytesType = "bytes";

    /// <summary>UTF-8 text, loaded as <c>string</c>.</summary>
    public const string TextType = "text";

    /// <summary>Prefix of data assets: "data:" followed by the registered settings name.</summary>
    public const string DataTypePrefix = "data:";

    private static readonly JsonSerializerOptions DataJsonOptions = new() { IncludeFields = true };

    private static readonly RegisteredLoader RawBytes = new(typeof(byte[]), c => c.Bytes, _ => { }, "raw bytes", false, false);

    private readonly Dictionary<string, List<RegisteredLoader>> loaders = new(StringComparer.Ordinal);

    public AssetLoaderRegistry()
    {
        Register(BytesType, c => c.Bytes);
        Register(TextType, c => new UTF8Encoding(false).GetString(SkipBom(c.Bytes)));
    }

    /// <summary>Registers (or replaces) the loader of an asset type for objects of <typeparamref name="T"/>.</summary>
    public void Register<T>(string assetType, IAssetLoader<T> loader)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(assetType);
        Add(assetType, new RegisteredLoader(typeof(T), loader.Load, a => loader.Unload((T)a), $"{assetType}:{typeof(T).FullName}", loader.LoadsSubAssets, false));
    }

    /// <summary>
    /// Registers a loader that makes, for a load asking for any type deriving from <typeparamref name="T"/>, an object
    /// of that type (<see cref="AssetLoadContext.RequestedType"/>): a template loaded as a component type gives that
    /// component. Loaders of the asset type for the exact type asked for come first.
    /// </summary>
    public void RegisterForSubtypes<T>(string assetType, IAssetLoader<T> loader)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(assetType);
        Add(assetType, new RegisteredLoader(typeof(T), loader.Load, a => loader.Unload((T)a), $"{assetType}:{typeof(T).FullName}+", false, true));
    }

    /// <summary>Registers a loader for objects that need nothing freed.</summary>
    public void Register<T>(string assetType, Func<AssetLoadContext, T> load)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(assetType);
        Add(assetType, new RegisteredLoader(typeof(T), load, _ => { }, $"{assetType}:{typeof(T).FullName}", false, false));
    }

    private void Add(string assetType, RegisteredLoader loader)
    {
        lock (loaders)
        {
            if (!loaders.TryGetValue(assetType, out var list)) loaders[assetType] = list = [];
            var index = list.FindIndex(l => l.Produces == loader.Produces && l.ForSubtypes == loader.ForSubtypes);
            if (index >= 0) list[index] = loader;
            else list.Add(loader);
        }
    }

    /// <summary>
    /// Registers a settings type for data assets of asset type "data:<paramref name="name"/>": JSON whose
    /// members are matched by field or property name; unknown members are ignored, missing ones keep the
    /// type's defaults.
    /// </summary>
    public void RegisterDataAsset<TSettings>(string name)
        where TSettings : class, new()
    {
        Register(DataTypePrefix + name, c => JsonSerializer.Deserialize<TSettings>(c.Bytes, DataJsonOptions) ?? new TSettings());
    }

    public bool IsRegistered(string assetType)
    {
        lock (loaders) return loaders.ContainsKey(assetType);
    }

    /// <summary>The loader for an entry of <paramref name="assetType"/> asked for as <paramref name="requested"/>.</summary>
    internal RegisteredLoader Find(string address, string assetType, Type requested)
    {
        if (requested == typeof(byte[])) return RawBytes;
        RegisteredLoader[] candidates;
        lock (loaders) candidates = loaders.TryGetValue(assetType, out var list) ? list.ToArray() : [];
        if (candidates.Length == 0) throw new InvalidOperationException($"asset '{address}' has type '{assetType}', which no loader is registered for");
        return candidates.FirstOrDefault(l => !l.ForSubtypes && requested.IsAssignableFrom(l.Produces))
            ?? candidates.FirstOrDefault(l => l.ForSubtypes && l.Produces.IsAssignableFrom(requested))
            ?? throw new InvalidCastException($"asset '{address}' of type '{assetType}' loads as {string.Join(" or ", candidates.Select(l => l.Produces.Name))}, not {requested.Name}");
    }

    private static ReadOnlySpan<byte> SkipBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
}

internal sealed record RegisteredLoader(Type Produces, Func<AssetLoadContext, object> Load, Action<object> Unload, string Id, bool LoadsSubAssets, bool ForSubtypes);
