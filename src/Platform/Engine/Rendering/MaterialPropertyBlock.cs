using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>
/// Shader property values by <see cref="Shader.PropertyToID"/> id that a renderer draws with over its material's
/// properties of the same names (<see cref="Renderer.SetPropertyBlock"/>), leaving the shared material as it is.
/// Colours and vectors are both vec4.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, ShaderUniform> _values = [];
    private readonly Dictionary<int, Texture2D> _textures = [];
    private ShaderUniform[]? _uniforms;

    public bool IsEmpty => _values.Count == 0;

    /// <summary>Incremented on every change, so caches can tell a changed block.</summary>
    internal int Version { get; private set; }

    /// <summary>The values as uniforms; the same array until the block changes.</summary>
    internal IReadOnlyList<ShaderUniform> Uniforms => _uniforms ??= [.. _values.Values];

    public void Clear()
    {
        _values.Clear();
        _textures.Clear();
        Changed();
    }

    public void SetFloat(int nameID, float value) => Set(nameID, ShaderUniform.Float(Shader.PropertyName(nameID), value));
    public void SetVector(int nameID, Vector4 value) => Set(nameID, ShaderUniform.Vec4(Shader.PropertyName(nameID), value));
    public void SetColor(int nameID, Color value) => SetVector(nameID, value.ToVector4());

    public void SetTexture(int nameID, Texture2D value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(nameID, ShaderUniform.Sampler(Shader.PropertyName(nameID), value.Texture));
        _textures[nameID] = value;
    }

    /// <summary>0 when the id holds no float.</summary>
    public float GetFloat(int nameID) => Get(nameID, ShaderValueKind.Float).X;

    /// <summary>Zero when the id holds no vector or colour.</summary>
    public Vector4 GetVector(int nameID) => Get(nameID, ShaderValueKind.Vector4);

    /// <summary>Clear (all channels 0) when the id holds no vector or colour.</summary>
    public Color GetColor(int nameID)
    {
        var v = GetVector(nameID);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Texture2D? GetTexture(int nameID) => _textures.GetValueOrDefault(nameID);

    internal void CopyFrom(MaterialPropertyBlock source)
    {
        if (ReferenceEquals(source, this)) return;
        _values.Clear();
        _textures.Clear();
        foreach (var (id, value) in source._values) _values[id] = value;
        foreach (var (id, texture) in source._textures) _textures[id] = texture;
        Changed();
    }

    private void Set(int nameID, ShaderUniform value)
    {
        _values[nameID] = value;
        _textures.Remove(nameID);
        Changed();
    }

    private Vector4 Get(int nameID, ShaderValueKind kind) =>
        _values.TryGetValue(nameID, out var u) && u.Kind == kind ? u.Vector : default;

    private void Changed()
    {
        _uniforms = null;
        Version++;
    }
}
