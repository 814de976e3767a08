/*
 * Moves components and scene objects through create, enable, disable and destroy. A change of an
 * object's active state first updates the cached flags of the subtree, then runs the component
 * steps; each step sets its state flag before the callback, and a throwing callback is reported
 * without stopping the rest. Enabled components enter the per-callback lists, and CompactLists
 * later drops those that were disabled or destroyed. Destroy requests wait in queues until
 * ProcessDestruction, which tears down whole subtrees or single components.
 */
namespace Tarn.Engine.Core;

// Activation, enabling and destruction: the engine's bookkeeping happens before each callback.
public sealed partial class World
{
    private readonly List<Component> _startList = new();
    private readonly List<Component> _physicsList = new();
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _guiList = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, float Due)> _delayedDestroys = new();
    private bool _listsDirty;

    /// <summary>Runs the created step (first time) and the enabled step of a component on an active object.</summary>
    internal void ActivateComponent(Component c)
    {
        if (!c.Created)
        {
            // Set before the call, so a nested activation or a throw in OnCreate cannot make the
            // step run again.
            c.Created = true;
            try { c.OnCreate(); }
            catch (Exception ex) { ReportFailure(ex, c, "create"); }
        }
        // OnCreate may have destroyed the component or deactivated its object, so both are checked
        // only now.
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.SelfEnabled && !c.EnabledInEffect) EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        // Set first: if OnEnable turns the behaviour off, OnBehaviourEnabledChanged finds this
        // flag set and runs the disable step.
        c.EnabledInEffect = true;
        // A disabled component keeps its list entries until CompactLists, so switching off and on
        // before then must not add it twice.
        if (!c.Listed)
        {
            c.Listed = true;
            var m = c.Callbacks;
            if ((m & CallbackMask.PhysicsStep) != 0) _physicsList.Add(c);
            if ((m & CallbackMask.Update) != 0) _updateList.Add(c);
            if ((m & CallbackMask.LateUpdate) != 0) _lateList.Add(c);
            if ((m & CallbackMask.Gui) != 0) _guiList.Add(c);
        }
        // Disabling clears neither flag, so a component enabled several times is queued for its
        // start once.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startList.Add(c);
        }
        try { c.OnEnable(); }
        catch (Exception ex) { ReportFailure(ex, c, "enable"); }
    }

    private void DisableComponent(Component c, bool stopRoutines)
    {
        c.EnabledInEffect = false;
        _listsDirty = true;
        // Switching off a behaviour leaves its routines running; deactivating or destroying its
        // object stops them, before OnDisable runs.
        if (stopRoutines) Routines.StopAll(c);
        try { c.OnDisable(); }
        catch (Exception ex) { ReportFailure(ex, c, "disable"); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Created || b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.EnabledInEffect) EnableComponent(b);
        else if (!b.Enabled && b.EnabledInEffect) DisableComponent(b, stopRoutines: false);
    }

    /// <summary>Called after an active flag or a parent changed; runs enable or disable steps for the subtree.</summary>
    internal void OnHierarchyActivityMayChange(SceneObject so, bool wasActive)
    {
        var parent = so.Transform.Parent;
        bool parentActive = parent is null || parent.SceneObject.ActiveInHierarchyCached;
        bool now = parentActive && so.ActiveSelf && !so.IsDestroyed;
        if (now == so.ActiveInHierarchyCached) return;
        var changed = new List<SceneObject>();
        // The flags of the subtree change before the first callback, so callbacks see the final
        // state; the list holds parents before children.
        SetHierarchyFlag(so, parentActive, changed);
        if (now)
        {
            foreach (var o in changed)
            {
                // A copy, since callbacks may add or remove components while this loop runs.
                var comps = o.ComponentList.ToArray();
                foreach (var c in comps)
                {
                    // An earlier callback may have deactivated this object again; its remaining
                    // components must then stay off.
                    if (!o.ActiveInHierarchy) break;
                    if (!c.IsDestroyed) ActivateComponent(c);
                }
            }
        }
        else
        {
            foreach (var o in changed)
                foreach (var c in o.ComponentList.ToArray())
                    if (c.EnabledInEffect) DisableComponent(c, stopRoutines: true);
        }
    }

    private static void SetHierarchyFlag(SceneObject so, bool parentActive, List<SceneObject> changed)
    {
        // A child that is off by its own flag ends the recursion: its value is false before and
        // after the parent changes.
        bool value = parentActive && so.ActiveSelf && !so.IsDestroyed;
        bool old = so.ActiveInHierarchyCached;
        if (value == old) return; // nothing below changes either
        so.ActiveInHierarchyCached = value;
        changed.Add(so);
        foreach (var c in so.Transform.Children)
            SetHierarchyFlag(c.SceneObject, value, changed);
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { _delayedDestroys.Add((obj, Clock.Time + delay)); return; }
        // Repeated requests for a scene object stop here; a component queued twice is caught by
        // the IsDestroyed test in DestroyComponentNow.
        if (obj is SceneObject so)
        {
            if (so.DestroyQueued) return;
            so.DestroyQueued = true;
        }
        _destroyQueue.Add(obj);
    }

    internal static void DestroyObjectNow(SceneObject so)
    {
        if (so.IsDestroyed) return;
        var world = so.World;
        var subtree = new List<SceneObject>();
        Collect(so, subtree);
        if (world is not null)
        {
            // Cleared throughout before the first OnDisable, and the disable pass ends before the
            // first OnDestroy, so no callback meets a half-deactivated subtree.
            foreach (var o in subtree) o.ActiveInHierarchyCached = false;
            foreach (var o in subtree)
                foreach (var c in o.ComponentList.ToArray())
                    if (c.EnabledInEffect) world.DisableComponent(c, stopRoutines: true);
            foreach (var o in subtree)
                foreach (var c in o.ComponentList.ToArray())
                {
                    if (c.IsDestroyed) continue;
                    bool created = c.Created;
                    // Marked before OnDestroy, so a nested destroy of the same component returns
                    // at once.
                    c.IsDestroyed = true;
                    world.Routines.StopAll(c);
                    if (created && c is not Transform)
                    {
                        try { c.OnDestroy(); }
                        catch (Exception ex) { ReportFailure(ex, c, "destroy"); }
                    }
                }
            world._listsDirty = true;
        }
        // Detached only after the callbacks, which can thus still reach the parent.
        var parent = so.Transform.Parent;
        if (parent is not null) parent.RemoveChildInternal(so.Transform);
        else world?.RemoveRoot(so);
        foreach (var o in subtree)
        {
            // Without a world no callbacks ran, and this loop alone marks the components.
            o.IsDestroyed = true;
            foreach (var c in o.ComponentList) c.IsDestroyed = true;
        }
    }

    private static void Collect(SceneObject so, List<SceneObject> into)
    {
        into.Add(so);
        foreach (var c in so.Transform.Children) Collect(c.SceneObject, into);
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        var so = c.SceneObject;
        var world = so.World;
        if (world is not null && c.EnabledInEffect) world.DisableComponent(c, stopRoutines: true);
        bool created = c.Created;
        c.IsDestroyed = true;
        world?.Routines.StopAll(c);
        if (world is not null && created)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { ReportFailure(ex, c, "destroy"); }
        }
        so.ComponentList.Remove(c);
        if (world is not null) world._listsDirty = true;
    }

    private void ProcessDestruction()
    {
        if (_delayedDestroys.Count > 0)
        {
            float now = Clock.Time;
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                var (obj, due) = _delayedDestroys[i];
                if (due > now + 1e-6f) continue;
                _delayedDestroys.RemoveAt(i--);
                QueueDestroy(obj, 0f);
            }
        }
        // destroy steps may queue more objects; they go in this same pass
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            // A transform is tested for before the general component case, because destroying it
            // means destroying its whole object.
            if (obj is SceneObject so) DestroyObjectNow(so);
            else if (obj is Transform t) DestroyObjectNow(t.SceneObject);
            else if (obj is Component c) DestroyComponentNow(c);
        }
        _destroyQueue.Clear();
    }

    private void CompactLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        Compact(_physicsList); Compact(_updateList); Compact(_lateList); Compact(_guiList);
        foreach (var l in new[] { _physicsList, _updateList, _lateList, _guiList })
            foreach (var c in l) c.Listed = true;
    }

    /// <summary>
    /// Moves kept entries forward in place, preserving their order: [A, B disabled, C] becomes [A,
    /// C] with w at 2, and the last slot is cut. Clearing Listed lets a later enable append the
    /// dropped component again.
    /// </summary>
    private static void Compact(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c.EnabledInEffect && !c.IsDestroyed) list[w++] = c;
            else c.Listed = false;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
