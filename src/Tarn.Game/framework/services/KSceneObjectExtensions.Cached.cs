using System.Runtime.CompilerServices;
using Tarn.Engine.UI;

namespace Tarn;

// Cached lookups: an object's components are looked up once per kind and kept while the
// object lives; a cached component that has been destroyed is looked up again.
public static partial class KSceneObjectExtensions
{
    private enum LookupKind { Own, Owns, InactiveInParent, InParent, InParents }

    private static readonly ConditionalWeakTable<SceneObject, Dictionary<(Type, LookupKind), object?>> s_cache = new();

    /// <summary>True for nothing and for a destroyed object (call it as a static: the property of the same name wins otherwise).</summary>
    public static bool IsDestroyed(this EngineObject? obj) => !obj.Exists();

    /// <summary>The text of the object's label or input field, or the empty text.</summary>
    public static string GetTextValue(this SceneObject obj)
    {
        if (obj.GetComponent<InputField>() is { } field) return field.Text;
        if (obj.GetComponent<Text>() is { } text) return text.Value;
        return "";
    }

    public static T? GetCachedComponent<T>(this SceneObject obj) where T : Component =>
        Single(obj, LookupKind.Own, static o => o.GetComponent<T>());

    /// <summary>The object's components of that kind as first found; destroyed ones are left out, later ones are not seen.</summary>
    public static T[] GetCachedComponents<T>(this SceneObject obj) where T : Component =>
        Many(obj, LookupKind.Owns, static o => o.GetComponents<T>());

    public static T? GetCachedInactiveComponentInParent<T>(this SceneObject obj) where T : Component =>
        Single(obj, LookupKind.InactiveInParent, static o => o.GetComponentInParent<T>(includeInactive: true));

    /// <summary>The nearest active one of the object and its ancestors.</summary>
    public static T? GetCachedParentComponent<T>(this SceneObject obj) where T : Component =>
        Single(obj, LookupKind.InParent, static o => o.GetComponentInParent<T>());

    /// <summary>Those of the object and of every ancestor, nearest first.</summary>
    public static T[] GetCachedParentComponents<T>(this SceneObject obj) where T : Component =>
        Many(obj, LookupKind.InParents, static o =>
        {
            var list = new List<T>();
            for (var tm = o.Transform; tm is not null; tm = tm.Parent) list.AddRange(tm.SceneObject.GetComponents<T>());
            return list.ToArray();
        });

    private static T? Single<T>(SceneObject obj, LookupKind kind, Func<SceneObject, T?> find) where T : Component
    {
        var map = s_cache.GetOrCreateValue(obj);
        if (map.TryGetValue((typeof(T), kind), out var cached) && cached is T c && c.Exists()) return c;
        var found = find(obj);
        if (found is null) map.Remove((typeof(T), kind));
        else map[(typeof(T), kind)] = found;
        return found;
    }

    private static T[] Many<T>(SceneObject obj, LookupKind kind, Func<SceneObject, T[]> find) where T : Component
    {
        var map = s_cache.GetOrCreateValue(obj);
        if (map.TryGetValue((typeof(T), kind), out var cached) && cached is T[] array)
        {
            if (Array.TrueForAll(array, static c => c.Exists())) return array;
            array = Array.FindAll(array, static c => c.Exists());
            map[(typeof(T), kind)] = array;
            return array;
        }
        var found = find(obj);
        map[(typeof(T), kind)] = found;
        return found;
    }
}
