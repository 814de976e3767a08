/*
 * Copies an object tree into a world in two passes. CloneTree first builds the objects and bare
 * components and notes each original with its clone in a map; CopyFields then fills in the
 * settings, and CopyValue uses the map to re-point references and to copy shared or cyclic data
 * once. After that Instantiate links the clone to its parent, places it, registers it with the
 * world, calls OnCloned and lets activation run. Field plans and copiers are cached per type.
 */
using System.Collections;
using System.Reflection.Emit;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarn.Engine.Core;

/// <summary>
/// Deep-clones a template or a live object. Components are made anew and their settings copied:
/// public fields and fields marked [Serialized]; nested plain records are copied field by field,
/// arrays and lists element by element. A reference to an object or component inside the cloned
/// tree is re-pointed to its clone; references outside it, and shared assets, stay as they are.
/// Private runtime state, delegates and other collections are not copied.
/// </summary>
public static class Cloner
{
    /// <summary>
    /// Weak keys let a cached plan exist without keeping its type loaded.
    /// </summary>
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> s_plans = new();

    public static SceneObject Instantiate(SceneObject original, World world, Transform? parent,
        Vector3? position, Quaternion? rotation) =>
        Instantiate(original, world, parent, position, rotation, out _);

    public static SceneObject Instantiate(SceneObject original, World world, Transform? parent,
        Vector3? position, Quaternion? rotation, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"'{original.Name}' is destroyed and cannot be cloned.");
        // Attach gives the whole clone one world, so a parent from another would split the
        // hierarchy across two.
        if (parent is not null && parent.SceneObject.World != world)
            throw new ArgumentException("The parent of a clone must be a live object of the same world.");

        // Compares by identity, so two distinct records that are equal by value still get a clone
        // each.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneTree(original, null, map, pairs);

        // Waits until the whole tree exists: a component on the first child may refer to one on
        // the last, and its clone must already be in the map.
        foreach (var (from, to) in pairs) CopyFields(from, to, map);

        // bring the clone into the world: parent, placement, registration, then activation
        var rt = root.Transform;
        if (parent is not null)
        {
            // The link has two sides, the child's parent and the parent's child list, and both
            // must be set.
            rt.SetParentInternal(parent);
            parent.AddChildInternal(rt);
        }
        // Runs after parenting, so the pose is set with the parent in place. A part left null
        // keeps the local value copied from the original.
        if (position is not null || rotation is not null)
        {
            if (position is { } p) rt.Position = p;
            if (rotation is { } r) rt.Rotation = r;
        }
        Attach(root, world);
        if (parent is null) world.AddRoot(root);

        // Settings and world are in place by now, but activation has not run. A failing OnCloned
        // is reported and the remaining components still get their call.
        foreach (var (_, to) in pairs)
        {
            try { to.OnCloned(); }
            catch (Exception ex) { World.ReportFailure(ex, to, "clone"); }
        }
        world.OnHierarchyActivityMayChange(root, false);
        return root;
    }

    /// <summary>
    /// Clones one object and recurses into its children. The components it adds to pairs are
    /// constructed but hold no copied settings yet.
    /// </summary>
    private static SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var dst = SceneObject.CreateDetached(src.Name, parent);
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        var st = src.Transform;
        dst.Transform.SetLocalRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        map[src] = dst;
        map[st] = dst.Transform;
        foreach (var c in src.ComponentList)
        {
            // The new object already has its own Transform, which was posed and mapped above; a
            // second one must not be added.
            if (c is Transform || c.IsDestroyed) continue;
            // A non-public parameterless constructor will do. A type with none throws here, before
            // the clone has been linked to a parent or registered.
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} could not be constructed."));
            dst.AddComponentRaw(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in st.Children)
            CloneTree(child.SceneObject, dst.Transform, map, pairs);
        return dst;
    }

    private static void Attach(SceneObject so, World world)
    {
        // Set before RegisterObject, so the world receives an object that already points back to
        // it.
        so.World = world;
        world.RegisterObject(so);
        foreach (var c in so.Transform.Children) Attach(c.SceneObject, world);
    }

    private static readonly ConditionalWeakTable<Type, Action<object, object, Dictionary<object, object>>> s_copiers = new();

    /// <summary>
    /// The copier is built on the first clone of a component type and reused afterwards. It is
    /// keyed by the runtime type, so fields of derived classes are included.
    /// </summary>
    private static void CopyFields(object from, object to, Dictionary<object, object> map) =>
        s_copiers.GetValue(from.GetType(), static t => CompileCopier(t, Plan(t)))(from, to, map);

    // one emitted method per type: plain values are assigned directly, the rest goes through CopyValue
    private static Action<object, object, Dictionary<object, object>> CompileCopier(Type type, FieldInfo[] fields)
    {
        // Where code cannot be generated at run time, the same plan is carried out by reflection,
        // with each value going through CopyValue.
        if (!RuntimeFeature.IsDynamicCodeSupported)
            return (from, to, map) =>
            {
                foreach (var f in fields) f.SetValue(to, CopyValue(f.GetValue(from), map));
            };
        // Skipping visibility checks lets the emitted code reach private [Serialized] fields and
        // the private CopyValue.
        var dm = new DynamicMethod($"CopySettings_{type.Name}", null,
            [typeof(object), typeof(object), typeof(Dictionary<object, object>)], typeof(Cloner).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var copyValue = typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var f in fields)
        {
            // A readonly field keeps what the clone's constructor gave it.
            if (f.IsInitOnly) continue;
            // Stfld needs the target beneath the value, so the clone (argument 1) is pushed before
            // the original (argument 0) is read. For AudioSource.Loop the result amounts to
            // to.Loop = from.Loop.
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            if (!IsPlain(f.FieldType))
            {
                // CopyValue takes and returns object, so a struct is boxed for the call and
                // unboxed after it; a reference is cast back to the field's type.
                if (f.FieldType.IsValueType) il.Emit(OpCodes.Box, f.FieldType);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, copyValue);
                il.Emit(f.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object, Dictionary<object, object>>>();
    }

    /// <summary>
    /// Values that plain assignment copies in full: float, enums, Vector3, and string because it is
    /// immutable. A struct holding a reference does not qualify.
    /// </summary>
    private static bool IsPlain(Type t) =>
        t == typeof(string) || t.IsPrimitive || t.IsEnum || (t.IsValueType && !ContainsReferences(t));

    /// <summary>
    /// The runtime's check is generic and the type is known only at run time, hence the call by
    /// reflection.
    /// </summary>
    private static bool ContainsReferences(Type t) =>
        (bool)typeof(RuntimeHelpers)
            .GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(t).Invoke(null, null)!;

    private static FieldInfo[] Plan(Type t) => s_plans.GetValue(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Walks up the bases because reflection does not list a base class's private fields on the
        // derived type; this is how Behaviour's _enabled is found. Stopping at Component keeps
        // owner and lifecycle flags out of the copy.
        for (var cur = type; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.IsPublic) continue;
                // In AudioSource, for example, Clip and _volume count as settings, while _time and
                // _voice do not, so a clone starts with fresh playback state.
                bool setting = (f.IsPublic && f.GetCustomAttribute<RuntimeOnlyAttribute>() is null)
                               || f.GetCustomAttribute<SerializedAttribute>() is not null;
                if (!setting || f.IsLiteral) continue;
                // Skipped, so the clone does not call handlers registered on the original.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (IsUncopiedCollection(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// Catches dictionaries, sets and the like, which stay as the clone's constructor made them.
    /// Strings and engine objects are let through even if enumerable.
    /// </summary>
    private static bool IsUncopiedCollection(Type t) =>
        !t.IsArray && !IsList(t) && t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t);

    /// <summary>
    /// Matches List&lt;T&gt; itself, not classes derived from it.
    /// </summary>
    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // An object inside the cloned tree is in the map and yields its clone; one outside is
            // not, and the reference is kept.
            case EngineObject eo: return map.TryGetValue(eo, out var clone) ? clone : eo;
            case ISharedAsset: return value;
            case Delegate: return null;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Two fields sharing one list share one copy in the clone as well.
        if (map.TryGetValue(value, out var done)) return done;
        if (type.IsArray)
        {
            var src = (Array)value;
            var dst = Array.CreateInstance(type.GetElementType()!, src.Length);
            // Entered before the elements are copied, so an array that contains itself finds this
            // copy instead of recursing without end. Lists and records do the same.
            map[value] = dst;
            for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), map), i);
            return dst;
        }
        if (IsList(type))
        {
            var src = (IList)value;
            var dst = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = dst;
            foreach (var item in src) dst.Add(CopyValue(item, map));
            return dst;
        }
        // Other collections met inside a record, a list or an object-typed field are shared with
        // the original.
        if (typeof(IEnumerable).IsAssignableFrom(type)) return value;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is null) return value; // not a settings record: share it
        var copy = ctor.Invoke(null);
        map[value] = copy;
        CopyRecordFields(value, copy, map);
        return copy;
    }

    /// <summary>
    /// Kept apart from s_plans because the rules differ: a record's private fields are copied
    /// without needing [Serialized].
    /// </summary>
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> s_recordPlans = new();

    private static void CopyRecordFields(object from, object to, Dictionary<object, object> map)
    {
        var plan = s_recordPlans.GetValue(from.GetType(), static type =>
        {
            var list = new List<FieldInfo>();
            for (var cur = type; cur is not null && cur != typeof(object); cur = cur.BaseType)
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // records copy every field, including compiler backing fields of auto-properties
                    if (f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.GetCustomAttribute<RuntimeOnlyAttribute>() is not null) continue;
                    list.Add(f);
                }
            return list.ToArray();
        });
        // Each value goes back through CopyValue, so nested records are followed to any depth and
        // references to cloned objects are re-pointed there too.
        foreach (var f in plan) f.SetValue(to, CopyValue(f.GetValue(from), map));
    }
}
