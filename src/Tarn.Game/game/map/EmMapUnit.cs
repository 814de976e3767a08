using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// Base of everything in a level the game reasons about (avatars, map objects, items, projectiles,
/// triggers): placement, a bounding box, a few geometric queries and one optional HUD widget.
/// </summary>
public partial class EmMapUnit : EmBaseObject
{
    /// <summary>Creation options, set in the unit's template.</summary>
    public class NMapUnitSetting
    {
        /// <summary>Compute the local box from the unit's renderers at creation.</summary>
        public bool FindRenderBounds = false;

        /// <summary>Take the first active collider in the hierarchy as the main collider at creation.</summary>
        public bool FindMainCollider = false;
    }

    public NMapUnitSetting MapUnitSetting = new();

    [Serialized] protected Bounds _localBounds = new(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));
    [Serialized] protected Collider? _mainCollider;
    [Serialized] protected string? _hudTemplateName;

    /// <summary>Parent for the HUD widget; empty puts it under its HUD canvas.</summary>
    public Transform? HudParents;

    protected KHeadUpDisplay? _hud;
    protected bool _isActivedHud;

    // ---- placement ----

    public virtual Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public virtual Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public virtual Vector3 CenterPosition
    {
        get => Position;
        set => Position = value;
    }

    /// <summary>Yaw of the local rotation in degrees; writing leaves the unit upright, turned by that yaw.</summary>
    public virtual float LocalRotationY
    {
        get => MathUtil.ToEulerDegrees(LocalRotation).Y;
        set => LocalRotation = MathUtil.FromEulerDegrees(0f, value, 0f);
    }

    public virtual Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public virtual float RotationY
    {
        get => MathUtil.ToEulerDegrees(Rotation).Y;
        set => Rotation = MathUtil.FromEulerDegrees(0f, value, 0f);
    }

    public virtual Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public virtual Vector3 ForwardDirection
    {
        get => Transform.Forward;
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The world forward mapped into the unit's own space as a direction.</summary>
    public virtual Vector3 LocalForwardDirection
    {
        get => Transform.InverseTransformVector(Transform.Forward);
        set => LocalRotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public virtual Vector3 RightDirection => Transform.Right;

    public virtual Vector3 UpDirection => Transform.Up;

    public virtual Collider? MainCollider
    {
        get => _mainCollider;
        set => _mainCollider = value;
    }

    /// <summary>Asset name of the unit's HUD template; a unit without one has no HUD.</summary>
    public string? HudTemplateName
    {
        get => _hudTemplateName;
        set => _hudTemplateName = value;
    }

    /// <summary>The unit's HUD widget, once made.</summary>
    public KHeadUpDisplay? Hud => _hud;

    // ---- lifecycle ----

    /// <summary>Subclasses call it first.</summary>
    protected override void OnCreate()
    {
        if (MapUnitSetting.FindRenderBounds) FindRenderBounds();
        if (MapUnitSetting.FindMainCollider) _mainCollider = FirstActiveCollider();
    }

    protected override void OnEnable()
    {
    }

    private Collider? FirstActiveCollider()
    {
        foreach (var c in GetComponentsInChildren<Collider>())
            if (c.Enabled) return c;
        return null;
    }

    public virtual float DistanceXZ(EmMapUnit target) => KUtil.DistanceXZ(Position, target.Position);
}
