/*
 * Checks that a press and release scripted into a single frame still reach game code and the UI.
 * Input is scripted on the host for a chosen frame, the host is stepped, and the static input
 * facade is read after each step or a button's clicks are counted.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Input;
using Tarn.Engine.Tests.UI;
using Tarn.Engine.UI;
using static Tarn.Engine.Tests.Kit;
using InputFacade = Tarn.Engine.Input.Input;

namespace Tarn.Engine.Tests;

/// <summary>A press and release that both fall between two frames (a quick click, a touchpad tap, a flicked key) is never lost.</summary>
public class QuickPressTests
{
    public static TheoryData<string> Kinds => new() { "key", "button", "touch", "mouse as touch" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AQuickPressIsDownForOneFrameThenUp(string kind)
    {
        var host = NewHost(0.1f);
        // Touch support stays off for "mouse as touch", so there the click itself has to show up
        // as a touch.
        host.Input.TouchSupported = kind == "touch";
        // Frames count from zero, so this input shows in the third entry of the list.
        var frame = host.Input.At(2);
        _ = kind switch
        {
            "key" => frame.QuickPress(Key.Space),
            "touch" => frame.QuickTouch(3, 40f, 50f),
            _ => frame.QuickClick(40f, 50f),
        };
        var seen = new List<string>();
        for (int f = 0; f < 5; f++)
        {
            host.Step();
            seen.Add(kind switch
            {
                "key" => $"{(InputFacade.GetKeyDown(Key.Space) ? "d" : "")}{(InputFacade.GetKey(Key.Space) ? "h" : "")}{(InputFacade.GetKeyUp(Key.Space) ? "u" : "")}",
                "button" => $"{(InputFacade.GetMouseButtonDown(0) ? "d" : "")}{(InputFacade.GetMouseButton(0) ? "h" : "")}{(InputFacade.GetMouseButtonUp(0) ? "u" : "")}",
                _ => InputFacade.TouchCount == 0 ? "" : InputFacade.GetTouch(0).Phase.ToString(),
            });
        }
        // Down and held are both true in the press frame, and the release is put off to the next
        // one.
        string[] expected = kind is "key" or "button" ? ["", "", "dh", "u", ""] : ["", "", "Began", "Ended", ""];
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void AQuickPressOfAKeyAlreadyHeldAddsNoSecondDown()
    {
        var host = NewHost(0.1f);
        // W is never released, so it must stay held after the quick press, with frame 1 giving the
        // only down.
        host.Input.At(1).Press(Key.W).At(2).QuickPress(Key.W);
        int downs = 0;
        for (int f = 0; f < 4; f++)
        {
            host.Step();
            if (InputFacade.GetKeyDown(Key.W)) downs++;
            if (f >= 1) Assert.True(InputFacade.GetKey(Key.W));
        }
        Assert.Equal(1, downs);
    }

    [Fact]
    public void AQuickClickThroughTheEngineInputPressesAButton()
    {
        var ui = new UiKit(1280, 720);
        ui.Ui.Events.Pointer = new InputPointerSource(ui.World);
        var canvas = ui.Canvas();
        var button = UiKit.Button(canvas, "Start", Vector2.Zero, new Vector2(200f, 80f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = ui.Px(canvas, 0f, 0f);
        ui.Host.Input.Next().QuickClick(at.X, at.Y);
        // Press and release appear in successive frames, so one step wouldn't complete the click.
        ui.Host.Step(3);
        Assert.Equal(1, clicks);

        // and a quick tap on a touch screen
        ui.Host.Input.TouchSupported = true;
        ui.Host.Input.Next().QuickTouch(0, at.X, at.Y);
        ui.Host.Step(3);
        Assert.Equal(2, clicks);
    }
}
