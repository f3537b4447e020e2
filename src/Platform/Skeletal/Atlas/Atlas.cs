/*
 * Turns the text of an atlas into pages and named regions, and answers look-ups by region name.
 * Parse gives the text to a fresh AtlasParser, which walks the lines once: the first line of each
 * blank-separated block names a page, later lines without a colon name regions, and lines with a
 * colon fill in whichever is open. Values gather in the parser's fields until the next name, a
 * blank line or the end of the text, when FinishRegion and FinishPageHeader check them and add the
 * result to the atlas. A region refers to its page, so the page object has to exist before the
 * region is finished.
 */
using System.Globalization;

namespace Platform.Skeletal;

/// <summary>Pages and regions read from a text atlas. Regions are found by name; the first of equal names wins.</summary>
public sealed class Atlas
{
    private readonly Dictionary<string, AtlasRegion> regionsByName = new(StringComparer.Ordinal);
    private readonly List<AtlasRegion> regions = [];
    private readonly List<AtlasPage> pages = [];

    /// <summary>Most regions one atlas may list (all regions are kept in memory).</summary>
    public const int MaxRegions = 1 << 16;

    /// <summary>Most pages one atlas may list (each page is an image to decode).</summary>
    public const int MaxPages = 256;

    public Atlas(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AtlasPage> Pages => pages;
    public IReadOnlyList<AtlasRegion> Regions => regions;

    /// <summary>
    /// Matches case-sensitively by ordinal comparison and gives null when no region has the name.
    /// </summary>
    public AtlasRegion? FindRegion(string name) => regionsByName.GetValueOrDefault(name);

    public void AddPage(AtlasPage page) => pages.Add(page);

    public void AddRegion(AtlasRegion region)
    {
        regions.Add(region);
        // TryAdd leaves an earlier entry in place, so a later region of the same name is reachable
        // only through Regions.
        regionsByName.TryAdd(region.Name, region);
    }

    /// <summary>Reads the text atlas format (both the "bounds/offsets" and the older "xy/size/orig/offset" region layout).</summary>
    /// <exception cref="SkeletalDataException">The text is malformed; the message names the source and the line.</exception>
    public static Atlas Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The parser keeps its progress in fields, so each text needs a new one. Empty text counts
        // as one blank line and gives an atlas without pages.
        return new AtlasParser(text, sourceName).Parse();
    }

    private sealed class AtlasParser(string text, string sourceName)
    {
        private readonly Atlas atlas = new(sourceName);
        private int lineNumber;

        // Page header values collected until the first region or blank line.
        private string? pageName;
        private int pageWidth, pageHeight;
        private bool pagePma;
        private string format = "RGBA8888", minFilter = "Nearest", magFilter = "Nearest", repeat = "none";
        private AtlasPage? page;

        // The region being read.
        private string? regionName;
        private int regionLine;
        /// <summary>
        /// Null means the property was not given, which FinishRegion must tell apart from a given 0
        /// when it picks fallbacks.
        /// </summary>
        private int[]? bounds, offsets, origSize, offset;
        private int degrees, index = -1;

        public Atlas Parse()
        {
            var lines = text.Split('\n');
            var expectPage = true;
            for (var i = 0; i < lines.Length; i++)
            {
                lineNumber = i + 1;
                // Indentation is dropped, so indented and flush properties read alike, and a line
                // of white space alone counts as blank.
                var line = lines[i].TrimEnd('\r').Trim();
                if (line.Length == 0)
                {
                    // The region must be finished before the page is cleared below, since it takes
                    // its page from that field. The header call then adds a page that listed no
                    // regions. On repeated blank lines both calls return at once.
                    FinishRegion();
                    FinishPageHeader();
                    page = null;
                    pageName = null;
                    expectPage = true;
                    continue;
                }
                var colon = line.IndexOf(':');
                if (expectPage)
                {
                    if (colon >= 0) throw Error($"a page image name expected, found the property '{line}'");
                    StartPage(line);
                    expectPage = false;
                    continue;
                }
                if (colon < 0)
                {
                    FinishRegion();
                    // Makes the page at its first region name; for later regions of the same page
                    // it does nothing, because the page is already set.
                    FinishPageHeader();
                    regionName = line;
                    regionLine = lineNumber;
                    continue;
                }
                var key = line[..colon].Trim();
                var value = line[(colon + 1)..].Trim();
                if (regionName == null) ReadPageProperty(key, value);
                else ReadRegionProperty(key, value);
            }
            lineNumber = lines.Length;
            // Without a trailing blank line the last region, or a page without regions, is still
            // pending here.
            FinishRegion();
            FinishPageHeader();
            return atlas;
        }

        private void StartPage(string name)
        {
            pageName = name;
            // Header values start afresh so that none carry over from the previous page. A page
            // without a size line stays 0x0, which turns off the page bounds check in
            // FinishRegion.
            pageWidth = pageHeight = 0;
            pagePma = false;
            format = "RGBA8888"; minFilter = "Nearest"; magFilter = "Nearest"; repeat = "none";
        }

        private void ReadPageProperty(string key, string value)
        {
            switch (key)
            {
                case "size":
                    var size = Ints(value, 2, key);
                    if (size[0] < 0 || size[1] < 0) throw Error("page size must not be negative");
                    pageWidth = size[0]; pageHeight = size[1];
                    break;
                case "format": format = value; break;
                case "filter":
                    var f = Parts(value);
                    if (f.Length != 2) throw Error("filter: two values expected");
                    minFilter = f[0]; magFilter = f[1];
                    break;
                case "repeat": repeat = value; break;
                case "pma": pagePma = Bool(value, key); break;
                // Other page properties are not needed to draw.
            }
        }

        private void FinishPageHeader()
        {
            if (pageName == null || page != null) return;
            if (atlas.pages.Count == MaxPages) throw Error($"more than {MaxPages} pages");
            page = new AtlasPage(pageName, pageWidth, pageHeight, pagePma)
            {
                Format = format, MinFilter = minFilter, MagFilter = magFilter, Repeat = repeat,
            };
            atlas.AddPage(page);
        }

        private void ReadRegionProperty(string key, string value)
        {
            switch (key)
            {
                case "bounds": bounds = Ints(value, 4, key); break;
                // The older layout gives position and size on separate lines, in either order, so
                // each line keeps the half the other has set. For example, "xy: 2,4" gives 2,4,0,0
                // and then "size: 10,20" gives 2,4,10,20.
                case "xy": bounds = [.. Ints(value, 2, key), bounds?[2] ?? 0, bounds?[3] ?? 0]; break;
                case "size": var s = Ints(value, 2, key); bounds = [bounds?[0] ?? 0, bounds?[1] ?? 0, s[0], s[1]]; break;
                case "offsets": offsets = Ints(value, 4, key); break;
                case "orig": origSize = Ints(value, 2, key); break;
                case "offset": offset = Ints(value, 2, key); break;
                case "index": index = Ints(value, 1, key)[0]; break;
                case "rotate":
                    degrees = value switch
                    {
                        "true" => 90,
                        "false" => 0,
                        _ => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) && d is 0 or 90 or 180 or 270
                            ? d
                            : throw Error($"rotate: expected true, false, 0, 90, 180 or 270, found '{value}'"),
                    };
                    break;
                // split, pad and custom values are not needed to draw.
            }
        }

        private void FinishRegion()
        {
            if (regionName == null) return;
            var p = page!;
            var line = lineNumber;
            // Errors about the region as a whole should point at the line with its name, not at
            // the later line that ended it; the current number is put back after the region is
            // added.
            lineNumber = regionLine;
            if (bounds == null) throw Error($"region '{regionName}' has no bounds");
            // Checked before adding, so 65,536 regions fit and the next one throws.
            if (atlas.regions.Count == MaxRegions) throw Error($"more than {MaxRegions} regions");
            var (x, y, w, h) = (bounds[0], bounds[1], bounds[2], bounds[3]);
            if (x < 0 || y < 0 || w < 0 || h < 0) throw Error($"region '{regionName}' has negative bounds");
            var region = new AtlasRegion(p, regionName, x, y, w, h, degrees)
            {
                Index = index,
                OffsetX = offsets?[0] ?? offset?[0] ?? 0,
                OffsetY = offsets?[1] ?? offset?[1] ?? 0,
                OriginalWidth = offsets?[2] ?? origSize?[0] ?? w,
                OriginalHeight = offsets?[3] ?? origSize?[1] ?? h,
            };
            // The sums are made in long because a large position plus a size could wrap to a
            // negative int and pass the check.
            if (p.Width > 0 && p.Height > 0 && ((long)x + region.PackedWidth > p.Width || (long)y + region.PackedHeight > p.Height))
                throw Error($"region '{regionName}' lies outside its page ({p.Width}x{p.Height})");
            // The packed picture must fit inside the original size, which defaults to the packed
            // size. A 10-wide region with offset 1 and original width 16 passes (11 <= 16), but
            // without an original size it throws (11 > 10).
            if (region.OffsetX < 0 || region.OffsetY < 0 || (long)region.OffsetX + w > region.OriginalWidth || (long)region.OffsetY + h > region.OriginalHeight)
                throw Error($"region '{regionName}' has offsets outside its original size");
            atlas.AddRegion(region);
            lineNumber = line;
            regionName = null;
            // Clears the optional values, or the next region would inherit those it does not state
            // itself.
            bounds = offsets = origSize = offset = null;
            degrees = 0;
            index = -1;
        }

        /// <summary>
        /// Empty entries are kept, so "1,,2" has three parts and a stray comma fails the callers'
        /// count checks.
        /// </summary>
        private static string[] Parts(string value) => value.Split(',', StringSplitOptions.TrimEntries);

        private int[] Ints(string value, int count, string key)
        {
            var parts = Parts(value);
            if (parts.Length != count) throw Error($"{key}: {count} values expected, found '{value}'");
            var result = new int[count];
            for (var i = 0; i < count; i++)
                if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i]))
                    throw Error($"{key}: '{parts[i]}' is not a whole number");
            return result;
        }

        private bool Bool(string value, string key) => value switch
        {
            "true" => true,
            "false" => false,
            _ => throw Error($"{key}: expected true or false, found '{value}'"),
        };

        /// <summary>
        /// Only builds the exception, so callers can throw it inside switch expressions; it reports
        /// lineNumber as it stands at that moment.
        /// </summary>
        private SkeletalDataException Error(string problem) => new(sourceName, $"line {lineNumber}", problem);
    }
}
