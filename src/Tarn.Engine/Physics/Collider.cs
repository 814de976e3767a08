using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Physics;

/// <summary>
/// A solid or trigger volume on a scene object, in the object's layer. It takes part in the
/// physics queries while it is enabled and its object is active. Shape settings are properties
/// over [Serialized] fields, so clones copy them and the physics world notices a change.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger is reported by queries that ask for triggers and never blocks a mover.</summary>
    public bool IsTrigger;

    internal PhysicsWorld? Owner;
    internal int Slot = -1;
    internal WorldShape Shape;
    internal bool ShapeValid;
    internal bool ShapeDirty = true;
    internal bool Pending;
    internal Matrix4x4 CachedMatrix;
    internal Vector3 AabbMin, AabbMax;
    private bool _warned;

    private protected Collider() { }

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space axis-aligned box around the collider (zero size when the shape is unusable).</summary>
    public Bounds Bounds
    {
        get
        {
            if (!TryGetShape(out var s)) return new Bounds(Transform.Position, Vector3.Zero);
            s.GetAabb(out var min, out var max);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Casts a ray against this collider alone (enabled or not); a ray starting inside does not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !TryGetShape(out var s)) return false;
        if (!Geometry.Raycast(s, ray.Origin, ray.Direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => TryGetShape(out var s) ? Geometry.ClosestPoint(s, position) : position;

    /// <summary>Call from a shape setting's setter.</summary>
    private protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        Owner?.Enqueue(this);
    }

    internal abstract bool BuildShape(in Matrix4x4 m, out WorldShape shape);

    /// <summary>The current world shape, refreshed from the transform; false (logged once) when unusable.</summary>
    internal bool TryGetShape(out WorldShape shape)
    {
        if (Owner is not null) { Owner.Refresh(this); shape = Shape; return ShapeValid; }
        bool ok = Build(Transform.LocalToWorld, out shape);
        if (!ok) WarnOnce();
        return ok;
    }

    internal bool Build(in Matrix4x4 m, out WorldShape shape) => BuildShape(m, out shape) && shape.IsFinite();

    internal void WarnOnce()
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"{GetType().Name} on '{SafeName()}' has an unusable shape (zero or negative size, or a non-finite placement or rotation); physics skips it.");
    }

    private string SafeName()
    {
        try { return SceneObject.Name; } catch (InvalidOperationException) { return "?"; }
    }

    protected internal override void OnEnable() => World?.GetOrAddSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => Owner?.Unregister(this);

    // ---- helpers for the shapes ----

    private protected static bool Rows(in Matrix4x4 m, out Vector3 rx, out Vector3 ry, out Vector3 rz, out Vector3 len)
    {
        rx = new Vector3(m.M11, m.M12, m.M13);
        ry = new Vector3(m.M21, m.M22, m.M23);
        rz = new Vector3(m.M31, m.M32, m.M33);
        len = new Vector3(rx.Length(), ry.Length(), rz.Length());
        const float tiny = 1e-9f;
        return float.IsFinite(len.X) && float.IsFinite(len.Y) && float.IsFinite(len.Z)
               && len.X > tiny && len.Y > tiny && len.Z > tiny
               && float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43);
    }

    private protected static bool Positive(float v) => float.IsFinite(v) && v > 0f;

    private protected static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
