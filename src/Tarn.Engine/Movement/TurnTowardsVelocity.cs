using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Timing;

namespace Tarn.Engine.Movement;

/// <summary>
/// Turns a model about the up axis towards the horizontal velocity of the character's controller
/// (found on this object or an ancestor), at most <see cref="TurnSpeed"/> degrees per second.
/// </summary>
public sealed class TurnTowardsVelocity : Behaviour
{
    /// <summary>The transform to turn; this object's own when none is set.</summary>
    public Transform? Model;

    public float TurnSpeed = 500f;

    /// <summary>Follow the walking velocity only, ignoring momentum (jumps, knock-backs).</summary>
    public bool IgnoreMomentum;

    /// <summary>Slower horizontal speeds leave the model as it is.</summary>
    public float MinimumSpeed = 0.001f;

    private ICharacterController? _controller;

    public ICharacterController? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    protected internal override void OnCreate() => _controller ??= GetComponentInParent<ICharacterController>(includeInactive: true);

    protected internal override void OnLateUpdate()
    {
        if (_controller is null) return;
        var model = Model.Exists() ? Model : Transform;
        var v = IgnoreMomentum ? _controller.GetMovementVelocity() : _controller.GetVelocity();
        var h = new Vector3(v.X, 0f, v.Z);
        if (h.LengthSquared() < MinimumSpeed * MinimumSpeed) return;
        var f = model.Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-10f) return;
        // signed yaw from the model's forward to the velocity; positive turns +z towards +x
        float angle = MathF.Atan2(f.Z * h.X - f.X * h.Z, f.X * h.X + f.Z * h.Z) * MathUtil.Rad2Deg;
        float step = MathF.Min(MathF.Abs(angle), TurnSpeed * Time.DeltaTime) * MathF.Sign(angle);
        if (step == 0f) return;
        model.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathUtil.Deg2Rad) * model.Rotation;
    }
}
