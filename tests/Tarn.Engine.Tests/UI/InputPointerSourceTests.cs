/*
 * Plays scripted mouse and keyboard input through the host's own input system, rather than UiKit's
 * pointer helpers, and checks that it reaches a button and a text field.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Input;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class InputPointerSourceTests
{
    [Fact]
    public void ScriptedMouseClicksAButtonAndTypesIntoAFieldThroughTheInputSystem()
    {
        var host = Kit.NewHost(0.1f);
        var ui = UiSystem.Of(host.World);
        ui.Screen.SetSize(1920, 1080);
        Assert.IsType<InputPointerSource>(ui.Events.Pointer);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = UiKit.Button(canvas, "Ok", new Vector2(0, 200), new Vector2(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var field = UiKit.Image(canvas, "Name", new Vector2(0, -200), new Vector2(600, 120)).SceneObject.AddComponent<InputField>();
        host.Step();

        var centre = new Vector2(960, 540 - 200); // y down on screen
        // Down is scheduled for the current frame count and up for the one after, so press and
        // release reach the UI in separate frames.
        host.Input.At(host.World.Clock.FrameCount).MovePointer(centre.X, centre.Y).ButtonDown(0);
        host.Input.At(host.World.Clock.FrameCount + 1).ButtonUp(0);
        host.Step(3);
        Assert.Equal(1, clicks);

        var fieldCentre = new Vector2(960, 540 + 200);
        int f = host.World.Clock.FrameCount;
        host.Input.At(f).MovePointer(fieldCentre.X, fieldCentre.Y).ButtonDown(0);
        host.Input.At(f + 1).ButtonUp(0);
        host.Input.At(f + 2).Type("불이야");
        // Backspace comes a frame after the text and takes off its last character, leaving two of
        // the three.
        host.Input.At(f + 3).Press(Key.Backspace);
        host.Input.At(f + 4).Release(Key.Backspace);
        host.Step(6);
        Assert.Equal("불이", field.Text);
    }
}
