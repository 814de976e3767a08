using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using Tarn.Engine.Movement;

namespace Tarn.Engine.Physics;

/// <summary>
/// The world's colliders and character movers. Colliders register while enabled on an active
/// object; their world shapes are refreshed lazily: a transform that moves files its colliders, and the
/// next query refreshes just those. Each physics step (after the components' physics steps) moves every mover, in
/// creation order. Queries report colliders in creation order; ray casts that return several
/// hits sort them by distance, ties in creation order.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    private readonly List<Collider> _colliders = new();
    private readonly List<CharacterMover> _movers = new();
    private readonly BroadPhase _broad = new();
    private readonly List<Collider> _pending = new();

    /// <summary>Gravity for controllers to use; the engine itself applies none.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>What <see cref="QueryTriggerInteraction.UseGlobal"/> means: report triggers (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    internal BroadPhase Broad => _broad;

    public IReadOnlyList<CharacterMover> Movers => _movers;

    internal void Register(Collider c)
    {
        if (c.Owner == this) return;
        c.Owner = this;
        int i = InsertSorted(_colliders, c);
        _broad.Insert(i);
        for (int k = i; k < _colliders.Count; k++) _colliders[k].Slot = k;
        c.Transform.AddCollider(c);
        c.ShapeDirty = true;
        Enqueue(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Owner != this) return;
        int i = c.Slot;
        _colliders.RemoveAt(i);
        _broad.Remove(i);
        for (int k = i; k < _colliders.Count; k++) _colliders[k].Slot = k;
        c.Owner = null;
        c.Slot = -1;
        c.Transform.RemoveCollider(c);
        if (c.Pending)
        {
            c.Pending = false;
            _pending.Remove(c);
        }
    }

    internal void AddMover(CharacterMover m)
    {
        if (!_movers.Contains(m)) InsertSorted(_movers, m);
    }

    internal void RemoveMover(CharacterMover m) => _movers.Remove(m);

    private static int InsertSorted<T>(List<T> list, T item) where T : EngineObject
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].InstanceId < item.InstanceId) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, item);
        return lo;
    }

    /// <summary>Files a collider whose placement or shape changed; the next query refreshes it.</summary>
    internal void Enqueue(Collider c)
    {
        if (c.Pending) return;
        c.Pending = true;
        _pending.Add(c);
    }

    /// <summary>Brings the changed shapes up to date: only those whose transform or settings changed since the last call.</summary>
    internal void Sync()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.Pending = false;
            if (c.Owner == this) RefreshSlot(c.Slot);
        }
        _pending.Clear();
    }

    internal void Refresh(Collider c)
    {
        if (c.Owner == this) RefreshSlot(c.Slot);
    }

    private void RefreshSlot(int i)
    {
        var c = _colliders[i];
        var m = c.Transform.LocalToWorld;
        if (!c.ShapeDirty && m == c.CachedMatrix) return;
        c.CachedMatrix = m;
        c.ShapeDirty = false;
        c.ShapeValid = c.Build(m, out c.Shape);
        if (c.ShapeValid)
        {
            c.Shape.GetAabb(out c.AabbMin, out c.AabbMax);
            _broad.Set(i, c.AabbMin, c.AabbMax);
        }
        else
        {
            _broad.SetEmpty(i);
            c.WarnOnce();
        }
    }

    /// <summary>After a mover moved, its colliders are up to date for the next mover's queries.</summary>
    internal void AfterMove() => Sync();

    public override void PhysicsStep(float fixedDeltaTime)
    {
        Sync();
        // a mover enabled during this walk moves from the next step on
        int n = _movers.Count;
        for (int i = 0; i < n && i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (!m.IsActiveAndEnabled) continue;
            try { m.Move(this, fixedDeltaTime); }
            catch (Exception ex) { Log.Error($"CharacterMover on '{m.Name}' failed to move: {ex}"); }
        }
    }

    internal Collider ColliderAt(int slot) => _colliders[slot];

    private bool Accepts(Collider c, int mask, bool triggers) =>
        c.ShapeValid && (mask & (1 << c.SceneObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    private bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Solid colliders whose boxes touch [min, max], excluding those in the subtree of <paramref name="ignore"/>;
    /// used by the movers, which then test the exact shapes themselves.
    /// </summary>
    internal void GatherSolid(Vector3 min, Vector3 max, Transform ignore, int mask, List<int> into)
    {
        into.Clear();
        Sync();
        _broad.Query(min, max, into);
        int w = 0;
        for (int k = 0; k < into.Count; k++)
        {
            var c = _colliders[into[k]];
            if (c.IsTrigger || !c.ShapeValid || c.Transform.IsChildOf(ignore)) continue;
            if ((mask & (1 << c.SceneObject.Layer)) == 0) continue;
            into[w++] = into[k];
        }
        into.RemoveRange(w, into.Count - w);
    }
}
