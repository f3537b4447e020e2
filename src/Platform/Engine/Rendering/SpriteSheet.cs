using System.Diagnostics.CodeAnalysis;

namespace Platform.Engine.Rendering;

/// <summary>
/// Named sprites on one texture (sub-rectangles with their own pivot, border and pixels per unit), and the sprite of
/// the whole texture with the sheet's defaults. Every sprite shares the one texture.
/// </summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public SpriteSheet(string name, Texture2D texture, Sprite whole, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Whole = whole ?? throw new ArgumentNullException(nameof(whole));
        foreach (var sprite in sprites)
        {
            if (!ReferenceEquals(sprite.Texture, texture)) throw new ArgumentException($"sprite '{sprite.Name}' is not on the sheet's texture", nameof(sprites));
            if (!_byName.TryAdd(sprite.Name, sprite)) throw new ArgumentException($"sprite '{sprite.Name}' is on the sheet twice", nameof(sprites));
        }
        Sprites = _byName.Values.ToArray();
    }

    public string Name { get; }
    public Texture2D Texture { get; }

    /// <summary>The whole texture as one sprite, with the sheet's pivot, border and pixels per unit.</summary>
    public Sprite Whole { get; }

    /// <summary>The named sprites in document order.</summary>
    public IReadOnlyList<Sprite> Sprites { get; }

    public bool TryGetSprite(string name, [NotNullWhen(true)] out Sprite? sprite) => _byName.TryGetValue(name, out sprite);

    public override string ToString() => $"SpriteSheet '{Name}' ({Sprites.Count} sprites on {Texture})";
}
