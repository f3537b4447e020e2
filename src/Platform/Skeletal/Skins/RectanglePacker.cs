namespace Platform.Skeletal;

/// <summary>Packs rectangles into the smallest power-of-two page that holds them, on shelves by decreasing height.</summary>
internal static class RectanglePacker
{
    /// <summary>Positions (top-left) for each size, with <paramref name="padding"/> pixels around and between them; none when nothing up to the limit fits.</summary>
    public static (int Width, int Height, (int X, int Y)[] Places)? Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxSize, int padding)
    {
        var candidates = new List<(int W, int H)>();
        for (var w = 16; w <= maxSize; w *= 2)
            for (var h = 16; h <= maxSize; h *= 2)
                candidates.Add((w, h));
        // Smallest area first; squarer pages first among equals; width before height.
        foreach (var (w, h) in candidates.OrderBy(c => (long)c.W * c.H).ThenBy(c => Math.Abs(c.W - c.H)).ThenByDescending(c => c.W))
        {
            var places = TryShelves(sizes, w, h, padding);
            if (places != null) return (w, h, places);
        }
        return null;
    }

    private static (int X, int Y)[]? TryShelves(IReadOnlyList<(int Width, int Height)> sizes, int pageWidth, int pageHeight, int padding)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();
        var places = new (int X, int Y)[sizes.Count];
        int x = padding, y = padding, shelfHeight = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + padding > pageWidth)
            {
                y += shelfHeight + padding;
                x = padding;
                shelfHeight = 0;
            }
            if (x + w + padding > pageWidth || y + h + padding > pageHeight) return null;
            places[i] = (x, y);
            x += w + padding;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        return places;
    }
}
