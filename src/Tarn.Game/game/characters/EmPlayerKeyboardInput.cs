using Tarn.Engine.Input;
using Tarn.Engine.UI;
using EngineInput = Tarn.Engine.Input.Input;

namespace Tarn;

/// <summary>
/// Movement from the keyboard axes plus the in-game window's on-screen stick (their sum, not
/// clamped: the controller limits the direction's length), jump from a held key.
/// </summary>
public class EmPlayerKeyboardInput : EmPlayerInput
{
    /// <summary>The in-game window's movement stick; the window stores it here when it is created.</summary>
    public static Joystick? WindowJoystick;

    public string HorizontalInputAxis = "Horizontal";
    public string VerticalInputAxis = "Vertical";
    public Key JumpKey = Key.Space;

    /// <summary>Read the axes unsmoothed (−1, 0 or 1).</summary>
    public bool UseRawInput = true;

    /// <summary>Not read: the in-game window's stick is used instead.</summary>
    public Joystick? VirtualJoystick;

    public override float GetHorizontalMovementInput() =>
        (WindowJoystick.Exists() ? WindowJoystick.Horizontal : 0f) + ReadAxis(HorizontalInputAxis);

    public override float GetVerticalMovementInput() =>
        (WindowJoystick.Exists() ? WindowJoystick.Vertical : 0f) + ReadAxis(VerticalInputAxis);

    public override bool IsJumpKeyPressed() => EngineInput.GetKey(JumpKey);

    private float ReadAxis(string axis) => UseRawInput ? EngineInput.GetAxisRaw(axis) : EngineInput.GetAxis(axis);
}
