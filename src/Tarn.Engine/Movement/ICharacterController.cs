using System.Numerics;

namespace Tarn.Engine.Movement;

/// <summary>What the kit's components (for example <see cref="TurnTowardsVelocity"/>) ask of a character's controller.</summary>
public interface ICharacterController
{
    /// <summary>The character's current world velocity: walking plus momentum.</summary>
    Vector3 GetVelocity();

    /// <summary>The velocity the character wants to walk at (from input or AI), without momentum.</summary>
    Vector3 GetMovementVelocity();

    bool IsGrounded();

    /// <summary>Raised when the character jumps, with its velocity.</summary>
    event Action<Vector3>? OnJump;

    /// <summary>Raised when the character touches ground after being airborne, with the velocity it landed with.</summary>
    event Action<Vector3>? OnLand;
}
