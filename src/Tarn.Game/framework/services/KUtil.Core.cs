using System.Globalization;
using System.Text.Json;

namespace Tarn;

/// <summary>The framework's static toolbox: ids, frame time, distances, bounds, transforms, parsing, JSON.</summary>
public static partial class KUtil
{
    private static long s_uniqueIndex = 1000;
    private static int s_uniqueIndex32 = 1000;

    private static readonly JsonSerializerOptions s_jsonOptions = new() { IncludeFields = true };

    // ---- ids (main thread only, not locked) ----

    public static long CreateUniqueId() => ++s_uniqueIndex;

    public static long CreateUniqueId(long startIndex) => startIndex + CreateUniqueId();

    public static int CreateUniqueId32() => ++s_uniqueIndex32;

    public static long SetUniqueIndex(long value) => s_uniqueIndex = value;

    // ---- frame time: character timings are authored at 30 frames per second ----

    public static float FrameToTime(int frame) => frame / 30f;

    public static float FrameToTime(int frame, float frameRate) => frame / frameRate;

    public static int TimeToFrame(float time) => (int)(time * 30f);

    public static int TimeToFrame(float time, float frameRate) => (int)(time * frameRate);

    // ---- distances ----

    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceXZSquare(a, b));

    public static float DistanceXZSquare(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static float Distance2d(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    // ---- bounds ----

    /// <summary>
    /// The box around every active renderer under <paramref name="model"/>. It starts as an empty
    /// box at the world origin, so the origin is always inside.
    /// </summary>
    public static Bounds FindBoundingBox(SceneObject model)
    {
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var r in model.GetComponentsInChildren<IBoundsProvider>())
        {
            if (!r.IsActiveAndEnabled) continue;
            box.Encapsulate(r.IsSkinned ? r.LocalBounds : r.WorldBounds);
        }
        return box;
    }

    public static Bounds TransformBounds(Transform tm, Bounds bounds)
    {
        var box = new Bounds(tm.TransformPoint(bounds.Center), Vector3.Zero);
        foreach (var c in GetCorners(bounds, true)) box.Encapsulate(tm.TransformPoint(c));
        return box;
    }

    public static Bounds InverseTransformBounds(Transform tm, Bounds bounds)
    {
        var box = new Bounds(tm.InverseTransformPoint(bounds.Center), Vector3.Zero);
        foreach (var c in GetCorners(bounds, true)) box.Encapsulate(tm.InverseTransformPoint(c));
        return box;
    }

    /// <summary>The eight corners, i (x) outermost, then j (y), then k (z), each from −1 to +1.</summary>
    public static List<Vector3> GetCorners(Bounds bounds, bool includePosition)
    {
        var origin = includePosition ? bounds.Center : Vector3.Zero;
        var e = bounds.Extents;
        var list = new List<Vector3>(8);
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
                for (int k = -1; k <= 1; k += 2)
                    list.Add(origin + e * new Vector3(i, j, k));
        return list;
    }

    /// <summary>A placeholder object for a debug outline; nothing draws it and it is not parented.</summary>
    public static SceneObject MakeBoundingBoxLine(Bounds bound, Transform? parentTM) => new("BoundingBox");

    public static SceneObject MakeBoundingBoxLine(SceneObject model) => MakeBoundingBoxLine(FindBoundingBox(model), null);

    // ---- transforms ----

    public static void ResetTransform(Transform tm, bool scale = true)
    {
        tm.LocalPosition = Vector3.Zero;
        tm.LocalRotation = Quaternion.Identity;
        if (scale) tm.LocalScale = Vector3.One;
    }

    public static void DestroyAllChildren(SceneObject parent, bool destroyImmediate = false) =>
        DestroyAllChildren(parent.Transform, destroyImmediate);

    /// <summary>
    /// Destroys every child, last first, and detaches them at once, so the parent is empty
    /// even while deferred destruction waits for the end of the frame.
    /// </summary>
    public static void DestroyAllChildren(Transform parent, bool destroyImmediate = false)
    {
        var children = parent.Children.ToArray();
        for (int i = children.Length - 1; i >= 0; i--)
        {
            if (destroyImmediate) EngineObject.DestroyImmediate(children[i].SceneObject);
            else EngineObject.Destroy(children[i].SceneObject);
        }
        foreach (var child in children)
            if (child.Exists() && child.Parent == parent) child.SetParent(null, true);
    }

    // ---- parsing and JSON ----

    /// <summary>Reads "x y z"; a part that does not read gives 0; fewer than three parts leaves <paramref name="v"/>.</summary>
    public static bool TryParse(string str, ref Vector3 v, char sp = ' ')
    {
        var parts = str.Split(sp);
        if (parts.Length < 3) return false;
        v.X = ReadFloat(parts[0]);
        v.Y = ReadFloat(parts[1]);
        v.Z = ReadFloat(parts[2]);
        return true;
    }

    private static float ReadFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;

    /// <summary>Public fields and properties of a plain record as JSON.</summary>
    public static string ToJson(object? obj) =>
        obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), s_jsonOptions);

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, s_jsonOptions);

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, s_jsonOptions);

    /// <summary>The desktop build has no page address, so no stage comes from one.</summary>
    public static int GetStageInUrl() => 0;
}
