/*
 * Holds a world-space shape, for a collider or a box query, as one value whose Kind decides which
 * fields count. The factories fill the fields their kind needs and leave the others at zero.
 * Colliders pass the result of GetAabb to the broad phase, while the conversion methods move
 * points and directions in and out of a box's own frame.
 */
using System.Numerics;

namespace Tarn.Engine.Physics;

/// <summary>
/// Sphere is the zero value, so default(WorldShape) reads as a sphere of radius zero at the origin.
/// </summary>
internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>A collider's shape in world space, recomputed when its transform or settings change.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Sphere and box centre; capsule midpoint.</summary>
    public Vector3 Center;

    /// <summary>Box orientation: orthonormal axes.</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    public Vector3 HalfExtents;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Capsule segment ends (equal for a capsule no taller than its diameter).</summary>
    public Vector3 P0, P1;

    /// <summary>
    /// Both segment ends sit at the centre, so a sphere can also be read as a capsule of no length.
    /// </summary>
    public static WorldShape Sphere(Vector3 c, float r) => new() { Kind = ShapeKind.Sphere, Center = c, Radius = r, P0 = c, P1 = c };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float r) =>
        new() { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = r };

    public static WorldShape Box(Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half) =>
        new() { Kind = ShapeKind.Box, Center = c, AxisX = ax, AxisY = ay, AxisZ = az, HalfExtents = half };

    /// <summary>
    /// Dot products undo the rotation only because the axes are orthonormal. Meant for boxes: the
    /// other factories leave the axes at zero, which would turn any finite point into zero.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 ToWorld(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly Vector3 DirToWorld(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly void GetAabb(out Vector3 min, out Vector3 max)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                min = Center - new Vector3(Radius); max = Center + new Vector3(Radius);
                break;
            case ShapeKind.Capsule:
                min = Vector3.Min(P0, P1) - new Vector3(Radius); max = Vector3.Max(P0, P1) + new Vector3(Radius);
                break;
            default:
                // Sums how far each box axis reaches along each world axis: half extents (2, 1, 1)
                // turned 90 degrees about Y give (1, 1, 2).
                var e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                min = Center - e; max = Center + e;
                break;
        }
    }

    /// <summary>
    /// Needs no switch on Kind, since the fields a factory leaves at zero pass.
    /// </summary>
    public readonly bool IsFinite()
    {
        static bool F(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        return F(Center) && F(P0) && F(P1) && F(AxisX) && F(AxisY) && F(AxisZ) && F(HalfExtents) && float.IsFinite(Radius);
    }
}
