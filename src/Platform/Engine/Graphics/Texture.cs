namespace Platform.Engine.Graphics;

/// <summary>A texture owned by a graphics backend. Pixels are addressed top row first; UV (0, 0) is the top-left corner.</summary>
public sealed class Texture
{
    internal Texture(int id, int width, int height, TextureFilter filter, bool isRenderTexture)
    {
        Id = id;
        Width = width;
        Height = height;
        Filter = filter;
        IsRenderTexture = isRenderTexture;
    }

    /// <summary>Unique per backend; stable for the texture's life.</summary>
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; internal set; }
    /// <summary>True for the colour texture of a <see cref="RenderTexture"/>; release it through the render texture.</summary>
    public bool IsRenderTexture { get; }
    public bool IsReleased { get; internal set; }

    public override string ToString() => $"Texture#{Id} {Width}x{Height}";
}

/// <summary>An off-screen render target whose colour can be drawn as a texture.</summary>
public sealed class RenderTexture
{
    internal RenderTexture(Texture texture) => Texture = texture;

    public Texture Texture { get; }
    public int Id => Texture.Id;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public bool IsReleased => Texture.IsReleased;

    public override string ToString() => $"RenderTexture#{Id} {Width}x{Height}";
}

/// <summary>A compiled shader program owned by a graphics backend.</summary>
public sealed class Shader
{
    private static readonly Lock PropertyLock = new();
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = [];

    internal Shader(int id, string name, BuiltInShader? builtIn)
    {
        Id = id;
        Name = name;
        BuiltIn = builtIn;
    }

    public int Id { get; }
    public string Name { get; }
    /// <summary>Which built-in this is, or null for a loaded shader.</summary>
    public BuiltInShader? BuiltIn { get; }
    public bool IsReleased { get; internal set; }

    /// <summary>
    /// The id of a shader property name, for setting properties by id: one table for the whole process, so a name
    /// has the same id for every shader, material and world, from its first use on.
    /// </summary>
    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (PropertyLock)
        {
            if (PropertyIds.TryGetValue(name, out var id)) return id;
            PropertyNames.Add(name);
            return PropertyIds[name] = PropertyNames.Count;
        }
    }

    /// <summary>The property name a <see cref="PropertyToID"/> id stands for.</summary>
    internal static string PropertyName(int id)
    {
        lock (PropertyLock)
            return id >= 1 && id <= PropertyNames.Count
                ? PropertyNames[id - 1]
                : throw new ArgumentOutOfRangeException(nameof(id), id, "not a shader property id");
    }

    public override string ToString() => $"Shader#{Id} {Name}";
}
