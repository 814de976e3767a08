using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using Tarn.Engine.Physics;

namespace Tarn.Engine.Movement;

/// <summary>
/// A capsule character body. A controller sets <see cref="Velocity"/> in its physics step; after
/// the components' physics steps the physics world moves the body by velocity × step, sliding
/// along solid colliders (triggers and the body's own object are ignored).
/// <para>
/// The pivot is at the feet. The solid capsule floats <see cref="StepHeight"/> above them, and a
/// sphere cast below it (the ground probe) finds the ground: anything lower than the step height
/// is stepped onto, and while <see cref="UseExtendedSensorRange"/> is set a character that is not
/// rising is pulled down onto walkable ground up to <see cref="ExtendedSensorRange"/> below, so it
/// stays on slopes and stairs. Long moves are cut into sub-steps no longer than the radius, so a
/// body cannot pass through a wall at any speed.
/// </para>
/// Lengths scale with the object's largest absolute scale. The mover keeps a
/// <see cref="CapsuleCollider"/> on its object (adding one if needed) matching its body, so others see it.
/// </summary>
public sealed partial class CharacterMover : Behaviour
{
    /// <summary>Full height of the body, feet to top.</summary>
    public float ColliderHeight = 2f;

    /// <summary>Width (diameter) of the body; may be changed at run time.</summary>
    public float ColliderThickness = 1f;

    /// <summary>Ledges up to this height are climbed without being blocked.</summary>
    public float StepHeight = 0.35f;

    /// <summary>Steepest ground (degrees from up) the body is held to; steeper ground is reported but not followed.</summary>
    public float SlopeLimit = 80f;

    /// <summary>How far below the feet ground still counts as under the body.</summary>
    public float SensorRange = 0.05f;

    /// <summary>The probe's reach below the feet while <see cref="UseExtendedSensorRange"/> is set.</summary>
    public float ExtendedSensorRange = 0.5f;

    /// <summary>Gap kept between the body and what it touches.</summary>
    public float SkinWidth = 0.01f;

    /// <summary>Layers that block the body and count as ground.</summary>
    public int CollisionMask = Layers.AllLayers;

    private CapsuleCollider? _body;
    private CeilingDetector? _ceiling;
    private float _appliedRadius = -1f, _appliedHeight = -1f;
    private readonly List<int> _candidates = new();
    private PhysicsWorld? _world;
    private bool _warned;

    /// <summary>World velocity (units per second) for the coming physics steps; kept until changed.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Set each step by the controller to whether the character counts as grounded.</summary>
    public bool UseExtendedSensorRange { get; set; }

    public bool IsGrounded { get; private set; }

    /// <summary>Unit normal of the ground under the body (up when there is none).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    public Vector3 GroundPoint { get; private set; }

    /// <summary>Angle in degrees between the ground normal and up.</summary>
    public float GroundAngle { get; private set; }

    public Collider? GroundCollider { get; private set; }

    /// <summary>How far the body actually moved in the last step, per second.</summary>
    public Vector3 ActualVelocity { get; private set; }

    /// <summary>Raised with the velocity at impact when the body finds ground after being airborne.</summary>
    public event Action<Vector3>? Landed;

    /// <summary>Radius of the body: half the thickness.</summary>
    public float Radius
    {
        get => ColliderThickness * 0.5f;
        set => ColliderThickness = value * 2f;
    }

    public CapsuleCollider? Body => _body;

    public void SetVelocity(Vector3 velocity) => Velocity = velocity;

    public void SetColliderThickness(float thickness) { ColliderThickness = thickness; ApplyBody(); }

    public void SetColliderHeight(float height) { ColliderHeight = height; ApplyBody(); }

    protected internal override void OnCreate()
    {
        _body = GetComponent<CapsuleCollider>() ?? SceneObject.AddComponent<CapsuleCollider>();
        _ceiling = GetComponent<CeilingDetector>();
        ApplyBody();
    }

    protected internal override void OnEnable()
    {
        _world = World?.GetOrAddSystem<PhysicsWorld>();
        _world?.AddMover(this);
    }

    protected internal override void OnDisable() => _world?.RemoveMover(this);

    /// <summary>Probes below the body now and updates the ground state (the physics world also probes after each move).</summary>
    public bool ProbeGround()
    {
        var world = _world;
        if (world is null || !ReadDimensions(out var d)) return IsGrounded;
        var pos = Transform.Position;
        Gather(world, pos, pos, d);
        var probe = Probe(world, pos, d);
        SetGround(probe, d);
        return IsGrounded;
    }

    /// <summary>Keeps the capsule collider matching the body's settings.</summary>
    private void ApplyBody()
    {
        if (!_body.Exists()) { _body = null; return; }
        float r = ColliderThickness * 0.5f, h = ColliderHeight;
        if (r == _appliedRadius && h == _appliedHeight) return;
        _appliedRadius = r; _appliedHeight = h;
        _body.Direction = 1;
        _body.Radius = r;
        _body.Height = h;
        _body.Center = new Vector3(0f, h * 0.5f, 0f);
    }

    private void WarnOnce(string why)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"CharacterMover on '{Name}' cannot move: {why}.");
    }
}
