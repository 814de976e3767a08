using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Physics;

/// <summary>Where a ray or a swept sphere met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The contact point on the collider's surface, in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the contact, pointing out of the collider.</summary>
    public Vector3 Normal;

    /// <summary>How far the ray (or the sphere's centre) travelled before the contact.</summary>
    public float Distance;

    public Collider? Collider;

    public readonly Transform? Transform => Collider?.Transform;
}
