/*
 * Turns a local centre and radius into a world-space sphere, with both setters marking the shape
 * dirty so that a change leads to a rebuild.
 */
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest absolute scale of the transform.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    internal override bool BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        if (!Positive(_radius) || !Finite(_center)) return false;
        if (!Rows(m, out _, out _, out _, out var len)) return false;
        // A sphere can't stretch, so the longest axis sets its size: radius 0.5 with axis lengths
        // 1, 3 and 2 gives 1.5.
        shape = WorldShape.Sphere(Vector3.Transform(_center, m), _radius * MathF.Max(len.X, MathF.Max(len.Y, len.Z)));
        return true;
    }
}
