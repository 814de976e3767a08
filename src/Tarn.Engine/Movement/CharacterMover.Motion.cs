using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Physics;

namespace Tarn.Engine.Movement;

// The move itself: sub-stepped slide, ground probe, step and slope following.
public sealed partial class CharacterMover
{
    private static readonly Vector3 Up = Vector3.UnitY;

    private bool _probedOnce;
    private Vector3? _ceilingNormal;

    private struct Dims
    {
        public float Radius, Height, Step, Bottom, Top, Skin, Sensor, Extended;
    }

    private struct ProbeResult
    {
        public bool Hit;
        public float Gap; // height of the feet above the ground found (negative: ground above the feet)
        public Vector3 Point, Normal;
        public Collider? Collider;
    }

    /// <summary>Called by the physics world once per physics step.</summary>
    internal void Move(PhysicsWorld world, float dt)
    {
        _world = world;
        if (!ReadDimensions(out var d)) return;
        var start = Transform.Position;
        var v = Velocity;
        if (!Finite(start) || !Finite(v))
        {
            WarnOnce("its position or velocity is not a finite number");
            return;
        }
        var delta = v * dt;
        bool rising = Vector3.Dot(v, Up) > 1e-3f;
        Gather(world, start, start + delta, d);

        // sub-steps no longer than the radius keep the body's core outside any wall it meets
        float len = delta.Length();
        int n = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(d.Radius, 0.01f)), 1, 512);
        var sub = delta / n;
        var pos = start;
        _ceilingNormal = null;
        bool onGround = IsGrounded && !rising && Walkable(GroundNormal);
        for (int i = 0; i < n; i++) pos = Slide(world, pos, sub, d, onGround);

        var probe = Probe(world, pos, d);
        float range = UseExtendedSensorRange ? d.Extended : d.Sensor;
        if (probe.Hit && probe.Gap <= range && Walkable(probe.Normal) && (probe.Gap < 0f || !rising) && MathF.Abs(probe.Gap) > 1e-5f)
        {
            // climb onto a step, or stick to the ground going down a slope or a stair
            var snap = -Up * probe.Gap;
            int m = Math.Clamp((int)MathF.Ceiling(MathF.Abs(probe.Gap) / MathF.Max(d.Radius, 0.01f)), 1, 64);
            for (int i = 0; i < m; i++) pos = Slide(world, pos, snap / m, d, false);
            probe = Probe(world, pos, d);
        }

        if (pos != start) Transform.Position = pos;
        ActualVelocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        SetGround(probe, d);
        if (_ceilingNormal is { } cn)
        {
            if (!_ceiling.Exists()) _ceiling = GetComponent<CeilingDetector>();
            _ceiling?.Report(cn);
        }
        world.AfterMove();
    }

    private bool Walkable(Vector3 normal) => MathUtil.Angle(normal, Up) <= SlopeLimit + 0.01f;

    private bool ReadDimensions(out Dims d)
    {
        d = default;
        ApplyBody();
        var ls = Transform.LossyScale;
        float s = MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
        float r = ColliderThickness * 0.5f * s, h = ColliderHeight * s;
        if (!(s > 1e-6f) || !float.IsFinite(s) || !(r > 1e-5f) || !(h > 1e-5f) || !float.IsFinite(r) || !float.IsFinite(h))
        {
            WarnOnce("its body has a zero, negative or non-finite size or scale");
            return false;
        }
        d.Radius = r;
        d.Height = h;
        d.Step = Math.Clamp(StepHeight * s, 0f, h);
        d.Bottom = d.Step + r;
        d.Top = MathF.Max(d.Bottom, h - r);
        d.Skin = MathF.Max(SkinWidth, 1e-4f);
        d.Sensor = MathF.Max(0f, SensorRange * s);
        d.Extended = MathF.Max(d.Sensor, ExtendedSensorRange * s);
        return true;
    }

    /// <summary>One broad-phase query covering the whole move, the probe below it and room for push-outs.</summary>
    private void Gather(PhysicsWorld world, Vector3 from, Vector3 to, in Dims d)
    {
        float side = d.Radius * 2f + d.Skin;
        var min = Vector3.Min(from, to) - new Vector3(side, d.Extended + d.Radius, side);
        var max = Vector3.Max(from, to) + new Vector3(side, d.Height + d.Radius, side);
        world.GatherSolid(min, max, Transform, CollisionMask, _candidates);
    }

    /// <summary>Moves by <paramref name="delta"/>, then pushes the body out of whatever it overlaps.</summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 delta, in Dims d, bool onGround)
    {
        pos += delta;
        float rad = d.Radius + d.Skin;
        bool movingUp = Vector3.Dot(delta, Up) > 0f;
        // deepest first: a flat wall's face then clears the neighbouring block's edge at a seam,
        // which pushed first would shove the body sideways along the wall
        for (int iter = 0; iter < 4; iter++)
        {
            var a = pos + Up * d.Bottom;
            var b = pos + Up * d.Top;
            float best = 1e-5f;
            Vector3 push = default, pushNormal = default, edgeNormal = default;
            bool ceiling = false, edge = false;
            int contacts = 0;
            foreach (int idx in _candidates)
            {
                var shape = world.ColliderAt(idx).Shape;
                if (!Contact(shape, a, b, rad, out var n, out float depth) || depth <= 1e-5f) continue;
                if (iter == 0 && ++contacts == 1)
                {
                    edge = shape.Kind == ShapeKind.Box && UprightEdge(shape, n);
                    edgeNormal = n;
                }
                if (depth <= best) continue;
                float nu = Vector3.Dot(n, Up);
                if (onGround && nu > 0f)
                {
                    // on the ground, what the capsule bumps into is a wall: climbing is the probe's job
                    var h = n - Up * nu;
                    float hl = h.Length();
                    if (hl > 0.05f) { n = h / hl; depth /= hl; }
                }
                best = depth;
                push = n * depth;
                ceiling = movingUp && nu < -0.5f;
                pushNormal = n;
            }
            if (push == default) break;
            if (ceiling) _ceilingNormal = pushNormal;
            pos += push;
            // a seam between blocks or a concave corner touches more than one thing: walls block there
            if (contacts == 1 && edge) pos += RoundCorner(delta, edgeNormal);
        }
        return pos;
    }

    /// <summary>
    /// Met head-on, a box's upright convex edge pushes straight back against the move and the round
    /// body balances on it instead of sliding off to either side. When that edge is the only thing
    /// the body touches, part of the lost motion is turned along the edge's tangent so the body rounds it.
    /// </summary>
    private static Vector3 RoundCorner(Vector3 delta, Vector3 edgeNormal)
    {
        var h = delta - Up * Vector3.Dot(delta, Up);
        float hl = h.Length();
        if (hl < 1e-6f) return Vector3.Zero;
        var nh = Vector3.Normalize(edgeNormal - Up * Vector3.Dot(edgeNormal, Up));
        if (Vector3.Dot(h, nh) >= 0f) return Vector3.Zero; // not moving into it
        var tangent = Vector3.Cross(Up, nh);
        float along = Vector3.Dot(h, tangent);
        if (along < 0f) { tangent = -tangent; along = -along; }
        // below about 30 degrees off head-on the slide alone is too slow to leave the edge
        float want = 0.5f * hl;
        return along < want ? tangent * (want - along) : Vector3.Zero;
    }

    /// <summary>
    /// Whether a push-out normal comes off one of the box's upright edges: across two faces' normals,
    /// square to an edge that stands near vertical. A top edge is a wall or a ledge, not a corner.
    /// </summary>
    private static bool UprightEdge(in WorldShape s, Vector3 n)
    {
        Span<Vector3> axes = [s.AxisX, s.AxisY, s.AxisZ];
        int along = -1, across = 0;
        for (int i = 0; i < 3; i++)
        {
            float c = MathF.Abs(Vector3.Dot(n, axes[i]));
            if (c > 0.9999f) return false; // a face
            if (c < 1e-3f) along = i;
            else across++;
        }
        return along >= 0 && across == 2 && MathF.Abs(Vector3.Dot(axes[along], Up)) > 0.9f;
    }

    /// <summary>Penetration of a capsule (segment a-b, radius rad) into a shape: push direction and depth.</summary>
    private static bool Contact(in WorldShape s, Vector3 a, Vector3 b, float rad, out Vector3 n, out float depth)
    {
        n = default; depth = 0f;
        Vector3 p, q;
        float reach;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                p = Geometry.ClosestOnSegment(a, b, s.Center); q = s.Center; reach = rad + s.Radius;
                break;
            case ShapeKind.Capsule:
                Geometry.ClosestSegmentSegment(a, b, s.P0, s.P1, out p, out q); reach = rad + s.Radius;
                break;
            default:
            {
                float d2 = Geometry.SegmentBoxSqrDistance(s, a, b, out p, out q);
                if (d2 >= rad * rad) return false;
                if (d2 > 1e-10f) { float dist = MathF.Sqrt(d2); n = (p - q) / dist; depth = rad - dist; return true; }
                return DeepBoxContact(s, a, b, rad, out n, out depth);
            }
        }
        var v = p - q;
        float l2 = v.LengthSquared();
        if (l2 >= reach * reach) return false;
        float l = MathF.Sqrt(l2);
        n = l > 1e-6f ? v / l : Up;
        depth = reach - l;
        return true;
    }

    /// <summary>The core is inside the box: push out through the face that needs the least travel.</summary>
    private static bool DeepBoxContact(in WorldShape s, Vector3 a, Vector3 b, float rad, out Vector3 n, out float depth)
    {
        var la = s.ToLocal(a); var lb = s.ToLocal(b);
        depth = float.PositiveInfinity; n = Up;
        for (int i = 0; i < 3; i++)
        {
            float lo = MathF.Min(la[i], lb[i]) - rad, hi = MathF.Max(la[i], lb[i]) + rad, h = s.HalfExtents[i];
            var axis = i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
            if (h - lo < depth) { depth = h - lo; n = axis; }
            if (hi + h < depth) { depth = hi + h; n = -axis; }
        }
        return true;
    }

    /// <summary>Sweeps the bottom sphere of the body down from where it floats to the extended reach.</summary>
    private ProbeResult Probe(PhysicsWorld world, Vector3 pos, in Dims d)
    {
        Span<int> rejected = stackalloc int[4];
        int nRejected = 0;
        while (true)
        {
            var r = ProbeOnce(world, pos, d, rejected[..nRejected], out int slot, out bool ledge);
            // the edge of a ledge taller than a step is a wall, not ground: look past it
            if (!ledge || nRejected == rejected.Length) return r;
            rejected[nRejected++] = slot;
        }
    }

    private ProbeResult ProbeOnce(PhysicsWorld world, Vector3 pos, in Dims d, ReadOnlySpan<int> skip, out int slot, out bool ledge)
    {
        var result = new ProbeResult();
        slot = -1; ledge = false;
        var origin = pos + Up * d.Bottom;
        float toFeet = d.Bottom - d.Radius;
        float best = toFeet + d.Extended;
        WorldShape hitShape = default;
        foreach (int idx in _candidates)
        {
            if (skip.Contains(idx)) continue;
            var c = world.ColliderAt(idx);
            if (Geometry.SphereCast(c.Shape, origin, d.Radius, -Up, best, out float t, out var p, out var nrm) && (!result.Hit || t < best))
            {
                best = t; slot = idx;
                result = new ProbeResult { Hit = true, Gap = t - toFeet, Point = p, Normal = nrm, Collider = c };
                hitShape = c.Shape;
            }
        }
        if (!result.Hit) return result;
        // on an edge the sphere's normal leans outwards; the face just inside the edge is the ground
        var off = origin - Up * best - result.Point;
        off -= Up * Vector3.Dot(off, Up);
        var inward = off.LengthSquared() > 1e-10f ? -Vector3.Normalize(off) : Vector3.Zero;
        float lift = 0.02f + d.Skin;
        if (Geometry.Raycast(hitShape, result.Point + Up * lift + inward * 0.01f, -Up, lift * 2f, out _, out var face))
        {
            bool edge = Vector3.Dot(face, result.Normal) < 0.996f; // more than about 5 degrees apart
            ledge = edge && Vector3.Dot(result.Point - pos, Up) > d.Step + 0.01f;
            result.Normal = face;
        }
        return result;
    }

    private void SetGround(in ProbeResult probe, in Dims d)
    {
        float range = UseExtendedSensorRange ? d.Extended : d.Sensor;
        bool grounded = probe.Hit && probe.Gap <= range + 1e-4f;
        bool was = IsGrounded;
        IsGrounded = grounded;
        if (grounded)
        {
            GroundNormal = probe.Normal;
            GroundPoint = probe.Point;
            GroundAngle = MathUtil.Angle(probe.Normal, Up);
            GroundCollider = probe.Collider;
        }
        else
        {
            GroundNormal = Up;
            GroundPoint = default;
            GroundAngle = 0f;
            GroundCollider = null;
        }
        bool first = !_probedOnce;
        _probedOnce = true;
        if (grounded && !was && !first && Vector3.Dot(Velocity, Up) <= 1e-3f) Landed?.Invoke(Velocity);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
