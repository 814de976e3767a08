/*
 * Turns a capsule's settings and its object's matrix into a world-space WorldShape. Each setter
 * marks the shape dirty, which also queues the collider with its owning physics world. BuildShape
 * then derives a segment and radius from the matrix rows, or returns false when either input is
 * unusable.
 */
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Physics;

/// <summary>
/// A capsule along one of the object's axes (Direction 0 = x, 1 = y, 2 = z). Height is the full
/// length including the caps; a height below the diameter gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;
    [Serialized] private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }
    public float Height { get => _height; set { _height = value; MarkShapeDirty(); } }

    public int Direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); }
    }

    internal override bool BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        // The negated comparison also rejects NaN; a height of 0 passes.
        if (!Positive(_radius) || !(_height >= 0f) || !float.IsFinite(_height) || !Finite(_center)) return false;
        if (!Rows(m, out var rx, out var ry, out var rz, out var len)) return false;
        Vector3 axis; float axisLen, side;
        switch (_direction)
        {
            case 0: axis = rx; axisLen = len.X; side = MathF.Max(len.Y, len.Z); break;
            case 2: axis = rz; axisLen = len.Z; side = MathF.Max(len.X, len.Y); break;
            default: axis = ry; axisLen = len.Y; side = MathF.Max(len.X, len.Z); break;
        }
        float r = _radius * side;
        // Leaves room for the caps: radius 0.5, height 2 and scale (3, 2, 1) along y give r = 1.5
        // and half = 2 - 1.5 = 0.5.
        float half = MathF.Max(0f, _height * 0.5f * axisLen - r);
        var c = Vector3.Transform(_center, m);
        var dir = axis / axisLen;
        shape = WorldShape.Capsule(c - dir * half, c + dir * half, r);
        return true;
    }
}
