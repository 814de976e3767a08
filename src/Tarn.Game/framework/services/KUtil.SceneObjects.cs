using System.Reflection;
using System.Runtime.CompilerServices;
using Tarn.Engine.Animation;
using Tarn.Engine.Effects;
using Tarn.Engine.Physics;
using Tarn.Engine.UI;

namespace Tarn;

// Creating, parenting, searching and copying scene objects; layers; screen ray casts; particles and animation.
public static partial class KUtil
{
    private static readonly ConditionalWeakTable<SceneObject, Camera> s_cameras = new();
    private static readonly Plane s_groundPlane = new(Vector3.UnitY, 0f);

    public static SceneObject CreateSceneObject(string name, Transform? parent = null) => new(name, parent);

    /// <summary>Parents <paramref name="child"/>, keeping its local placement unless <paramref name="worldPositionStays"/>.</summary>
    public static void SetParent(Transform child, Transform? parent, bool worldPositionStays = false) =>
        child.SetParent(parent, worldPositionStays);

    /// <summary>The first transform named <paramref name="name"/> in the hierarchy (the root itself included), depth first.</summary>
    public static Transform? FindTransform(Transform root, string name)
    {
        if (root.SceneObject.Name == name) return root;
        foreach (var child in root.Children)
            if (FindTransform(child, name) is { } found) return found;
        return null;
    }

    /// <summary>Every transform named <paramref name="name"/> in the hierarchy, depth first.</summary>
    public static List<Transform> CollectTransforms(Transform root, string name, List<Transform>? results = null)
    {
        results ??= new List<Transform>();
        if (root.SceneObject.Name == name) results.Add(root);
        foreach (var child in root.Children) CollectTransforms(child, name, results);
        return results;
    }

    public static T? FindTransformComponent<T>(Transform root, string name) where T : class =>
        FindTransform(root, name)?.SceneObject.GetComponent<T>();

    /// <summary>The <typeparamref name="T"/> of every object named <paramref name="name"/> in the hierarchy.</summary>
    public static List<T> CollectTransformComponent<T>(Transform root, string name) where T : class
    {
        var list = new List<T>();
        foreach (var tm in CollectTransforms(root, name))
            if (tm.SceneObject.GetComponent<T>() is { } c) list.Add(c);
        return list;
    }

    public static Component? GetComponentForType(SceneObject obj, Type type) => obj.GetComponent(type);

    /// <summary>
    /// Adds to <paramref name="target"/> a component of each kind on <paramref name="source"/>
    /// (transforms aside) with its public and [Serialized] fields copied; references are shared, not cloned.
    /// </summary>
    public static void CopyAllComponents(SceneObject source, SceneObject target)
    {
        foreach (var c in source.Components)
        {
            if (c is Transform or RectTransform) continue;
            var copy = target.AddComponent(c.GetType());
            for (var t = c.GetType(); t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || !(f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))) continue;
                    f.SetValue(copy, f.GetValue(c));
                }
            }
            if (c is Behaviour b && copy is Behaviour bc) bc.Enabled = b.Enabled;
        }
    }

    /// <summary>
    /// The camera for an object: its own or a parent's, else the main camera, else any; cached
    /// per object while it lasts. Nothing, with an error line, when the scene has none.
    /// </summary>
    public static Camera? FindCamera(SceneObject? obj = null)
    {
        if (obj is not null && s_cameras.TryGetValue(obj, out var cached) && cached.Exists()) return cached;
        var camera = obj?.GetComponentInParent<Camera>() ?? Camera.Main ?? World.Current?.FindFirst<Camera>();
        if (camera is null)
        {
            KLogger.WriteError("No camera exists with the CameraMonitor component. Has this component been added to a camera?");
            return null;
        }
        if (obj is not null) s_cameras.AddOrUpdate(obj, camera);
        return camera;
    }

    /// <summary>Puts the object and all its descendants on the layer.</summary>
    public static void MoveToLayer(Transform root, int layer)
    {
        root.SceneObject.Layer = layer;
        foreach (var child in root.Children) MoveToLayer(child, layer);
    }

    public static void SetLayer(SceneObject obj, int layer, bool includeChildren = true)
    {
        if (includeChildren) MoveToLayer(obj.Transform, layer);
        else obj.Layer = layer;
    }

    public static void SetLayer(SceneObject obj, string layerName, bool includeChildren = true) =>
        SetLayer(obj, Layers.NameToLayer(layerName), includeChildren);

    public static bool InLayerMask(int layer, int layerMask) => Layers.InMask(layer, layerMask);

    /// <summary>
    /// Nothing to do here: materials carry no shader reference that loading could break, so
    /// there is nothing to re-bind. Gives the number of renderers looked at.
    /// </summary>
    public static int Reset_shaders(SceneObject obj) => obj.GetComponentsInChildren<MeshRenderer>(true).Length;

    public static bool RaycastScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers) =>
        Physics.Raycast(camera.ScreenToWorldRay(screenPoint), out hit, maxDistance, layerMask);

    /// <summary>Every hit under the screen point, in the engine's order.</summary>
    public static RaycastHit[] RaycastAllScreen(Camera camera, Vector2 screenPoint,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers) =>
        Physics.RaycastAll(camera.ScreenToWorldRay(screenPoint), maxDistance, layerMask);

    /// <summary>Every hit under the screen point, nearest first.</summary>
    public static RaycastHit[] RaycastScreenAll(Camera camera, Vector2 screenPoint,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers)
    {
        var hits = RaycastAllScreen(camera, screenPoint, maxDistance, layerMask);
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>Where the ray under the screen point meets the ground plane (y 0); false when it runs parallel or away.</summary>
    public static bool RaycastGround(Camera camera, Vector2 screenPoint, out Vector3 point)
    {
        var ray = camera.ScreenToWorldRay(screenPoint);
        point = Vector3.Zero;
        float denom = Vector3.Dot(s_groundPlane.Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float distance = -(Vector3.Dot(s_groundPlane.Normal, ray.Origin) + s_groundPlane.D) / denom;
        if (distance < 0f) return false;
        point = ray.GetPoint(distance);
        return true;
    }

    /// <summary>Plays, or stops and clears, every particle system in the hierarchy.</summary>
    public static void SetParticlesActive(SceneObject obj, bool active)
    {
        foreach (var ps in obj.GetComponentsInChildren<ParticleSystem>(true))
        {
            if (active) ps.Play(false);
            else ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        }
    }

    public static void SetAnimationTime(Animator animator, string stateName, float normalizedTime) =>
        animator.Play(stateName, normalizedTime);

    public static string GetCurrentAnimationName(Animator animator) => animator.GetCurrentStateInfo().Name;

    /// <summary>The current clip's length in seconds.</summary>
    public static float GetAnimationDuration(Animator animator) => animator.GetCurrentStateInfo().Length;

    /// <summary>Seconds into the current clip.</summary>
    public static float GetAnimationTime(Animator animator)
    {
        var info = animator.GetCurrentStateInfo();
        return info.NormalizedTime * info.Length;
    }

    public static float GetAnimationNormalTime(Animator animator) => animator.GetCurrentStateInfo().NormalizedTime;
}
