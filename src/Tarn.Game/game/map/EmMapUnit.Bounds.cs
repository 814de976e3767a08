using Tarn.Engine.Physics;

namespace Tarn;

// Bounds, ray and angle queries.
public partial class EmMapUnit
{
    private static readonly int s_groundMask = Layers.GetMask("BG Ground", "BG Static");

    /// <summary>The main collider's world box in the unit's space, or the local box.</summary>
    public Bounds LocalBound => _mainCollider.Exists() ? KUtil.InverseTransformBounds(Transform, _mainCollider.Bounds) : _localBounds;

    /// <summary>The main collider's world box, or the local box in world space.</summary>
    public Bounds WorldBound => _mainCollider.Exists() ? _mainCollider.Bounds : KUtil.TransformBounds(Transform, _localBounds);

    public Vector3 LocalBoundMin
    {
        get => _localBounds.Min;
        set => _localBounds.SetMinMax(value, _localBounds.Max);
    }

    public Vector3 LocalBoundMax
    {
        get => _localBounds.Max;
        set => _localBounds.SetMinMax(_localBounds.Min, value);
    }

    public Vector3 LocalCenter => _localBounds.Center;

    public virtual float BoundRadius => WorldBound.Extents.Length();

    /// <summary>
    /// The box around the unit's active renderers, in the unit's own space. Without renderers the
    /// box stays as it is.
    /// </summary>
    public virtual void FindRenderBounds()
    {
        bool any = false;
        var box = default(Bounds);
        foreach (var r in GetComponentsInChildren<IBoundsProvider>())
            if (r.IsActiveAndEnabled) Add(r.IsSkinned ? r.LocalBounds : r.WorldBounds, ref box, ref any);
        // mesh renderers are not bounds providers: their world boxes count the same (a box counted twice changes nothing)
        foreach (var m in GetComponentsInChildren<MeshRenderer>())
            if (m.IsActiveAndEnabled && m.Mesh is not null) Add(m.Bounds, ref box, ref any);
        if (any) _localBounds = box;
    }

    private void Add(Bounds world, ref Bounds box, ref bool any)
    {
        var local = KUtil.InverseTransformBounds(Transform, world);
        if (any) box.Encapsulate(local);
        else box = local;
        any = true;
    }

    /// <summary>Shows or hides the child "DebugBoundsLine"; showing one that is missing adds an empty "BoundingBox".</summary>
    public virtual void SetBoundsVisible(bool visible)
    {
        var line = Transform.Find("DebugBoundsLine");
        if (line is not null)
        {
            line.SceneObject.SetActive(visible);
            return;
        }
        if (visible) KUtil.MakeBoundingBoxLine(WorldBound, Transform).Transform.SetParent(Transform, true);
    }

    /// <summary>
    /// Casts against the main collider, or meets the world box without one. A miss leaves
    /// <paramref name="hitPoint"/> at the ray's origin; a box beyond reach still reports where it was met.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out Vector3 hitPoint)
    {
        if (_mainCollider.Exists())
        {
            if (_mainCollider.Raycast(ray, out var hit, maxDistance))
            {
                hitPoint = hit.Point;
                return true;
            }
            hitPoint = ray.Origin;
            return false;
        }
        if (WorldBound.IntersectRay(ray, out float d))
        {
            hitPoint = ray.GetPoint(d);
            return d < maxDistance;
        }
        hitPoint = ray.Origin;
        return false;
    }

    /// <summary>Degrees (0 to 180) between the way to the target and the unit's local forward.</summary>
    public float GetAngle(EmMapUnit target) => GetAngle(LocalPosition, target.LocalPosition, LocalForwardDirection);

    public float GetAngle(Vector3 lookCenter) => GetAngle(LocalPosition, lookCenter, LocalForwardDirection);

    public static float GetAngle(Vector3 center, Vector3 target, Vector3 dir) => MathUtil.Angle(target - center, dir);

    /// <summary>The ground ("BG Ground", "BG Static") straight below a point, cast from 1 unit above it.</summary>
    public static bool GetHeightPos(Vector3 pos, out Vector3 outPos)
    {
        if (Physics.Raycast(pos + Vector3.UnitY, -Vector3.UnitY, out var hit, float.PositiveInfinity, s_groundMask))
        {
            outPos = hit.Point;
            return true;
        }
        outPos = Vector3.Zero;
        return false;
    }

    /// <summary>The launch velocity that lands a body on <paramref name="target"/> after <paramref name="timeToTarget"/> seconds under gravity.</summary>
    public static Vector3 calculateBestThrowSpeed(Vector3 origin, Vector3 target, float timeToTarget)
    {
        var toTarget = target - origin;
        var flat = new Vector3(toTarget.X, 0f, toTarget.Z);
        float horizontal = flat.Length();
        var dir = horizontal > 0f ? flat / horizontal : Vector3.Zero;
        float g = Physics.Gravity.Length();
        return dir * (horizontal / timeToTarget) + Vector3.UnitY * (toTarget.Y / timeToTarget + g * timeToTarget * 0.5f);
    }
}
