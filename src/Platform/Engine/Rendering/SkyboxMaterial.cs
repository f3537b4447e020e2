using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>
/// The properties a sky material carries, and the drawing of a sky for a camera. A six-sided sky has one texture per
/// face ("frontTex" +z, "backTex" −z, "leftTex" −x, "rightTex" +x, "upTex" +y, "downTex" −y); a cube sky has one
/// texture "cubeTex" holding the six faces side by side in the order +x, −x, +y, −y, +z, −z, each seen from inside
/// the cube with up as +y (the up face with its top edge towards −z, the down face towards +z). "tint" (colour, white by default) and
/// "exposure" (float, 1) scale the picture; "ambientColor" is the ambient light the sky gives in
/// <see cref="AmbientMode.Skybox"/>. The sky is drawn with the material's shader, so a sky material on the default
/// shader just shows its textures.
/// </summary>
public static class SkyboxMaterial
{
    public const string Front = "frontTex", Back = "backTex", Left = "leftTex", Right = "rightTex", Up = "upTex", Down = "downTex";
    public const string Cube = "cubeTex", Tint = "tint", Exposure = "exposure", AmbientColor = "ambientColor";

    private static readonly string[] SixSided = [Right, Left, Up, Down, Front, Back];

    // Faces in the cube texture's order; corners from inside the cube as the viewer sees them: top-left, top-right, bottom-right, bottom-left.
    private static readonly Vector3[][] Faces =
    [
        [new(1, 1, 1), new(1, 1, -1), new(1, -1, -1), new(1, -1, 1)],
        [new(-1, 1, -1), new(-1, 1, 1), new(-1, -1, 1), new(-1, -1, -1)],
        [new(-1, 1, -1), new(1, 1, -1), new(1, 1, 1), new(-1, 1, 1)],
        [new(-1, -1, 1), new(1, -1, 1), new(1, -1, -1), new(-1, -1, -1)],
        [new(-1, 1, 1), new(1, 1, 1), new(1, -1, 1), new(-1, -1, 1)],
        [new(1, 1, -1), new(-1, 1, -1), new(-1, -1, -1), new(1, -1, -1)],
    ];

    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    /// <summary>Draws the sky behind everything of <paramref name="camera"/>: only its rotation counts.</summary>
    internal static void Draw(IGraphicsBackend graphics, Camera camera, Material sky)
    {
        var view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camera.Transform.Rotation));
        // An orthographic camera still sees the sky in perspective, as if its lens were a normal one.
        var fov = camera.Orthographic ? 60f : camera.FieldOfView;
        var scale = 1 / MathF.Tan(fov * MathF.PI / 360f);
        var aspect = camera.Aspect;
        var projection = new Matrix4x4(scale / aspect, 0, 0, 0, 0, scale, 0, 0, 0, 0, 1.0002f, 1, 0, 0, -0.02f, 0);
        var tint = (sky.HasProperty(Tint) ? sky.GetColor(Tint) : Color.White).ToVector4();
        var exposure = sky.HasProperty(Exposure) ? sky.GetFloat(Exposure) : 1f;
        var colour = new Color(Math.Clamp(tint.X * exposure, 0, 1), Math.Clamp(tint.Y * exposure, 0, 1), Math.Clamp(tint.Z * exposure, 0, 1), 1).ToColor32();
        var call = new DrawCall(null, view * projection, BlendMode.Opaque, sky.Shader, sky.Uniforms);
        Span<Color32> colours = [colour, colour, colour, colour];
        Span<Vector2> uvs = stackalloc Vector2[4];
        var cube = sky.GetTexture(Cube);
        for (var face = 0; face < 6; face++)
        {
            Texture? texture;
            float u0 = 0, u1 = 1;
            if (cube is not null)
            {
                (texture, u0, u1) = (cube, face / 6f, (face + 1) / 6f);
            }
            else
            {
                texture = sky.GetTexture(SixSided[face]);
                if (texture is null) continue;
            }
            (uvs[0], uvs[1], uvs[2], uvs[3]) = (new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1));
            graphics.DrawTriangles(call with { Texture = texture }, Faces[face], uvs, colours, QuadIndices);
        }
    }
}
