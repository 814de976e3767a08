namespace Tarn;

/// <summary>Matrix helpers in the platform's row-vector convention; angles in degrees.</summary>
public static class Matrix4x4Extensions
{
    public static Quaternion Rotation(this Matrix4x4 m) =>
        Matrix4x4.Decompose(m, out _, out var r, out _) ? r : Quaternion.Identity;

    /// <summary>The Euler angles of the rotation, in radians.</summary>
    public static Vector3 GetRotationRadian(this Matrix4x4 m) => MathUtil.ToEulerDegrees(m.Rotation()) * MathUtil.Deg2Rad;

    /// <summary>The matrix moved to <paramref name="position"/>. The position itself is the platform's Translation property.</summary>
    public static Matrix4x4 Translation(this Matrix4x4 m, Vector3 position)
    {
        m.Translation = position;
        return m;
    }

    public static void MakeIdent(this ref Matrix4x4 m) => m = Matrix4x4.Identity;

    public static Vector3 GetLoc(this Matrix4x4 m) => m.Translation;

    public static Matrix4x4 XRotation(this Matrix4x4 m, float degrees) => m * Matrix4x4.CreateRotationX(degrees * MathUtil.Deg2Rad);

    public static Matrix4x4 YRotation(this Matrix4x4 m, float degrees) => m * Matrix4x4.CreateRotationY(degrees * MathUtil.Deg2Rad);

    public static Matrix4x4 ZRotation(this Matrix4x4 m, float degrees) => m * Matrix4x4.CreateRotationZ(degrees * MathUtil.Deg2Rad);
}
