/*
 * Builds the worlds, colliders and walking character that physics tests share. A test makes its
 * host first, then calls the builders, which take no world argument, and reaches the queries
 * through Physics(). Walker is a small character controller: on each physics step it probes the
 * ground, settles whether it stands, applies gravity or a jump, and hands the resulting velocity
 * to its CharacterMover.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Movement;
using Tarn.Engine.Physics;

namespace Tarn.Engine.Tests;

/// <summary>Builders for physics test scenes.</summary>
public static class PhysicsScene
{
    public static HeadlessHost NewHost() => new(new World(), 1f / 60f);

    public static PhysicsWorld Physics(this HeadlessHost host) => host.World.GetOrAddSystem<PhysicsWorld>();

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        if (rotation is { } r) so.Transform.Rotation = r;
        var c = so.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        var c = so.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A 40 × 1 × 40 floor whose top is at y = 0.</summary>
    public static BoxCollider Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public static Walker Walker(Vector3 feet, float thickness = 1f)
    {
        var so = new SceneObject("walker");
        so.Transform.Position = feet;
        var mover = so.AddComponent<CharacterMover>();
        mover.ColliderThickness = thickness;
        so.AddComponent<CeilingDetector>();
        // Walker goes on last because its OnCreate looks up the CharacterMover.
        return so.AddComponent<Walker>();
    }
}

/// <summary>A test controller: walks at <see cref="Walk"/>, falls under gravity, jumps on request.</summary>
public sealed class Walker : CharacterControllerBase
{
    public Vector3 Walk;
    public bool Gravity = true;
    public float JumpSpeed = 6f;
    public readonly List<Vector3> Landings = new();
    public int GroundedSteps, Steps;

    private CharacterMover _mover = null!;
    private bool _grounded;
    private float _vy;
    private bool _jump;

    public CharacterMover Mover => _mover;
    public CeilingDetector Ceiling => GetComponent<CeilingDetector>()!;

    public void Jump() => _jump = true;

    protected internal override void OnCreate()
    {
        _mover = GetComponent<CharacterMover>()!;
        OnLand += v => Landings.Add(v);
    }

    public override bool IsGrounded() => _grounded;
    public override Vector3 GetMovementVelocity() => Walk;
    public override Vector3 GetVelocity() => Walk + Vector3.UnitY * _vy;

    /// <summary>
    /// The order matters: the probe feeds the grounded test, the landing event needs the fall speed
    /// before it is zeroed, and the mover's velocity is set last so that it includes this step's
    /// gravity or jump.
    /// </summary>
    protected internal override void OnPhysicsStep()
    {
        float dt = Timing.Time.DeltaTime;
        _mover.ProbeGround();
        bool was = _grounded;
        // Requiring _vy <= 0 keeps a rising walker airborne while the probe still finds the floor
        // just after a jump.
        _grounded = _mover.IsGrounded && _mover.GroundAngle <= _mover.SlopeLimit + 0.01f && _vy <= 0f;
        // Steps > 0 keeps a walker that starts on the floor from reporting a landing.
        if (_grounded && !was && Steps > 0) RaiseLand(GetVelocity());
        if (_grounded) _vy = 0f;
        else if (Gravity) _vy += Engine.Physics.Physics.Gravity.Y * dt;
        if (_jump && _grounded) { _vy = JumpSpeed; _grounded = false; RaiseJump(GetVelocity()); }
        // Cleared even when airborne, so a jump asked for in mid-air is dropped and not kept until
        // landing.
        _jump = false;
        Steps++;
        if (_mover.IsGrounded) GroundedSteps++;
        _mover.UseExtendedSensorRange = _grounded;
        _mover.Velocity = GetVelocity();
    }
}
