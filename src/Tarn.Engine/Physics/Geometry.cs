/*
 * Answers geometric questions about one WorldShape at a time, keeping no state between calls.
 * Raycast, OverlapSphere, OverlapBox, ClosestPoint and SphereCast switch on the shape's kind and
 * hand the work to the primitive tests. Boxes are handled in their own space, where they become
 * [-h, h], and results are turned back to world space. SphereCast grows the shape by the sphere's
 * radius and casts the centre as a ray, so the ray tests serve both. Directions given to the
 * sphere and capsule tests must have unit length, because their quadratics leave out the
 * direction's squared length.
 */
using System.Numerics;

namespace Tarn.Engine.Physics;

/// <summary>
/// Exact closest-point, overlap and ray tests between the collider shapes and the query shapes.
/// Rays (and swept spheres) that start inside a shape do not hit it, so a cast from inside a
/// body reports what lies beyond it.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Projects p on the line through a and b and clamps to the ends, so 0 means a and 1 means b. A
    /// segment shorter than about 1e-6 counts as the point a, which avoids dividing by almost zero.
    /// </summary>
    public static float ClosestTOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var d = b - a;
        float dd = Vector3.Dot(d, d);
        if (dd < 1e-12f) return 0f;
        return Math.Clamp(Vector3.Dot(p - a, d) / dd, 0f, 1f);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p) => a + (b - a) * ClosestTOnSegment(a, b, p);

    /// <summary>Closest points of two segments.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Minimises the distance between p1 + d1·s and p2 + d2·t, with s and t both in [0, 1].
        // Segments of almost no length are treated as points first, since a and e are divisors
        // below.
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearly parallel segments have no single best pair, so s = 0 is taken and t
                // follows from it. For (0,0,0)-(2,0,0) and (1,1,-1)-(1,1,1), a = e = 4, b = 0, c =
                // -2 and f = 2, giving s = 8 / 16 = 0.5 and t = 0.5.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer matches it and must be
                // solved again for that end point.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; p itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return ClosestOnBall(s.Center, s.Radius, p);
            case ShapeKind.Capsule: return ClosestOnBall(ClosestOnSegment(s.P0, s.P1, p), s.Radius, p);
            default:
                // Clamping each local coordinate gives the nearest point of the box, and leaves a
                // point inside unchanged.
                var l = s.ToLocal(p);
                return s.ToWorld(Vector3.Clamp(l, -s.HalfExtents, s.HalfExtents));
        }
    }

    /// <summary>
    /// Pulls p back along the line from the centre to the surface. Points inside return first, so
    /// the square root below is not zero when dividing.
    /// </summary>
    private static Vector3 ClosestOnBall(Vector3 c, float r, Vector3 p)
    {
        var d = p - c;
        float l2 = d.LengthSquared();
        if (l2 <= r * r) return p;
        return c + d * (r / MathF.Sqrt(l2));
    }

    /// <summary>
    /// Compares squared distances, so no root is needed; exact touching counts as overlap. The box
    /// case needs ToLocal to preserve lengths, because the local distance is compared with a world
    /// radius.
    /// </summary>
    public static bool OverlapSphere(in WorldShape s, Vector3 c, float r)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                float rr = r + s.Radius;
                return Vector3.DistanceSquared(c, s.Center) <= rr * rr;
            }
            case ShapeKind.Capsule:
            {
                float rr = r + s.Radius;
                return Vector3.DistanceSquared(c, ClosestOnSegment(s.P0, s.P1, c)) <= rr * rr;
            }
            default:
            {
                var l = s.ToLocal(c);
                return Vector3.DistanceSquared(l, Vector3.Clamp(l, -s.HalfExtents, s.HalfExtents)) <= r * r;
            }
        }
    }

    /// <summary>Overlap of a shape with an oriented box (given as a box shape).</summary>
    public static bool OverlapBox(in WorldShape s, in WorldShape box)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return OverlapSphere(box, s.Center, s.Radius);
            // A capsule is every point within its radius of its segment, so the segment's distance
            // to the solid box decides.
            case ShapeKind.Capsule: return SegmentBoxSqrDistance(box, s.P0, s.P1, out _, out _) <= s.Radius * s.Radius;
            default: return BoxBox(s, box);
        }
    }

    /// <summary>Squared distance between a segment and a solid box, with the closest points (world space).</summary>
    public static float SegmentBoxSqrDistance(in WorldShape box, Vector3 p0, Vector3 p1, out Vector3 segPoint, out Vector3 boxPoint)
    {
        // Solves in box space, where the nearest box point is just a clamp, then takes both points
        // back to world space. The distance is measured locally, which again needs a transform
        // without scale.
        var a = box.ToLocal(p0);
        var d = box.DirToLocal(p1 - p0);
        float t = SegmentAabbClosestT(a, d, box.HalfExtents);
        var q = a + d * t;
        var c = Vector3.Clamp(q, -box.HalfExtents, box.HalfExtents);
        segPoint = box.ToWorld(q);
        boxPoint = box.ToWorld(c);
        return Vector3.DistanceSquared(q, c);
    }

    /// <summary>
    /// The parameter of the segment a + t·d (t in [0, 1]) nearest to the box [-h, h]. The squared
    /// distance is convex and quadratic between the points where a coordinate crosses a face, so
    /// minimising each piece exactly gives the exact answer.
    /// </summary>
    public static float SegmentAabbClosestT(Vector3 a, Vector3 d, Vector3 h)
    {
        // Room for the two ends plus at most two face crossings on each of three axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f; ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            // A coordinate that hardly changes crosses no face, and dividing by it would blow up.
            if (MathF.Abs(di) < 1e-12f) continue;
            float t1 = (h[i] - a[i]) / di, t2 = (-h[i] - a[i]) / di;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
            if (t2 > 0f && t2 < 1f) ts[n++] = t2;
        }
        // Insertion sort, so that neighbouring entries bound pieces on which no coordinate changes
        // side.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i]; int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        float best = float.PositiveInfinity, bestT = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            // The midpoint tells which faces the whole piece lies beyond; coordinates within the
            // box add nothing to the distance.
            float lo = ts[k], hi = ts[k + 1], mid = (lo + hi) * 0.5f;
            float qa = 0f, qb = 0f, qc = 0f;
            for (int i = 0; i < 3; i++)
            {
                float p = a[i] + mid * d[i], c0;
                if (p > h[i]) c0 = a[i] - h[i];
                else if (p < -h[i]) c0 = a[i] + h[i];
                else continue;
                qa += d[i] * d[i]; qb += 2f * c0 * d[i]; qc += c0 * c0;
            }
            // The vertex of qa·t² + qb·t + qc, kept within the piece. With a.X = -3, d.X = 4, h.X
            // = 1 and the rest zero, the first piece is [0, 0.5]: qa = 16, qb = -16, qc = 4, so t
            // = 0.5 and the distance is 0.
            float t = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), lo, hi) : lo;
            float f = (qa * t + qb) * t + qc;
            // The strict comparison keeps the earliest piece on a tie, so a segment running
            // through the box reports where it enters.
            if (f < best) { best = f; bestT = t; }
        }
        return bestT;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        return BoxBoxCore(a, b, r, ar);
    }

    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    /// <summary>
    /// Projects both boxes on 15 candidate axes: three face normals of each and nine cross products
    /// of their edges. One axis with a gap proves them apart; r holds b's axes expressed in a's
    /// frame.
    /// </summary>
    private static bool BoxBoxCore(in WorldShape a, in WorldShape b, Span<float> r, Span<float> ar)
    {
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, Axis(b, j));
                r[i * 3 + j] = v;
                // For nearly parallel edges the cross product is almost zero and both sides of its
                // test vanish; eps keeps rounding from reporting a false gap there.
                ar[i * 3 + j] = MathF.Abs(v) + eps;
            }
        }
        var tw = b.Center - a.Center;
        // The offset between centres in a's frame, to match r.
        Span<float> t = [Vector3.Dot(tw, a.AxisX), Vector3.Dot(tw, a.AxisY), Vector3.Dot(tw, a.AxisZ)];
        var ea = a.HalfExtents; var eb = b.HalfExtents;
        float ra, rb;
        for (int i = 0; i < 3; i++)
        {
            ra = ea[i];
            rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            rb = eb[j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + rb) return false;
        }
        // Axes a[i] × b[j]. They are not normalised, which does no harm because the distance and
        // both radii carry the same factor.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    // ---- rays ----

    /// <summary>Ray against an axis-aligned box; a ray starting inside hits at 0.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDist, out float t)
    {
        // Entry starts at 0 and exit at maxDist, so the interval is already cut to the allowed
        // stretch of ray. The direction need not be unit length here; t is then in multiples of
        // it.
        float tEnter = 0f, tExit = maxDist;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i], oi = o[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to this pair of faces can only hit if it already runs between
                // them.
                if (oi < min[i] || oi > max[i]) { t = 0f; return false; }
                continue;
            }
            float inv = 1f / di;
            float t1 = (min[i] - oi) * inv, t2 = (max[i] - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) { t = 0f; return false; }
        }
        t = tEnter;
        return true;
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0 for the nearer root. From (0,0,-5) along +z at a unit sphere on the
    /// origin, b = -5, cc = 24 and disc = 1, so t = 5 - 1 = 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDist, out float t)
    {
        t = 0f;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, d);
        // Outside and moving away from the centre, so there is nothing to meet.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return t <= maxDist;
    }

    /// <summary>Ray against the box [-h, h] in its own space; the entering face's normal comes back.</summary>
    public static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 h, float maxDist, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        // Entry starts at minus infinity, unlike in RayAabb, so a box behind the ray shows up as a
        // negative tEnter and is refused below.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i], oi = o[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > h[i]) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-h[i] - oi) * inv, t2 = (h[i] - oi) * inv;
            float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
            // The face crossed last is the one really entered, so its axis gives the normal,
            // pointing against the ray. From x = -5 along +x with h.X = 1, near = 4 and the normal
            // is (-1, 0, 0).
            if (near > tEnter) { tEnter = near; axis = i; sign = di > 0f ? -1f : 1f; }
            if (far < tExit) tExit = far;
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || tEnter < 0f || tEnter > maxDist) return false;
        t = tEnter;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>
    /// Intersects the endless cylinder around the segment first, then falls back to an end sphere
    /// if that hit lies past an end. A segment of almost no length is just a sphere.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 dir, Vector3 p0, Vector3 p1, float r, float maxDist, out float t)
    {
        t = 0f;
        var d = p1 - p0;
        var m = o - p0;
        float dd = Vector3.Dot(d, d);
        if (dd < 1e-12f) return RaySphere(o, dir, p0, r, maxDist, out t);
        if (Vector3.DistanceSquared(o, ClosestOnSegment(p0, p1, o)) <= r * r) return false; // starts inside
        float md = Vector3.Dot(m, d), nd = Vector3.Dot(dir, d), mn = Vector3.Dot(m, dir);
        float a = dd - nd * nd;
        // a is dd times the squared sine of the angle between ray and axis, so the limit scales
        // with dd to be independent of capsule length.
        if (a < 1e-9f * dd)
        {
            // along the axis: only the end spheres can be met first
            bool h0 = RaySphere(o, dir, p0, r, maxDist, out float t0);
            bool h1 = RaySphere(o, dir, p1, r, maxDist, out float t1);
            if (!h0 && !h1) return false;
            t = h0 && h1 ? MathF.Min(t0, t1) : h0 ? t0 : t1;
            return true;
        }
        // The cylinder's quadratic a·t² + 2b·t + c, multiplied by dd to avoid normalising the
        // axis. For p0 = (0,0,0), p1 = (0,2,0), r = 0.5 and a ray from (-5,1,0) along +x, a = 4, b
        // = -20, c = 99 and disc = 4, so tc = 18 / 4 = 4.5.
        float k = Vector3.Dot(m, m) - r * r;
        float c = dd * k - md * md;
        float b = dd * mn - nd * md;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        float tc = (-b - MathF.Sqrt(disc)) / a;
        // Position of the hit along the axis, also scaled by dd: 0 is at p0 and dd at p1.
        float s = md + tc * nd;
        if (s < 0f) return RaySphere(o, dir, p0, r, maxDist, out t);
        if (s > dd) return RaySphere(o, dir, p1, r, maxDist, out t);
        if (tc < 0f) return false;
        t = tc;
        return t <= maxDist;
    }

    /// <summary>Ray against a shape: distance and outward normal of the first contact.</summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 normal)
    {
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(o, d, s.Center, s.Radius, maxDist, out t)) return false;
                normal = SafeNormal(o + d * t - s.Center, -d);
                return true;
            case ShapeKind.Capsule:
                if (!RayCapsule(o, d, s.P0, s.P1, s.Radius, maxDist, out t)) return false;
                var p = o + d * t;
                normal = SafeNormal(p - ClosestOnSegment(s.P0, s.P1, p), -d);
                return true;
            default:
                // The distance found locally is used unchanged in world space, so DirToLocal must
                // keep lengths; only the normal needs turning back.
                if (!RayBoxLocal(s.ToLocal(o), s.DirToLocal(d), s.HalfExtents, maxDist, out t, out var nl)) return false;
                normal = s.DirToWorld(nl);
                return true;
        }
    }

    /// <summary>
    /// A sphere of radius <paramref name="r"/> swept from <paramref name="o"/> along <paramref name="d"/>.
    /// A shape the sphere already overlaps at the start is not hit.
    /// </summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, float r, Vector3 d, float maxDist, out float t, out Vector3 point, out Vector3 normal)
    {
        point = default; normal = default; t = 0f;
        // Must come first: the grown-shape tests below are meant for a centre that starts outside
        // the grown shape.
        if (OverlapSphere(s, o, r)) return false;
        bool hit = s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(o, d, s.Center, s.Radius + r, maxDist, out t),
            ShapeKind.Capsule => RayCapsule(o, d, s.P0, s.P1, s.Radius + r, maxDist, out t),
            _ => RayRoundedBox(s.ToLocal(o), s.DirToLocal(d), s.HalfExtents, r, maxDist, out t),
        };
        if (!hit) return false;
        var c = o + d * t;
        // t is how far the centre travels. The contact lies on the real shape, not the grown one,
        // so it is the shape's point nearest to the stopped centre.
        point = ClosestPoint(s, c);
        normal = SafeNormal(c - point, -d);
        return true;
    }

    /// <summary>Ray against the box [-h, h] grown by a sphere of radius r (rounded edges and corners).</summary>
    private static bool RayRoundedBox(Vector3 o, Vector3 d, Vector3 h, float r, float maxDist, out float t)
    {
        var hr = h + new Vector3(r);
        // A centre near a corner can be inside the square-cornered grown box without touching the
        // rounded one. RayBoxLocal refuses starts inside, so the quick test is skipped then.
        bool startsInGrown = MathF.Abs(o.X) <= hr.X && MathF.Abs(o.Y) <= hr.Y && MathF.Abs(o.Z) <= hr.Z;
        if (!startsInGrown)
        {
            if (!RayBoxLocal(o, d, hr, maxDist, out t, out _)) return false;
            var p = o + d * t;
            int outside = 0;
            // Counts the axes on which the hit lies beyond the original box. With h = 1 and r =
            // 0.5, (-1.5, 0, 0) gives one, a flat face; (-1.5, 1.2, 0) gives two, where the square
            // grown box sticks out past the rounded edge.
            for (int i = 0; i < 3; i++)
                if (MathF.Abs(p[i]) > h[i] + 1e-5f) outside++;
            if (outside <= 1) return true; // face region: the grown box is exact there
        }
        // edge or corner region: the union of three face slabs and twelve edge capsules
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            // A copy of the box thickened along one axis only, which covers the flat faces on that
            // axis.
            var slab = h; slab[i] += r;
            if (RayBoxLocal(o, d, slab, maxDist, out float ts, out _) && ts < best) best = ts;
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            for (int sj = -1; sj <= 1; sj += 2)
                for (int sk = -1; sk <= 1; sk += 2)
                {
                    // The edge parallel to axis, at one of four sign pairs of the other two. The
                    // capsules' round ends also cover the corners.
                    var a = Vector3.Zero; a[axis] = -h[axis]; a[j] = sj * h[j]; a[k] = sk * h[k];
                    var b = a; b[axis] = h[axis];
                    if (RayCapsule(o, d, a, b, r, maxDist, out float tc) && tc < best) best = tc;
                }
        }
        t = best;
        return best <= maxDist;
    }

    /// <summary>
    /// Normalises v, or returns the fallback when v is too short to have a dependable direction, as
    /// when a cast of radius 0 stops exactly on the surface.
    /// </summary>
    public static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float l2 = v.LengthSquared();
        return l2 > 1e-18f ? v / MathF.Sqrt(l2) : fallback;
    }
}
