/*
 * Gives controller subclasses default answers to override, plus protected methods to test and
 * raise the jump and land events, which C# lets only the declaring class invoke.
 */
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Movement;

/// <summary>A behaviour implementing <see cref="ICharacterController"/>: zero velocities and not grounded until overridden.</summary>
public abstract class CharacterControllerBase : Behaviour, ICharacterController
{
    public event Action<Vector3>? OnJump;
    public event Action<Vector3>? OnLand;

    public virtual Vector3 GetVelocity() => Vector3.Zero;
    public virtual Vector3 GetMovementVelocity() => Vector3.Zero;
    public virtual bool IsGrounded() => false;

    protected bool HasJumpListeners => OnJump is not null;
    protected bool HasLandListeners => OnLand is not null;

    /// <summary>
    /// Handlers run before this returns; an exception from one skips the rest and reaches the
    /// caller.
    /// </summary>
    protected void RaiseJump(Vector3 velocity) => OnJump?.Invoke(velocity);
    protected void RaiseLand(Vector3 velocity) => OnLand?.Invoke(velocity);
}
