/*
 * Answers overlap, ray and sphere-sweep queries in two stages: the broad phase lists the slots
 * whose boxes may match, then Geometry tests the exact shapes. The core methods check their input,
 * call Sync so that moved colliders have current shapes and boxes, fill _scratch and filter it
 * through Accepts; the array, Ray and yes-or-no overloads forward to them. The scratch lists
 * belong to the world and are reused from call to call, so one query has to finish before the next
 * begins on the same world.
 */
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Physics;

// The queries. Each takes a layer mask (all layers by default) and a trigger choice (UseGlobal by
// default, which reports triggers unless QueriesHitTriggers is turned off). The list and array
// overloads allocate nothing once the caller's buffers are big enough.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Broad-phase candidates as slots, that is, indexes into _colliders. They hold only within one
    /// query, because Register and Unregister renumber the slots.
    /// </summary>
    private readonly List<int> _scratch = new();
    /// <summary>
    /// Runs parallel to _scratch: _entry[k] is the distance at which the ray enters the box of slot
    /// _scratch[k]. Both lists must be cleared together or the indexes drift apart.
    /// </summary>
    private readonly List<float> _entry = new();
    /// <summary>
    /// Takes the full sorted hit list for RaycastNonAlloc before it is cut to the caller's array,
    /// and is emptied afterwards so it keeps no colliders alive.
    /// </summary>
    private readonly List<RaycastHit> _hitScratch = new();

    /// <summary>
    /// Equal distances fall back to the slot, which follows creation order because Register inserts
    /// by InstanceId. List.Sort is not stable, so without this ties could come out in any order.
    /// Hits at 2 (slot 5), 2 (slot 1) and 1 (slot 9) sort to slots 9, 1, 5.
    /// </summary>
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.Slot.CompareTo(b.Collider!.Slot);
    };

    // ---- overlap sphere ----

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Cleared before the checks, so a rejected call leaves an empty list and not the previous
        // answer. A radius of zero passes and tests a single point.
        results.Clear();
        if (!float.IsFinite(radius) || radius < 0f || !Finite(center)) return 0;
        // Has to come before the broad-phase query, which would otherwise search the boxes of
        // moved colliders at their old places.
        Sync();
        _scratch.Clear();
        // The cube around the sphere lets in too much: with radius 1 its corners lie about 1.73
        // from the centre. Geometry.OverlapSphere removes those extras below.
        _broad.Query(center - new Vector3(radius), center + new Vector3(radius), _scratch);
        bool hitTriggers = HitTriggers(triggers);
        // Results keep the order of _scratch, so reporting in creation order depends on the broad
        // phase listing slots in ascending order.
        foreach (int i in _scratch)
        {
            var c = _colliders[i];
            if (Accepts(c, layerMask, hitTriggers) && Geometry.OverlapSphere(c.Shape, center, radius)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// Allocates a list and an array on each call; the list overload suits code that runs every
    /// frame.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> from the start; returns how many were written (at most its length).</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CopyOut(OverlapSphere(center, radius, _colliderScratch, layerMask, triggers), results);

    // ---- overlap box ----

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!MakeBox(center, halfExtents, orientation, out var box)) return 0;
        Sync();
        // The broad phase knows only axis-aligned boxes, so a turned box is searched by its
        // enclosing one: half extents of 1 turned 45 degrees about Y reach about 1.41 along X and
        // Z.
        box.GetAabb(out var min, out var max);
        _scratch.Clear();
        _broad.Query(min, max, _scratch);
        bool hitTriggers = HitTriggers(triggers);
        foreach (int i in _scratch)
        {
            var c = _colliders[i];
            if (Accepts(c, layerMask, hitTriggers) && Geometry.OverlapBox(c.Shape, box)) results.Add(c);
        }
        return results.Count;
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapBox(center, halfExtents, orientation, list, layerMask, triggers);
        return list.ToArray();
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CopyOut(OverlapBox(center, halfExtents, orientation, _colliderScratch, layerMask, triggers), results);

    /// <summary>
    /// Shared by the two NonAlloc overlaps and CheckSphere; each empties it when done so that it
    /// holds no references to colliders between calls.
    /// </summary>
    private readonly List<Collider> _colliderScratch = new();

    /// <summary>
    /// Expects the query to have just filled _colliderScratch, which holds because the query is the
    /// first argument and runs before the copy. With 5 found and room for 3, the first 3 are
    /// written and 3 is returned; array entries past the count keep their old contents.
    /// </summary>
    private int CopyOut(int n, Collider[] results)
    {
        n = Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = _colliderScratch[i];
        _colliderScratch.Clear();
        return n;
    }

    /// <summary>
    /// Builds the query box, or returns false for input that can't form one. Half extents of zero
    /// are allowed and give a flat box or a point.
    /// </summary>
    private static bool MakeBox(Vector3 center, Vector3 half, Quaternion q, out WorldShape box)
    {
        box = default;
        if (!Finite(center) || !Finite(half) || half.X < 0f || half.Y < 0f || half.Z < 0f) return false;
        float l = q.Length();
        // Written as a negated comparison so that a NaN length fails too. An all-zero quaternion,
        // such as default(Quaternion), is rejected here because it can't be normalized.
        if (!(l > 1e-6f) || !float.IsFinite(l)) return false;
        q = Quaternion.Normalize(q);
        // Turning the unit axes by a normalized quaternion keeps them orthonormal, which
        // WorldShape's conversions by dot product rely on.
        box = WorldShape.Box(center, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q),
            Vector3.Transform(Vector3.UnitZ, q), half);
        return true;
    }

    // ---- ray casts ----

    /// <summary>The nearest hit along the ray; a collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        Sync();
        _scratch.Clear();
        _entry.Clear();
        _broad.QueryRay(origin, direction, maxDistance, _scratch, 0f, _entry);
        bool hitTriggers = HitTriggers(triggers);
        // Shrinks with each accepted hit and is passed back to Geometry.Raycast as the limit, so
        // later colliders are tested only over the distance that could still win.
        float best = maxDistance;
        bool found = false;
        int bestSlot = int.MaxValue;
        for (int k = 0; k < _scratch.Count; k++)
        {
            // A shape can't be hit before its box is entered, so once an entry lies beyond the
            // best hit the rest can't win. The comparison is strict because a box entered exactly
            // at best may still hold a tie with a lower slot: with best at 4, an entry at 4 is
            // tested and one at 4.2 ends the loop.
            if (found && _entry[k] > best) break; // boxes come nearest first
            int i = _scratch[k];
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            // On equal distance the lower slot wins, whichever box came first: slots 7 and 2 both
            // hit at 4 give slot 2.
            if (Geometry.Raycast(c.Shape, origin, direction, best, out float t, out var n) && (!found || t < best || (t == best && i < bestSlot)))
            {
                best = t; found = true; bestSlot = i;
                hit = new RaycastHit { Point = origin + direction * t, Normal = n, Distance = t, Collider = c };
            }
        }
        return found;
    }

    /// <summary>
    /// A Ray made from a zero direction keeps it at zero, which PrepareRay rejects, so such a ray
    /// reports no hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Does the same nearest-hit search as the full overload and only drops the details.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        Sync();
        _scratch.Clear();
        // Asks for no entry distances: with all hits wanted there is no early exit, so each
        // candidate is tested.
        _broad.QueryRay(origin, direction, maxDistance, _scratch);
        bool hitTriggers = HitTriggers(triggers);
        foreach (int i in _scratch)
        {
            var c = _colliders[i];
            if (Accepts(c, layerMask, hitTriggers) && Geometry.Raycast(c.Shape, origin, direction, maxDistance, out float t, out var n))
                results.Add(new RaycastHit { Point = origin + direction * t, Normal = n, Distance = t, Collider = c });
        }
        // Box order is not hit order: a sphere whose box is entered at 1 may be met at 3, after
        // another collider hit at 2.
        if (results.Count > 1) results.Sort(s_byDistance);
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray.Origin, ray.Direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>
    /// Gathers and sorts all hits before cutting, so a short array gets the nearest ones: hits at
    /// 1, 4 and 9 with room for two give 1 and 4.
    /// </summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = Math.Min(RaycastAll(ray.Origin, ray.Direction, _hitScratch, maxDistance, layerMask, triggers), results.Length);
        for (int i = 0; i < n; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return n;
    }

    // ---- sphere cast ----

    /// <summary>
    /// Sweeps a sphere and reports the first collider it touches: Distance is how far the centre
    /// travelled, Point the contact on the collider. Colliders the sphere overlaps at the start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius < 0f || !PrepareRay(origin, ref direction, maxDistance)) return false;
        Sync();
        _scratch.Clear();
        _entry.Clear();
        // boxes grown by the radius hold every place the centre can touch a collider from
        _broad.QueryRay(origin, direction, maxDistance, _scratch, radius, _entry);
        bool hitTriggers = HitTriggers(triggers);
        float best = maxDistance;
        bool found = false;
        int bestSlot = int.MaxValue;
        for (int k = 0; k < _scratch.Count; k++)
        {
            // The same early exit as in Raycast; the entries refer to the grown boxes, so they
            // compare directly with the centre's travel.
            if (found && _entry[k] > best) break;
            int i = _scratch[k];
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (Geometry.SphereCast(c.Shape, origin, radius, direction, best, out float t, out var p, out var n)
                && (!found || t < best || (t == best && i < bestSlot)))
            {
                best = t; found = true; bestSlot = i;
                // Point comes from Geometry because origin + direction * t would be the sphere's
                // centre. A sphere of radius 0.5 that travels 3 along X to a facing wall has
                // Distance 3 but touches at 3.5.
                hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
            }
        }
        return found;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>True when any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Collects all overlaps and doesn't stop at the first, so it costs as much as
        // OverlapSphere.
        bool any = OverlapSphere(center, radius, _colliderScratch, layerMask, triggers) > 0;
        _colliderScratch.Clear();
        return any;
    }

    /// <summary>
    /// Checks the ray and scales the caller's direction to unit length, so that t and maxDistance
    /// are world units: (0, 0, 5) with maxDistance 10 reaches 10 units, not 50. An infinite
    /// maxDistance is allowed; NaN and negative ones are not.
    /// </summary>
    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float l = direction.Length();
        if (!(l > 1e-12f)) return false;
        direction /= l;
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
