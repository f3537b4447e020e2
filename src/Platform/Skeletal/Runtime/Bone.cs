using System.Numerics;

namespace Platform.Skeletal;

/// <summary>
/// A bone of a live skeleton: its current local pose and, after <see cref="Skeleton.UpdateWorldTransform"/>,
/// its world transform in skeleton space (a 2x2 matrix A B / C D and a position).
/// </summary>
public sealed class Bone
{
    private const float DegRad = MathF.PI / 180;

    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }
    public float ShearX { get; set; }
    public float ShearY { get; set; }

    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>Degrees of the world X axis, from the world matrix.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) / DegRad;
    /// <summary>Degrees of the world Y axis, from the world matrix.</summary>
    public float WorldRotationY => MathF.Atan2(D, B) / DegRad;
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation;
        ScaleX = Data.ScaleX; ScaleY = Data.ScaleY; ShearX = Data.ShearX; ShearY = Data.ShearY;
    }

    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    public Vector2 WorldToLocal(Vector2 world)
    {
        var det = A * D - B * C;
        if (det == 0) return Vector2.Zero;
        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2((x * D - y * B) / det, (y * A - x * C) / det);
    }

    internal void UpdateWorldTransform()
    {
        var (sinX, cosX) = MathF.SinCos((Rotation + ShearX) * DegRad);
        var (sinY, cosY) = MathF.SinCos((Rotation + 90 + ShearY) * DegRad);
        float la = cosX * ScaleX, lb = cosY * ScaleY, lc = sinX * ScaleX, ld = sinY * ScaleY;
        float sx = Skeleton.ScaleX, sy = Skeleton.ScaleY;
        if (Parent == null)
        {
            A = la * sx; B = lb * sx; C = lc * sy; D = ld * sy;
            WorldX = X * sx + Skeleton.X;
            WorldY = Y * sy + Skeleton.Y;
            return;
        }
        float pa = Parent.A, pb = Parent.B, pc = Parent.C, pd = Parent.D;
        WorldX = pa * X + pb * Y + Parent.WorldX;
        WorldY = pc * X + pd * Y + Parent.WorldY;
        switch (Data.Inherit)
        {
            case Inherit.Normal:
                Multiply(pa, pb, pc, pd, la, lb, lc, ld);
                break;
            case Inherit.OnlyTranslation:
                A = la * sx; B = lb * sx; C = lc * sy; D = ld * sy;
                break;
            case Inherit.NoRotationOrReflection:
            {
                // The parent's axis lengths stretch the bone's own axes; the parent's direction is dropped and
                // only the skeleton's flips mirror the result.
                var zx = MathF.Sqrt(pa * pa + pc * pc);
                var zy = MathF.Sqrt(pb * pb + pd * pd);
                float fx = sx < 0 ? -1 : 1, fy = sy < 0 ? -1 : 1;
                A = la * zx * fx; B = lb * zy * fx; C = lc * zx * fy; D = ld * zy * fy;
                break;
            }
            default:
            {
                // NoScale / NoScaleOrReflection: the parent's rotation as a pure rotation, then the skeleton's scale size.
                var angle = MathF.Atan2(pc, pa);
                var (s, c) = MathF.SinCos(angle);
                float za = c, zb = -s, zc = s, zd = c;
                if (Data.Inherit == Inherit.NoScale && pa * pd - pb * pc < 0) { zb = -zb; zd = -zd; }
                Multiply(za, zb, zc, zd, la, lb, lc, ld);
                A *= MathF.Abs(sx); B *= MathF.Abs(sx); C *= MathF.Abs(sy); D *= MathF.Abs(sy);
                break;
            }
        }
    }

    private void Multiply(float pa, float pb, float pc, float pd, float la, float lb, float lc, float ld)
    {
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
    }

    public override string ToString() => Name;
}
