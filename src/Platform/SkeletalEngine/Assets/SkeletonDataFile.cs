/*
 * Packs a skeleton, its atlases and their page images into one zip archive, and turns such an
 * archive back into a checked SkeletonDataAsset. Reading starts from the manifest, which names the
 * skeleton and atlas entries; each parsed atlas then tells which page images to fetch. Every entry
 * read passes through ReadBytes, which limits its size and reports damage under the asset's and
 * entry's names. Writing places pages by the same FolderOf rule that reading looks them up with,
 * so the two must change together. Nothing is kept between calls.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Platform.Skeletal;
using EnginePixels = Platform.Engine.Graphics.PixelImage;
using SkeletalPixels = Platform.Skeletal.PixelImage;

namespace Platform.SkeletalEngine;

/// <summary>A text atlas with the pixels of its pages (by page name), for writing a skeleton data file.</summary>
public sealed record AtlasFile(string Name, string Text, IReadOnlyDictionary<string, SkeletalPixels> Pages);

/// <summary>
/// The file a skeleton data asset is stored in: a zip archive holding "asset.json", the skeleton JSON, the text
/// atlases and their page images as PNG (each page found beside its atlas, by the page name the atlas gives).
/// <code>{ "format": 1, "skeleton": "hero.json", "atlases": ["hero.atlas"], "scale": 0.01, "defaultMix": 0 }</code>
/// </summary>
public static class SkeletonDataFile
{
    public const string ManifestName = "asset.json";
    /// <summary>
    /// Write stores this number and ReadManifestMembers accepts no other, so raising it makes files
    /// written with the old number unreadable.
    /// </summary>
    public const int Format = 1;

    /// <summary>Largest uncompressed entry accepted, so a hostile archive cannot exhaust memory.</summary>
    public const long MaxEntryBytes = 64L << 20;

    /// <summary>
    /// Given to every entry because a new zip entry otherwise takes the current time, and equal
    /// input would then give different bytes.
    /// </summary>
    private static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Reads a skeleton data file and checks the skeleton data at once.</summary>
    /// <param name="name">Named in every error (usually the asset's address).</param>
    /// <exception cref="InvalidDataException">The archive, its manifest, an entry or a page image is missing or malformed.</exception>
    /// <exception cref="SkeletalDataException">The skeleton file or an atlas is malformed.</exception>
    public static SkeletonDataAsset Read(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new InvalidDataException($"{name}: not a skeleton data file (a zip archive was expected): {e.Message}", e);
        }
        using (archive)
        {
            var manifest = ReadManifest(archive, name);
            var json = ReadText(archive, name, manifest.Skeleton);
            var atlases = new List<Atlas>();
            var images = new Dictionary<string, SkeletalPixels>(StringComparer.Ordinal);
            foreach (var atlasEntry in manifest.Atlases)
            {
                // The atlas is parsed before any image is read, since its pages give the image
                // names and the alpha mode.
                var atlas = Atlas.Parse(ReadText(archive, name, atlasEntry), $"{name}/{atlasEntry}");
                var folder = FolderOf(atlasEntry);
                foreach (var page in atlas.Pages)
                {
                    // Images are keyed by bare page name, as the asset's constructor looks them
                    // up; a name already met keeps its first image and is not decoded again.
                    if (images.ContainsKey(page.Name)) continue;
                    var pageEntry = folder + page.Name;
                    var png = ReadBytes(archive, name, pageEntry);
                    EnginePixels decoded;
                    try
                    {
                        decoded = EnginePixels.Decode(png);
                    }
                    catch (InvalidDataException e)
                    {
                        // Wrapped again so that the message says which page of which asset failed.
                        throw new InvalidDataException($"{name}: {pageEntry}: {e.Message}", e);
                    }
                    // A PNG does not say whether its colours are premultiplied, so that comes from
                    // the atlas page.
                    images[page.Name] = new SkeletalPixels(decoded.Width, decoded.Height, page.PremultipliedAlpha, decoded.Rgba);
                }
                atlases.Add(atlas);
            }
            var asset = new SkeletonDataAsset(new SkeletonAsset(name, json, atlases, manifest.Scale) { DefaultMix = manifest.DefaultMix }, images);
            // The data is otherwise read on first use; asking for it here makes a malformed
            // skeleton fail during loading, not at the first draw.
            asset.GetSkeletonData();
            return asset;
        }
    }

    /// <summary>Writes a skeleton data file; the same input gives the same bytes.</summary>
    /// <param name="skeletonName">Entry name of the skeleton JSON, e.g. "hero.json".</param>
    public static byte[] Write(string skeletonName, string skeletonJson, IReadOnlyList<AtlasFile> atlases, float scale = 1, float defaultMix = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(skeletonName);
        ArgumentNullException.ThrowIfNull(skeletonJson);
        ArgumentNullException.ThrowIfNull(atlases);
        using var output = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before the output
        // is copied; leaveOpen leaves closing the stream to its own using.
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["format"] = Format,
                ["skeleton"] = skeletonName,
                ["atlases"] = atlases.Select(a => a.Name).ToArray(),
                ["scale"] = scale,
                ["defaultMix"] = defaultMix,
            });
            Add(archive, ManifestName, Encoding.UTF8.GetBytes(manifest));
            Add(archive, skeletonName, Encoding.UTF8.GetBytes(skeletonJson));
            foreach (var atlas in atlases)
            {
                Add(archive, atlas.Name, Encoding.UTF8.GetBytes(atlas.Text));
                // Sorted by ordinal name, because a dictionary's own order is not a promise and
                // would change the bytes. Atlases keep the caller's order, which the manifest
                // repeats.
                foreach (var (pageName, image) in atlas.Pages.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    using var png = new MemoryStream();
                    new StbImageWriteSharp.ImageWriter().WritePng(image.Rgba, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
                    Add(archive, FolderOf(atlas.Name) + pageName, png.ToArray());
                }
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Holds values already checked: a non-empty skeleton name, non-empty atlas names (the list
    /// itself may be empty), a finite scale above 0 and a finite mix of 0 or more.
    /// </summary>
    private sealed record Manifest(string Skeleton, string[] Atlases, float Scale, float DefaultMix);

    private static Manifest ReadManifest(ZipArchive archive, string name)
    {
        try
        {
            return ReadManifestMembers(archive, name);
        }
        catch (InvalidOperationException e)
        {
            // The document reader refuses escapes that are no UTF-16 text (lone surrogates).
            throw new InvalidDataException($"{name}: {ManifestName}: a text holds an escape that is no character", e);
        }
    }

    private static Manifest ReadManifestMembers(ZipArchive archive, string name)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(ReadBytes(archive, name, ManifestName));
            // Cloned because the document is disposed at the end of this block, and its elements
            // cannot be read after that.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{name}: {ManifestName}: not valid JSON: {e.Message}", e);
        }
        if (root.ValueKind != JsonValueKind.Object) throw Bad(name, "", "an object was expected");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var f) || f != Format)
            throw Bad(name, "format", $"format {Format} was expected");
        var skeleton = root.TryGetProperty("skeleton", out var s) && s.ValueKind == JsonValueKind.String && s.GetString() is { Length: > 0 } text
            ? text
            : throw Bad(name, "skeleton", "the skeleton file's entry name was expected");
        if (!root.TryGetProperty("atlases", out var list) || list.ValueKind != JsonValueKind.Array)
            throw Bad(name, "atlases", "a list of atlas entry names was expected");
        // ToArray runs the checks here; left lazy, a bad name would throw only when Read loops
        // over the list, outside the catch in ReadManifest.
        var atlases = list.EnumerateArray().Select((a, i) => a.ValueKind == JsonValueKind.String && a.GetString() is { Length: > 0 } atlas
            ? atlas
            : throw Bad(name, $"atlases[{i}]", "an atlas entry name was expected")).ToArray();
        var scale = Number(root, name, "scale", 1);
        if (!(scale > 0)) throw Bad(name, "scale", "a positive scale was expected");
        var defaultMix = Number(root, name, "defaultMix", 0);
        if (defaultMix < 0) throw Bad(name, "defaultMix", "a mix duration of 0 or more was expected");
        return new Manifest(skeleton, atlases, scale, defaultMix);
    }

    /// <summary>
    /// Only an absent member gives the fallback; a null or a string is refused. So is a number too
    /// large for a float, such as 1e999, which reads as infinity.
    /// </summary>
    private static float Number(JsonElement root, string name, string member, float fallback)
    {
        if (!root.TryGetProperty(member, out var value)) return fallback;
        if (value.ValueKind != JsonValueKind.Number || !float.IsFinite(value.GetSingle())) throw Bad(name, member, "a finite number was expected");
        return value.GetSingle();
    }

    /// <summary>
    /// Returns the exception so that callers can throw it inside an expression. Member "scale" of
    /// asset "hero" reads "hero: asset.json.scale: ..."; an empty member, meaning the whole
    /// manifest, drops the dot.
    /// </summary>
    private static InvalidDataException Bad(string name, string member, string problem) =>
        new($"{name}: {ManifestName}{(member.Length > 0 ? "." + member : "")}: {problem}");

    private static string ReadText(ZipArchive archive, string name, string entryName)
    {
        var bytes = ReadBytes(archive, name, entryName);
        try
        {
            // The strict decoder throws where the default one would put replacement characters
            // into names unnoticed. Decoding keeps a leading byte order mark, so it is trimmed
            // before parsing.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"{name}: {entryName}: not UTF-8 text", e);
        }
    }

    private static byte[] ReadBytes(ZipArchive archive, string name, string entryName)
    {
        var entry = archive.GetEntry(entryName) ?? throw new InvalidDataException($"{name}: {entryName}: missing from the archive");
        if (entry.Length is < 0 or > MaxEntryBytes)
            throw new InvalidDataException($"{name}: {entryName}: {entry.Length} bytes is not within the 0 to {MaxEntryBytes} allowed");
        // Sized by what comes out, not by the header's claim.
        using var copy = new MemoryStream();
        var tooLarge = false;
        try
        {
            using var stream = entry.Open();
            var buffer = new byte[81920];
            int read;
            // The header's length is only a claim: count what actually comes out.
            while (!tooLarge && (read = stream.Read(buffer)) > 0)
            {
                // Tested before writing, so the copy never grows past the limit: exactly
                // 67,108,864 bytes pass, and one more sets the flag and ends the loop.
                tooLarge = copy.Length + read > MaxEntryBytes;
                if (!tooLarge) copy.Write(buffer, 0, read);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // The inflater's stream errors are IO errors.
            throw new InvalidDataException($"{name}: {entryName}: damaged in the archive: {e.Message}", e);
        }
        // Thrown outside the try, whose catch would otherwise take this exception too and report
        // the entry as damaged.
        if (tooLarge) throw new InvalidDataException($"{name}: {entryName}: larger than the {MaxEntryBytes} bytes allowed");
        return copy.ToArray();
    }

    private static void Add(ZipArchive archive, string entryName, byte[] bytes)
    {
        var entry = archive.CreateEntry(entryName, CompressionLevel.Optimal);
        // Must come before Open: an archive being created refuses changes to an entry once its
        // writing has begun.
        entry.LastWriteTime = Stamp;
        // Closed when the method returns, which the archive needs before it can create the next
        // entry.
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    private static string FolderOf(string entryName)
    {
        // Keeps the slash so a page name can be appended directly: "units/hero.atlas" has its
        // slash at 5 and gives "units/", while "hero.atlas" gives an empty folder.
        var slash = entryName.LastIndexOf('/');
        return slash < 0 ? "" : entryName[..(slash + 1)];
    }
}
