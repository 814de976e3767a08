using Tarn.Engine.Input;

namespace Tarn;

/// <summary>F11 switches full screen through the pupil's setting, so the popup shows it and the next run starts the same way.</summary>
public sealed class EmFullScreenKey : WorldSystem
{
    public const Key Key = Tarn.Engine.Input.Key.F11;

    // after the frame's steps: the input of this frame is read by then, and a held game still answers
    public override void LateFrame()
    {
        if (World.GetSystem<InputSystem>()?.GetKeyDown(Key) == true) EmSettings.ToggleFullScreen();
    }
}
