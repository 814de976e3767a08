/*
 * Gives component code static access to the physics queries and settings of the current world.
 * Each member fetches the PhysicsWorld through W and forwards its arguments; no result or setting
 * is stored here. The overloads differ in how a ray is given and where results go: a returned
 * array, a caller's list or a caller's array. Leaving out the optional arguments means all layers,
 * unlimited distance and UseGlobal for triggers.
 */
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Physics;

/// <summary>The queries of the current world's <see cref="PhysicsWorld"/>, for component code.</summary>
public static class Physics
{
    /// <summary>
    /// As a constant it can serve as a default argument, which C# copies into the calling code when
    /// that is compiled.
    /// </summary>
    public const int AllLayers = Layers.AllLayers;

    /// <summary>
    /// Looked up on each use rather than cached, so calls follow a change of current world.
    /// Colliders register through the same GetOrAddSystem call on their own world, so either side
    /// may come first.
    /// </summary>
    private static PhysicsWorld W => World.Require().GetOrAddSystem<PhysicsWorld>();

    /// <summary>Gravity for controllers to use: (0, -9.81, 0) unless changed.</summary>
    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>
    /// Like Gravity, this is kept on the PhysicsWorld, so setting it affects the world that is
    /// current at that moment.
    /// </summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => W.OverlapSphere(center, radius, layerMask, triggers);

    /// <summary>
    /// The caller owns the list and can reuse it between calls; the returned int comes straight
    /// from the PhysicsWorld.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => W.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>
    /// An array cannot grow, so its length caps how many colliders can be handed back.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => W.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    /// <summary>
    /// A separate overload because C# allows only constants as defaults, and a default Quaternion
    /// is all zeros, not the identity rotation.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => W.OverlapBox(center, halfExtents);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => W.OverlapBox(center, halfExtents, orientation, layerMask, triggers);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => W.OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);

    /// <summary>
    /// Here results comes before orientation, while the list overload takes it after.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => W.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// For callers that need only yes or no. An int given as the third argument becomes
    /// maxDistance, since C# converts it to float, so a layer mask must come fourth or be passed by
    /// name.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => W.RaycastAll(ray, maxDistance, layerMask, triggers);

    /// <summary>
    /// Wraps origin and direction in a Ray to reach the same PhysicsWorld method as the overload
    /// above.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => W.RaycastAll(new Ray(origin, direction), maxDistance, layerMask, triggers);

    /// <summary>
    /// The list sits before maxDistance, so it can be given without spelling out the optional
    /// arguments.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => W.RaycastNonAlloc(ray, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// radius stands between the two vectors here, but after the ray in the Ray overload.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(ray, radius, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Answers only whether there is an overlap; use OverlapSphere to learn which colliders are
    /// involved.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => W.CheckSphere(center, radius, layerMask, triggers);
}
