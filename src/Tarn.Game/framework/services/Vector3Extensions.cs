/*
 * Offers vector operations as extensions that return new values and leave the input vector
 * unchanged.
 */
namespace Tarn;

/// <summary>Vector helpers; angles in degrees.</summary>
public static class Vector3Extensions
{
    /// <summary>
    /// Turns about the origin: 90 degrees takes +Y to +Z here, +Z to +X in RotateY and +X to +Y in
    /// RotateZ.
    /// </summary>
    public static Vector3 RotateX(this Vector3 v, float degrees) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad));

    public static Vector3 RotateY(this Vector3 v, float degrees) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad));

    public static Vector3 RotateZ(this Vector3 v, float degrees) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad));

    /// <summary>The rotation of these Euler angles.</summary>
    public static Quaternion ToQuaternion(this Vector3 eulerDegrees) => MathUtil.FromEulerDegrees(eulerDegrees);

    public static float Distance(this Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>The length.</summary>
    public static float GetLens(this Vector3 v) => v.Length();

    /// <summary>
    /// Works per component; a negative component with a fractional power gives NaN.
    /// </summary>
    public static Vector3 Pow(this Vector3 v, float power) => new(MathF.Pow(v.X, power), MathF.Pow(v.Y, power), MathF.Pow(v.Z, power));

    /// <summary>The unsigned angle to another direction, 0..180.</summary>
    public static float GetRotationAngle(this Vector3 from, Vector3 to) => MathUtil.Angle(from, to);

    /// <summary>
    /// The normal may have any length but zero, which would give NaN. For example, (1, -1, 0)
    /// against (0, 2, 0) gives (1, 1, 0).
    /// </summary>
    public static Vector3 Reflect(this Vector3 v, Vector3 normal) => Vector3.Reflect(v, Vector3.Normalize(normal));
}
