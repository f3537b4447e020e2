using System.Text;
using System.Text.Json;

namespace Platform.Assets.Loading;

/// <summary>
/// The asset types the system can load, each with the loader that makes its objects. A catalog entry whose
/// type is not registered here cannot be loaded (except as raw bytes), so downloaded content can never
/// choose a type of its own.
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

    private static readonly RegisteredLoader RawBytes = new(typeof(byte[]), c => c.Bytes, _ => { }, "raw bytes");

    private readonly Dictionary<string, RegisteredLoader> loaders = new(StringComparer.Ordinal);

    public AssetLoaderRegistry()
    {
        Register(BytesType, c => c.Bytes);
        Register(TextType, c => new UTF8Encoding(false).GetString(SkipBom(c.Bytes)));
    }

    /// <summary>Registers (or replaces) the loader of an asset type.</summary>
    public void Register<T>(string assetType, IAssetLoader<T> loader)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(assetType);
        lock (loaders) loaders[assetType] = new RegisteredLoader(typeof(T), loader.Load, a => loader.Unload((T)a), assetType);
    }

    /// <summary>Registers a loader for objects that need nothing freed.</summary>
    public void Register<T>(string assetType, Func<AssetLoadContext, T> load)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(assetType);
        lock (loaders) loaders[assetType] = new RegisteredLoader(typeof(T), load, _ => { }, assetType);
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
        RegisteredLoader? loader;
        lock (loaders) loaders.TryGetValue(assetType, out loader);
        if (loader is null) throw new InvalidOperationException($"asset '{address}' has type '{assetType}', which no loader is registered for");
        if (!requested.IsAssignableFrom(loader.Produces))
            throw new InvalidCastException($"asset '{address}' of type '{assetType}' loads as {loader.Produces.Name}, not {requested.Name}");
        return loader;
    }

    private static ReadOnlySpan<byte> SkipBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
}

internal sealed record RegisteredLoader(Type Produces, Func<AssetLoadContext, object> Load, Action<object> Unload, string Id);
