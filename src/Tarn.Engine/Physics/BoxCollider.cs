using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Physics;

/// <summary>An oriented box: centre and size in the object's space, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public Vector3 Size { get => _size; set { _size = value; MarkShapeDirty(); } }

    internal override bool BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        if (!Positive(_size.X) || !Positive(_size.Y) || !Positive(_size.Z) || !Finite(_center)) return false;
        if (!Rows(m, out var rx, out var ry, out var rz, out var len)) return false;
        // orthonormalise in case a non-uniformly scaled parent skews the axes
        var ax = rx / len.X;
        var ay = ry - ax * Vector3.Dot(ax, ry);
        float ayl = ay.Length();
        if (!(ayl > 1e-9f)) return false;
        ay /= ayl;
        var az = Vector3.Cross(ax, ay);
        shape = WorldShape.Box(Vector3.Transform(_center, m), ax, ay, az, _size * len * 0.5f);
        return true;
    }
}
