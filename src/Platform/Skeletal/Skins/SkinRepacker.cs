namespace Platform.Skeletal;

/// <summary>Options of <see cref="SkinRepacker.Repack"/>.</summary>
public sealed record RepackOptions
{
    /// <summary>Largest page width and height in pixels.</summary>
    public int MaxSize { get; init; } = 4096;
    /// <summary>Transparent pixels around and between regions.</summary>
    public int Padding { get; init; } = 1;
    /// <summary>Alpha mode of the output image; source pixels are converted to it.</summary>
    public bool PremultipliedAlpha { get; init; } = true;
    /// <summary>Name of the output page (and of the caller's texture).</summary>
    public string PageName { get; init; } = "Repack";
}

/// <summary>A repacked skin, the page its attachments now use, and that page's pixels (the caller makes and owns the texture).</summary>
public sealed record RepackResult(Skin Skin, AtlasPage Page, PixelImage Image);

/// <summary>
/// Copies every image a skin draws into one new page so the skin draws in a single batch. Region pixels read from
/// source pages are kept in a cache until <see cref="ClearCache"/>, so repacking skins that share regions is cheap.
/// </summary>
public sealed class SkinRepacker
{
    private readonly Dictionary<(AtlasRegion Region, bool Premultiplied), PixelImage> cache = new();

    public int CachedRegionCount => cache.Count;

    public void ClearCache() => cache.Clear();

    /// <summary>
    /// Repacks <paramref name="skin"/> into a new skin named <paramref name="newSkinName"/>: region and mesh
    /// attachments get regions on the new page (meshes as linked meshes); attachments without a region are kept as they are.
    /// </summary>
    /// <param name="pagePixels">Gives the pixels of a source page.</param>
    /// <exception cref="ArgumentException">A page image is smaller than a region on it.</exception>
    /// <exception cref="InvalidOperationException">The regions do not fit in <see cref="RepackOptions.MaxSize"/>.</exception>
    public RepackResult Repack(Skin skin, string newSkinName, Func<AtlasPage, PixelImage> pagePixels, RepackOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(pagePixels);
        options ??= new RepackOptions();
        ArgumentOutOfRangeException.ThrowIfLessThan(options.MaxSize, 16, nameof(options));
        ArgumentOutOfRangeException.ThrowIfNegative(options.Padding, nameof(options));

        var entries = skin.Entries.ToList();
        var regions = new List<AtlasRegion>();
        var seen = new HashSet<AtlasRegion>(ReferenceEqualityComparer.Instance);
        foreach (var e in entries)
            if (e.Attachment is IRegionAttachment { Region: { } r } && seen.Add(r)) regions.Add(r);

        var images = regions.Select(r => Extract(r, pagePixels, options.PremultipliedAlpha)).ToList();
        var packed = RectanglePacker.Pack(images.Select(i => (i.Width, i.Height)).ToList(), options.MaxSize, options.Padding)
            ?? throw new InvalidOperationException($"the regions of skin '{skin.Name}' do not fit in {options.MaxSize}x{options.MaxSize} pixels");

        var page = new AtlasPage(options.PageName, packed.Width, packed.Height, options.PremultipliedAlpha);
        var output = new PixelImage(packed.Width, packed.Height, options.PremultipliedAlpha);
        var remapped = new Dictionary<AtlasRegion, AtlasRegion>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < regions.Count; i++)
        {
            var (x, y) = packed.Places[i];
            var source = images[i];
            for (var row = 0; row < source.Height; row++)
                Array.Copy(source.Rgba, row * source.Width * 4, output.Rgba, ((y + row) * output.Width + x) * 4, source.Width * 4);
            var r = regions[i];
            remapped[r] = new AtlasRegion(page, r.Name, x, y, r.Width, r.Height)
            {
                Index = r.Index, OffsetX = r.OffsetX, OffsetY = r.OffsetY, OriginalWidth = r.OriginalWidth, OriginalHeight = r.OriginalHeight,
            };
        }

        var result = new Skin(newSkinName);
        foreach (var e in entries)
        {
            var attachment = e.Attachment is IRegionAttachment { Region: { } r } ra ? ra.WithRegion(remapped[r]) : e.Attachment;
            result.SetAttachment(e.SlotIndex, e.Name, attachment);
        }
        return new RepackResult(result, page, output);
    }

    /// <summary>The region's stored pixels, unrotated, in the wanted alpha mode.</summary>
    private PixelImage Extract(AtlasRegion region, Func<AtlasPage, PixelImage> pagePixels, bool premultiplied)
    {
        if (cache.TryGetValue((region, premultiplied), out var cached)) return cached;
        var page = pagePixels(region.Page) ?? throw new ArgumentException($"no pixels for page '{region.Page.Name}'", nameof(pagePixels));
        if (region.X < 0 || region.Y < 0 || (long)region.X + region.PackedWidth > page.Width || (long)region.Y + region.PackedHeight > page.Height)
            throw new ArgumentException($"page image '{region.Page.Name}' is {page.Width}x{page.Height}; region '{region.Name}' lies outside it", nameof(pagePixels));
        int w = region.Width, h = region.Height;
        var image = new PixelImage(w, h, premultiplied);
        for (var v = 0; v < h; v++)
        {
            for (var u = 0; u < w; u++)
            {
                var (px, py) = region.Degrees switch
                {
                    90 => (region.X + v, region.Y + w - 1 - u),
                    180 => (region.X + w - 1 - u, region.Y + h - 1 - v),
                    270 => (region.X + h - 1 - v, region.Y + u),
                    _ => (region.X + u, region.Y + v),
                };
                image.SetPixel(u, v, Convert(page.GetPixel(px, py), page.PremultipliedAlpha, premultiplied));
            }
        }
        cache[(region, premultiplied)] = image;
        return image;
    }

    private static Rgba32 Convert(Rgba32 p, bool from, bool to)
    {
        if (from == to) return p;
        if (to) return new Rgba32((byte)((p.R * p.A + 127) / 255), (byte)((p.G * p.A + 127) / 255), (byte)((p.B * p.A + 127) / 255), p.A);
        if (p.A == 0) return new Rgba32(0, 0, 0, 0);
        return new Rgba32(Un(p.R, p.A), Un(p.G, p.A), Un(p.B, p.A), p.A);
    }

    private static byte Un(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
}
