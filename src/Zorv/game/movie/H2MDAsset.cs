using Platform.Assets.Loading;
using Platform.Engine.Video;

namespace Zorv.Game.Movie;

/// <summary>A movie asset: the whole ".h2md" file's bytes; the engine's video player can play it too.</summary>
public sealed class H2MDAsset : VideoClip
{
    private readonly byte[] bytes;

    private H2MDAsset(byte[] bytes, string name)
    {
        this.bytes = bytes;
        Name = name;
    }

    /// <summary>The movie file; kept unchanged, since an open movie reads from these bytes.</summary>
    public byte[] Bytes => bytes;

    /// <summary>The asset's name (the file name without extension, for logs and comparisons).</summary>
    public string Name { get; }

    /// <summary>The catalog asset type of ".h2md" entries.</summary>
    public const string AssetType = "h2md";

    /// <summary>Lets <paramref name="loaders"/> load <see cref="AssetType"/> entries as movie assets, named after their file.</summary>
    public static void RegisterLoader(AssetLoaderRegistry loaders)
    {
        ArgumentNullException.ThrowIfNull(loaders);
        loaders.Register(AssetType, context => Create(context.Bytes, Path.GetFileNameWithoutExtension(context.Address)));
    }

    /// <summary>A new asset holding <paramref name="bytes"/> (asset import).</summary>
    public static H2MDAsset Create(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new H2MDAsset(bytes, name ?? "");
    }

    /// <summary>A decoder of its own over the bytes, for one video player.</summary>
    public override IVideoReader Open() => new H2MDVideoReader(bytes);

    public override string ToString() => $"H2MDAsset '{Name}' ({bytes.Length} bytes)";
}
