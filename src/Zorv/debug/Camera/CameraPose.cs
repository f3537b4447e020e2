using System.Numerics;
using Platform.Engine.Objects;

namespace Zorv.Debug.Camera;

/// <summary>Pose maths of the camera movers: degrees, world up, +Z forward.</summary>
internal static class CameraPose
{
    /// <summary>The rotation that looks along the direction with world up as up (looking straight up or down, +Z is up).</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitZ, forward);
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion AxisAngle(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);

    public static void SetPose(Transform transform, Vector3 position, Vector3 forward) =>
        transform.SetPositionAndRotation(position, LookRotation(forward));

    public static void LookAt(Transform transform, Vector3 target) =>
        transform.Rotation = LookRotation(target - transform.Position);

    /// <summary>Turns the transform about a world axis, in place.</summary>
    public static void RotateWorld(Transform transform, Vector3 axis, float degrees) =>
        transform.Rotation = Quaternion.Normalize(AxisAngle(axis, degrees) * transform.Rotation);

    /// <summary>Turns the transform about one of its own axes.</summary>
    public static void RotateLocal(Transform transform, Vector3 localAxis, float degrees) =>
        transform.Rotation = Quaternion.Normalize(transform.Rotation * AxisAngle(localAxis, degrees));

    /// <summary>Moves and turns the transform about a world point and axis.</summary>
    public static void RotateAround(Transform transform, Vector3 point, Vector3 axis, float degrees)
    {
        var turn = AxisAngle(axis, degrees);
        transform.SetPositionAndRotation(point + Vector3.Transform(transform.Position - point, turn), Quaternion.Normalize(turn * transform.Rotation));
    }
}
