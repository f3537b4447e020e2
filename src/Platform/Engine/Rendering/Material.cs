using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>
/// A shader with named property values. Materials are shared: every renderer or image using one instance sees a
/// change at once; <see cref="Material(Material)"/> makes an independent copy. Colours go to shaders as vec4,
/// textures as samplers.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, ShaderUniform> _properties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _textureAssets = new(StringComparer.Ordinal);
    private ShaderUniform[]? _uniforms;

    public Material(Shader shader, string name = "")
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name.Length > 0 ? name : shader.Name;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var (key, value) in source._properties) _properties[key] = value;
        foreach (var (key, value) in source._textureAssets) _textureAssets[key] = value;
    }

    /// <summary>A material on one of the backend's built-in shaders.</summary>
    public static Material BuiltIn(BuiltInShader kind) => new(PresentationSystem.Current.Graphics.GetBuiltInShader(kind));

    public string Name { get; set; }
    public Shader Shader { get; set; }

    /// <summary>Incremented on every change, so caches can tell a changed material.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(ShaderUniform.Float(name, value));
    public void SetVector(string name, Vector4 value) => Set(ShaderUniform.Vec4(name, value));
    public void SetVector(string name, Vector2 value) => Set(ShaderUniform.Vec2(name, value));
    public void SetVector(string name, Vector3 value) => Set(ShaderUniform.Vec3(name, value));
    public void SetColor(string name, Color value) => Set(ShaderUniform.Vec4(name, value.ToVector4()));
    public void SetTexture(string name, Texture2D value)
    {
        Set(ShaderUniform.Sampler(name, value.Texture));
        _textureAssets[name] = value;
    }

    public float GetFloat(string name) => Get(name, ShaderValueKind.Float).Vector.X;
    public Vector4 GetVector(string name) => Get(name, ShaderValueKind.Vector4).Vector;
    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
    /// <summary>The texture asset set under a name (for writing the material back), or null.</summary>
    public Texture2D? GetTextureAsset(string name) => _textureAssets.GetValueOrDefault(name);

    public Texture? GetTexture(string name) => _properties.TryGetValue(name, out var u) && u.Kind == ShaderValueKind.Texture ? u.Texture : null;

    /// <summary>The property values as the draw's uniforms; the same array until the material changes.</summary>
    public IReadOnlyList<ShaderUniform> Uniforms => _uniforms ??= _properties.Values.ToArray();

    /// <summary>Pays the shader's first-use cost now.</summary>
    public void WarmUp() => PresentationSystem.Current.Graphics.WarmUpShader(Shader);

    private void Set(ShaderUniform value)
    {
        _properties[value.Name] = value;
        _textureAssets.Remove(value.Name);
        _uniforms = null;
        Version++;
    }

    private ShaderUniform Get(string name, ShaderValueKind kind) =>
        _properties.TryGetValue(name, out var u) && u.Kind == kind ? u : default;

    public override string ToString() => $"Material '{Name}' ({Shader.Name})";
}
