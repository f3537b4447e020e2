using System.Buffers.Binary;
using System.Text;
using ContentBuilder.Templates;
using Platform.Assets.Engine;
using Platform.Engine.Rendering;

namespace ContentBuilder.Documents;

/// <summary>
/// Images and their sheet documents under content/Templates, named by address: "{address}.png" becomes a sprite
/// entry (loadable as a sprite or a texture), "{address}.png.sheet.json" the sheet document at "{address}.png.sheet"
/// (Rendering/SPRITES.md), checked against the image's real size. PNG frames of movie folders are not sprites. Built in under "Local/…" and "ZorvCom/…", else remote.
/// </summary>
public sealed class SpriteStep : IContentStep
{
    /// <summary>The end of sheet document addresses.</summary>
    public const string SheetSuffix = ".png" + SpriteAssetLoader.SheetSuffix;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public string Name => "sprites";

    public void Build(ContentBuildContext context)
    {
        var folder = Path.Combine(context.ContentRoot, Steps.TemplateStep.SourceFolder);
        if (!Directory.Exists(folder)) return;
        var sizes = new Dictionary<string, (int Width, int Height)>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var address = AddressOf(folder, path);
            if (ContentDocuments.Owns(address)) continue; // a movie's frames
            var bytes = File.ReadAllBytes(path);
            sizes[address] = PngSize(bytes) ?? throw new ContentBuildException($"{path}: not a PNG image");
            Add(context, address, EngineAssets.SpriteType, bytes);
        }
        using var authoring = new TemplateAuthoring();
        foreach (var path in Directory.GetFiles(folder, "*" + SheetSuffix + ".json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var address = AddressOf(folder, path)[..^".json".Length];
            var bytes = File.ReadAllBytes(path);
            try
            {
                var references = new BuildReferences(context, authoring.Assets, path, sizes);
                var image = address[..^SpriteAssetLoader.SheetSuffix.Length];
                var sheet = SpriteSheetFormat.Parse(new UTF8Encoding(false, true).GetString(bytes), address, references, image);
                foreach (var sprite in sheet.Sprites)
                {
                    context.AddSubAddress($"{image}[{sprite.Name}]");
                    context.AddSubAddress($"{address}[{sprite.Name}]");
                }
            }
            catch (Exception e) when (e is not ContentBuildException)
            {
                throw new ContentBuildException($"{path}: {e.Message}", e);
            }
            Add(context, address, EngineAssets.SpriteSheetType, bytes);
        }
    }

    private static string AddressOf(string folder, string path) => Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');

    private static void Add(ContentBuildContext context, string address, string type, byte[] bytes)
    {
        var target = ContentBuildContext.TargetOf(address);
        context.AddAsset(target, address, type, target == ContentTarget.BuiltIn ? "local_sprites" : "sprites", bytes);
    }

    /// <summary>Width and height from a PNG's header chunk, or null when the bytes are not a PNG.</summary>
    private static (int, int)? PngSize(byte[] png) =>
        png.Length >= 24 && png.AsSpan(0, 8).SequenceEqual(PngSignature) && png.AsSpan(12, 4).SequenceEqual("IHDR"u8)
            ? (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)))
            : null;
}
