using Tarn.Engine.Physics;

namespace Tarn;

// Interpolation, angles (degrees; yaw 0 looks along +z and 90 along +x), directions, colour
// packing (0xRRGGBBAA) and collider geometry.
public static partial class KUtil
{
    /// <summary>Lerp with a smooth start and end (smoothstep).</summary>
    public static float SmoothLerp(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return from + (to - from) * (t * t * (3f - 2f * t));
    }

    /// <summary>Lerp with a smoother start and end (smootherstep: zero first and second derivatives at the ends).</summary>
    public static float SmoothLerp2(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return from + (to - from) * (t * t * t * (t * (6f * t - 15f) + 10f));
    }

    /// <summary>Lerp between angles the short way round.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float delta = Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        return a + delta * Math.Clamp(t, 0f, 1f);
    }

    public static float InverseLerp(float a, float b, float value) => MathUtil.InverseLerp(a, b, value);

    public static float Lerp(float a, float b, float t) => MathUtil.Lerp(a, b, t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>A sine wave between 0 and 1.</summary>
    public static float Sin01(float t) => (MathF.Sin(t) + 1f) * 0.5f;

    public static bool SphereCollisionDetect(Vector3 center1, float radius1, Vector3 center2, float radius2)
    {
        float r = radius1 + radius2;
        return Vector3.DistanceSquared(center1, center2) <= r * r;
    }

    public static float GetMax(params float[] values) => values.Length == 0 ? 0f : values.Max();

    public static Vector3 MakeDirection(Vector3 from, Vector3 to) => SafeNormalize(to - from);

    public static Vector3 MakeDirectionXZ(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0f;
        return SafeNormalize(d);
    }

    public static bool InRangeFrame(int frame, int startFrame, int endFrame) => frame >= startFrame && frame <= endFrame;

    public static Color IntToColor(int rgba) => Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    public static Color32 IntToColor32(int rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    public static int ColorToInt(Color color) => unchecked((int)color.ToRgba32());

    /// <summary>Distance from <paramref name="point"/> to the infinite line through the two points.</summary>
    public static float DistanceToLine(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        var dir = lineEnd - lineStart;
        float len = dir.Length();
        if (len < 1e-6f) return Vector3.Distance(lineStart, point);
        return Vector3.Cross(dir / len, point - lineStart).Length();
    }

    public static float DistanceToLine(Ray ray, Vector3 point) => DistanceToLine(ray.Origin, ray.Origin + ray.Direction, point);

    /// <summary>Whether the point lies ahead of the transform (in the half-space its forward faces).</summary>
    public static bool InFront(Transform tm, Vector3 point) => Vector3.Dot(tm.Forward, point - tm.Position) > 0f;

    public static Vector3 TransformPoint(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 point) =>
        position + Vector3.Transform(point * scale, rotation);

    public static Vector3 InverseTransformPoint(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 point) =>
        Vector3.Transform(point - position, Quaternion.Inverse(rotation)) / scale;

    public static Vector3 TransformDirection(Quaternion rotation, Vector3 direction) => Vector3.Transform(direction, rotation);

    public static Vector3 InverseTransformDirection(Quaternion rotation, Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>A local rotation expressed in the parent's space.</summary>
    public static Quaternion TransformQuaternion(Quaternion parent, Quaternion local) => parent * local;

    public static Quaternion InverseTransformQuaternion(Quaternion parent, Quaternion world) => Quaternion.Inverse(parent) * world;

    public static Quaternion QuaternionFromMatrix(Matrix4x4 m) =>
        Matrix4x4.Decompose(m, out _, out var rotation, out _) ? rotation : Quaternion.Identity;

    public static Vector3 PositionFromMatrix(Matrix4x4 m) => m.Translation;

    public static bool IsUniform(Vector3 scale, float tolerance = 1e-4f) =>
        MathF.Abs(scale.X - scale.Y) <= tolerance && MathF.Abs(scale.X - scale.Z) <= tolerance;

    /// <summary>The world centres of the capsule's two end spheres.</summary>
    public static void CapsuleColliderEndCaps(CapsuleCollider capsule, out Vector3 top, out Vector3 bottom)
    {
        var tm = capsule.Transform;
        float radius = capsule.Radius * ColliderRadiusMultiplier(capsule);
        float half = MathF.Max(capsule.Height * CapsuleColliderHeightMultiplier(capsule) * 0.5f - radius, 0f);
        var center = tm.TransformPoint(capsule.Center);
        var axis = CapsuleColliderDirection(capsule);
        top = center + axis * half;
        bottom = center - axis * half;
    }

    /// <summary>The capsule's axis in world space.</summary>
    public static Vector3 CapsuleColliderDirection(CapsuleCollider capsule)
    {
        var local = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        return capsule.Transform.TransformDirection(local);
    }

    /// <summary>The world scale along the capsule's axis.</summary>
    public static float CapsuleColliderHeightMultiplier(CapsuleCollider capsule)
    {
        var s = Vector3.Abs(capsule.Transform.LossyScale);
        return capsule.Direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
    }

    /// <summary>The largest world scale across the capsule's axis.</summary>
    public static float ColliderRadiusMultiplier(CapsuleCollider capsule)
    {
        var s = Vector3.Abs(capsule.Transform.LossyScale);
        return capsule.Direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
    }

    /// <summary>Whether the collider is straight above the point within <paramref name="maxDistance"/>.</summary>
    public static bool IsUnderCollider(Vector3 point, Collider collider, float maxDistance = float.PositiveInfinity) =>
        collider.Raycast(new Ray(point, Vector3.UnitY), out _, maxDistance);

    /// <summary>The ground-plane direction of a yaw angle.</summary>
    public static Vector3 AngleToDirection(float degrees)
    {
        float r = degrees * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    public static Vector3 VectorToEuler(Vector3 direction) =>
        direction.LengthSquared() < 1e-12f ? Vector3.Zero : MathUtil.ToEulerDegrees(MathUtil.LookRotation(direction));

    /// <summary>The yaw from <paramref name="from"/> to <paramref name="to"/>, turning clockwise seen from above, in 0..360.</summary>
    public static float Angle360(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(from.X, from.Z) * MathUtil.Rad2Deg;
        float b = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        return Repeat(b - a, 360f);
    }

    /// <summary>The unsigned angle between two directions, 0..180.</summary>
    public static float Angle(Vector3 from, Vector3 to) => MathUtil.Angle(from, to);

    public static float Angle(Vector2 from, Vector2 to)
    {
        float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / d, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>The same angle in 0..360.</summary>
    public static float RestrictAngle(float angle) => Repeat(angle, 360f);

    /// <summary>The same angle in -180..180.</summary>
    public static float RestrictInnerAngle(float angle)
    {
        float a = Repeat(angle, 360f);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>The angle, taken in -180..180, clamped to the limits.</summary>
    public static float RestrictAngleBetween(float angle, float min, float max) => Math.Clamp(RestrictInnerAngle(angle), min, max);

    /// <summary>Brings the angle once into -360..360 and clamps it, as camera pitch limits do.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    public static void Times(int count, Action<int> action)
    {
        for (int i = 0; i < count; i++) action(i);
    }

    public static float IncrementValueTowardTarget(float value, float target, float increment) =>
        MathUtil.MoveTowards(value, target, MathF.Abs(increment));

    /// <summary>The vector with its length moved toward <paramref name="targetLength"/> by at most <paramref name="increment"/>.</summary>
    public static Vector3 IncrementVectorLengthTowardTargetLength(Vector3 value, float targetLength, float increment)
    {
        float len = value.Length();
        if (len < 1e-6f) return value;
        return value / len * IncrementValueTowardTarget(len, targetLength, increment);
    }

    private static float Repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        return r >= length ? 0f : r;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(v);
}
