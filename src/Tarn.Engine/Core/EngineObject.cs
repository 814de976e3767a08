using System.Diagnostics.CodeAnalysis;

namespace Tarn.Engine.Core;

/// <summary>Base of everything that lives in the scene graph: scene objects and components.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>A process-unique number, handy for logs and stable ordering.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>True once the engine has actually destroyed the object (end of frame, or immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{GetType().Name}({Name})";

    /// <summary>Destroys a scene object or component at the end of the current frame, or after a delay in engine seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        var world = WorldOf(obj);
        if (world is null) { DestroyImmediate(obj); return; }
        world.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once: callbacks run now and the object is gone when the call returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so: World.DestroyObjectNow(so); break;
            case Transform t: World.DestroyObjectNow(t.SceneObject); break;
            case Component c: World.DestroyComponentNow(c); break;
        }
    }

    private static World? WorldOf(EngineObject obj) => obj switch
    {
        SceneObject so => so.World,
        Component c => c.SceneObject.World,
        _ => null,
    };

    /// <summary>Clones a template or a live object into the current world (see <see cref="Cloner"/>).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Cloner.Instantiate(original, World.Require(), parent, null, null);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(original, World.Require(), parent, position, rotation);

    /// <summary>Clones the component's whole object and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = Cloner.Instantiate(original.SceneObject, World.Require(), parent, null, null, out var map);
        _ = clone;
        return (T)map[original];
    }
}

public static class EngineObjectExtensions
{
    /// <summary>The one idiom for "still exists": not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
