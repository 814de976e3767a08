namespace Tarn;

/// <summary>Where the player controller reads its movement and jump input.</summary>
public abstract class EmPlayerInput : EmBaseObject
{
    public abstract float GetHorizontalMovementInput();

    public abstract float GetVerticalMovementInput();

    public abstract bool IsJumpKeyPressed();
}
