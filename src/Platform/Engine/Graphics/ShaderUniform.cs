using System.Numerics;

namespace Platform.Engine.Graphics;

/// <summary>The kinds of value a shader uniform can take.</summary>
public enum ShaderValueKind
{
    Float,
    Vector2,
    Vector3,
    Vector4,
    Matrix,
    Texture,
}

/// <summary>A named uniform value for a draw. Colours are passed as <see cref="ShaderValueKind.Vector4"/>.</summary>
public readonly record struct ShaderUniform
{
    private ShaderUniform(string name, ShaderValueKind kind, Vector4 vector, Matrix4x4 matrix, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        Vector = vector;
        Matrix = matrix;
        Texture = texture;
    }

    public string Name { get; }
    public ShaderValueKind Kind { get; }
    /// <summary>Float in X; vectors in their first components.</summary>
    public Vector4 Vector { get; }
    public Matrix4x4 Matrix { get; }
    /// <summary>A sampler's texture; the backend assigns texture slots.</summary>
    public Texture? Texture { get; }

    public static ShaderUniform Float(string name, float value) => new(name, ShaderValueKind.Float, new Vector4(value, 0, 0, 0), default, null);
    public static ShaderUniform Vec2(string name, Vector2 value) => new(name, ShaderValueKind.Vector2, new Vector4(value, 0, 0), default, null);
    public static ShaderUniform Vec3(string name, Vector3 value) => new(name, ShaderValueKind.Vector3, new Vector4(value, 0), default, null);
    public static ShaderUniform Vec4(string name, Vector4 value) => new(name, ShaderValueKind.Vector4, value, default, null);
    public static ShaderUniform Colour(string name, Color32 value) => Vec4(name, value.ToVector4());
    public static ShaderUniform Mat4(string name, Matrix4x4 value) => new(name, ShaderValueKind.Matrix, default, value, null);
    public static ShaderUniform Sampler(string name, Texture value) => new(name, ShaderValueKind.Texture, default, default, value ?? throw new ArgumentNullException(nameof(value)));
}
