/*
 * Passes handlers to KEventHandler and keeps a list of those the entity must take off again. The
 * typed overloads only convert their Action, and the two Delegate overloads register it and then
 * call Record. OnDisable and OnDestroy each call UnregisterAutoEvents with their own enum value,
 * which removes the matching entries from the bus and the list. OnEnable here puts nothing back,
 * so a handler dropped on disable must be registered again.
 */
namespace Tarn;

// Registrations on the bus that the entity can drop by itself.
public partial class KObject
{
    /// <summary>Registers on the bus for this entity's scene object (shared by every component on it).</summary>
    public void RegisterEntityEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove)
    {
        // registered before being recorded: a refused handler must not leave a name to remove later
        KEventHandler.RegisterEvent(SceneObject, eventName, handler);
        Record(false, autoRemove, eventName, handler);
    }

    /// <summary>
    /// Registers under the name alone, with no scene object; the true given to Record makes the
    /// later removal use the same form.
    /// </summary>
    public void RegisterGlobalEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove)
    {
        KEventHandler.RegisterEvent(eventName, handler);
        Record(true, autoRemove, eventName, handler);
    }

    /// <summary>
    /// The cast selects the Delegate overload; without it the call would bind to this method again
    /// and recurse endlessly. The other typed overloads rely on the same cast.
    /// </summary>
    public void RegisterEntityEvent(string eventName, Action handler, eEntityEventAutoRemove autoRemove) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent(string eventName, Action handler, eEntityEventAutoRemove autoRemove) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1>(string eventName, Action<T1> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1>(string eventName, Action<T1> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2>(string eventName, Action<T1, T2> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2>(string eventName, Action<T1, T2> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler, eEntityEventAutoRemove autoRemove) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// Removes this entity's own handlers recorded with <paramref name="removeEvent"/>; other
    /// registrants under the same names keep theirs.
    /// </summary>
    public void UnregisterAutoEvents(eEntityEventAutoRemove removeEvent)
    {
        // The list is null until Record first adds an entry, and again after OnDestroy.
        if (_autoRemoveEventNames is null) return;
        foreach (var (isGlobal, autoRemove, eventName, handler) in _autoRemoveEventNames)
        {
            // With one Disable and one Destroy entry, a call for Disable removes the first and
            // leaves the second for OnDestroy.
            if (autoRemove != removeEvent) continue;
            if (isGlobal) KEventHandler.UnregisterEvent(eventName, handler);
            else KEventHandler.UnregisterEvent(SceneObject, eventName, handler);
        }
        // Entries are dropped only after the loop, because changing a List while foreach walks it
        // throws.
        _autoRemoveEventNames.RemoveAll(e => e.autoRemove == removeEvent);
    }

    /// <summary>
    /// Duplicates are not merged: registering one handler twice adds two entries, and each leads to
    /// its own unregister call.
    /// </summary>
    private void Record(bool isGlobal, eEntityEventAutoRemove autoRemove, string eventName, Delegate handler)
    {
        // A None registration leaves no entry, so UnregisterAutoEvents never touches it and the
        // caller has to unregister it.
        if (autoRemove == eEntityEventAutoRemove.None) return;
        (_autoRemoveEventNames ??= new()).Add((isGlobal, autoRemove, eventName, handler));
    }
}
