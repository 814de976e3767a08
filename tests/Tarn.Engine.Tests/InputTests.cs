/*
 * Checks the input layer by scripting devices on a headless host and reading the outcome through
 * the static facade. Scripted calls only set up state or queue it; host.Step() runs the frame that
 * picks it up, so values are read after a step. At(n) schedules the calls chained after it for
 * frame n, counted from zero. Frames last 0.1 seconds, which turns axis rates into fixed amounts
 * per frame.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Input;
using Tarn.Engine.Logging;
using static Tarn.Engine.Tests.Kit;
using InputFacade = Tarn.Engine.Input.Input;

namespace Tarn.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Steps before each read, so entry i is the value after i + 1 further frames. Input state
    /// stays in the host, so a later call continues the same ramp.
    /// </summary>
    private static float[] AxisOverFrames(HeadlessHost host, int frames, string axis = "Horizontal")
    {
        var values = new float[frames];
        for (int i = 0; i < frames; i++) { host.Step(); values[i] = InputFacade.GetAxis(axis); }
        return values;
    }

    private static void AssertClose(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 4);
    }

    [Fact]
    public void AxisRisesAtSensitivity_FallsAtGravity_SnapsWhenReversed()
    {
        var host = NewHost(0.1f);
        host.Input.Hold(Key.D);
        // The axis climbs at 3 units per second, so 0.3 per frame, and is capped: the fourth frame
        // gives 1 and not 1.2. Release lowers it at the same rate and stops at 0 instead of
        // passing below it.
        AssertClose([0.3f, 0.6f, 0.9f, 1f, 1f], AxisOverFrames(host, 5));
        host.Input.Release(Key.D);
        AssertClose([0.7f, 0.4f, 0.1f, 0f], AxisOverFrames(host, 4));
        host.Input.Hold(Key.RightArrow);
        AxisOverFrames(host, 2);
        host.Input.Release(Key.RightArrow).Hold(Key.LeftArrow);
        AssertClose([-0.3f, -0.6f], AxisOverFrames(host, 2)); // through zero at once, not down from 0.6
    }

    /// <summary>
    /// Opposite keys cancel to 0, and two keys for the same direction still give 1 rather than 2.
    /// One frame is enough for the full value, because the raw axis has no ramp.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, "Vertical", 1f)]
    [InlineData(new[] { Key.DownArrow }, "Vertical", -1f)]
    [InlineData(new[] { Key.A }, "Horizontal", -1f)]
    [InlineData(new[] { Key.A, Key.D }, "Horizontal", 0f)]
    [InlineData(new[] { Key.W }, "Horizontal", 0f)]
    [InlineData(new[] { Key.RightArrow, Key.D }, "Horizontal", 1f)]
    public void RawAxisIsMinusOneZeroOrOne(Key[] held, string axis, float expected)
    {
        var host = NewHost(0.1f);
        foreach (var k in held) host.Input.Hold(k);
        host.Step();
        Assert.Equal(expected, InputFacade.GetAxisRaw(axis));
    }

    [Fact]
    public void ScriptedAxisOverridesKeys_UnknownAxisIsZeroAndLogged()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var host = NewHost(0.1f);
            // D alone would give +1, so reading -0.5 shows that the scripted value replaces the
            // keys and is not added to them.
            host.Input.Hold(Key.D).SetAxis("Horizontal", -0.5f);
            host.Step();
            Assert.Equal(-0.5f, InputFacade.GetAxisRaw("Horizontal"));
            Assert.Equal(0f, InputFacade.GetAxis("Jump"));
            Assert.True(log.Contains("no input axis named 'Jump'", LogLevel.Error));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void ScriptedKeyEdgesLandOnTheirFrames()
    {
        var host = NewHost(0.1f);
        host.Input.At(2).Press(Key.W).At(5).Release(Key.W).At(7).Tap(Key.Space);
        var seen = new List<string>();
        for (int f = 0; f < 10; f++)
        {
            host.Step();
            // Each frame becomes a short code: d, h and u for W down, held and up, D and U for
            // Space. On frame 2 W is both newly down and held, giving dh; on frame 5 it is no
            // longer held, giving u alone. Tap presses on frame 7 and releases on frame 8.
            seen.Add($"{(InputFacade.GetKeyDown(Key.W) ? "d" : "")}{(InputFacade.GetKey(Key.W) ? "h" : "")}{(InputFacade.GetKeyUp(Key.W) ? "u" : "")}" +
                     $"{(InputFacade.GetKeyDown(Key.Space) ? "D" : "")}{(InputFacade.GetKeyUp(Key.Space) ? "U" : "")}");
        }
        Assert.Equal(["", "", "dh", "h", "h", "u", "", "D", "U", ""], seen);
        Assert.Equal(0, host.Input.PendingSteps);
    }

    [Fact]
    public void MousePositionIsFromTheBottomLeft_WithATopLeftVariant()
    {
        var host = NewHost(0.1f);
        host.Input.MovePointer(100, 200);
        host.Input.Scroll(1f);
        host.Step();
        // The pointer is scripted from the top left. With a screen height of 720, y = 200 becomes
        // 720 - 200 = 520.
        Assert.Equal(new Vector2(100, 520), InputFacade.MousePosition);
        Assert.Equal(new Vector2(100, 200), InputFacade.MousePositionTopLeft);
        Assert.Equal(1f, InputFacade.MouseScrollDelta.Y);
        host.Step();
        Assert.Equal(0f, InputFacade.MouseScrollDelta.Y); // scroll belongs to one frame
    }

    [Fact]
    public void LeftButtonActsAsTheFirstTouchWithoutATouchScreen()
    {
        var host = NewHost(0.1f);
        host.Input.At(1).Click(50, 60).At(3).ButtonDown().At(4).MovePointer(70, 60).At(6).ButtonUp();
        var phases = new List<string>();
        for (int f = 0; f < 8; f++)
        {
            host.Step();
            phases.Add(InputFacade.TouchCount == 0 ? "-" : InputFacade.GetTouch(0).Phase.ToString());
            // The touch must mirror the button on each frame. Ended is reported on the frame where
            // the button is already up, so that phase is left out of the comparison.
            Assert.Equal(InputFacade.GetMouseButton(0), InputFacade.TouchCount == 1 && InputFacade.GetTouch(0).Phase != TouchPhase.Ended);
        }
        Assert.Equal(["-", "Began", "Ended", "Began", "Moved", "Stationary", "Ended", "-"], phases);
    }

    [Fact]
    public void TouchScreenFingersHaveTheirOwnPhases_AndTheMouseMakesNoTouch()
    {
        var host = NewHost(0.1f);
        host.Input.TouchSupported = true;
        host.Input.HoldButton(0).TouchAt(3, 10, 20).TouchAt(8, 300, 400);
        host.Step();
        Assert.Equal(2, InputFacade.TouchCount);
        Assert.Equal(3, InputFacade.GetTouch(0).FingerId);
        Assert.Equal(new Vector2(10, 700), InputFacade.GetTouch(0).Position);
        host.Input.TouchAt(8, 310, 400).LiftTouch(3);
        host.Step();
        var touches = InputSystemOf(host).Touches.ToArray();
        Assert.Contains(touches, t => t.FingerId == 8 && t.Phase == TouchPhase.Moved && t.DeltaPosition == new Vector2(10, 0));
        Assert.Contains(touches, t => t.FingerId == 3 && t.Phase == TouchPhase.Ended);
        host.Step();
        // Finger 3 was reported as Ended for one frame and is now gone; finger 8 is still down but
        // did not move.
        Assert.Equal(1, InputFacade.TouchCount);
        Assert.Equal(TouchPhase.Stationary, InputFacade.GetTouch(0).Phase);
    }

    private static InputSystem InputSystemOf(HeadlessHost host) => host.World.GetSystem<InputSystem>()!;

    [Fact]
    public void TypedTextBelongsToOneFrame()
    {
        var host = NewHost(0.1f);
        host.Input.At(1).Type("소방").Type("관");
        host.Step();
        Assert.Equal("", InputFacade.InputString);
        host.Step();
        // Both Type calls fall on frame 1 and are joined in call order.
        Assert.Equal("소방관", InputFacade.InputString);
        host.Step();
        Assert.Equal("", InputFacade.InputString);
    }

    [Fact]
    public void AFailingSourceIsLogged_TheFrameGoesOn()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var host = NewHost(0.1f);
            InputSystemOf(host).Source = new Broken();
            new SceneObject("p").AddProbe("p");
            host.Step();
            // The probe still updates in the frame whose poll threw, so the exception did not
            // escape the step.
            Assert.Contains("p:update", Probe.Journal);
            Assert.True(log.Contains("Input source Broken failed", LogLevel.Error));
            Assert.False(InputFacade.AnyKey);
        }
        finally { Log.RemoveSink(log); }
    }

    private sealed class Broken : IInputSource
    {
        public void Poll(RawInput into, int frame) => throw new InvalidOperationException("unplugged");
    }
}
