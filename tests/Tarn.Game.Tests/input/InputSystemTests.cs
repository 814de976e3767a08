/*
 * Plays scripted pointer, touch and scroll input into a KInputSystem and checks the events it
 * raises and the values its static queries report. The constructor registers one handler per touch
 * event, which appends a short word to _raised, so a whole gesture can be compared as one string.
 * A test writes its frames through Script first, then calls Step on the host to play them. The
 * handlers sit in the static KEventHandler, so Dispose unregisters them; otherwise they would
 * outlive the test.
 */
using System.Globalization;
using Tarn.Engine.Input;
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.input;

public class InputSystemTests : IDisposable
{
    private static readonly string[] s_events = [KEvents.OnTouchDown, KEvents.OnTouchDrag, KEvents.OnTouchUp, KEvents.OnTouchClick];

    private readonly GameKit _kit = GameKit.Empty();
    private readonly List<string> _raised = new();
    private readonly KInputSystem _input;

    public InputSystemTests()
    {
        // Each handler adds the event's name without its prefix and in lower case, so the drag
        // event is recorded as "drag".
        foreach (var name in s_events)
            KEventHandler.RegisterEvent(name, () => _raised.Add(name["OnTouch".Length..].ToLowerInvariant()));
        _input = new SceneObject("KInputSystem").AddComponent<KInputSystem>();
    }

    public void Dispose()
    {
        foreach (var name in s_events) KEventHandler.UnregisterEvent(name);
        _kit.Dispose();
    }

    private ScriptedInputSource Script => _kit.Host.Input;

    // frames as "x,y,button" with the pointer in window pixels from the top-left (the screen is 1280×720)
    [Theory]
    [InlineData("down up click", "100,100,1", "100,100,0")]
    [InlineData("down drag up", "100,100,1", "101,100,1", "101,100,0")]
    [InlineData("down up", "100,100,1", "101,100,0")]
    [InlineData("down up click", "100,100,1", "100,100,1", "100,100,1", "100,100,0")]
    [InlineData("down drag drag up click", "100,100,1", "120,100,1", "100,100,1", "100,100,0")]
    [InlineData("down", "100,100,1", "-5,100,0")]
    [InlineData("down", "100,100,1", "100,730,0")]
    [InlineData("down", "100,100,1", "1290,100,1", "1290,100,0", "100,100,0")]
    public void PointerGesturesRaiseTheirEventsInOrder(string expected, params string[] frames)
    {
        // A one-pixel move while held is already a drag and costs the click. A move in the release
        // frame gives no drag, but no click either. Dragging back to the start point earns the
        // click again.
        for (int i = 0; i < frames.Length; i++)
        {
            var p = frames[i].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            var frame = Script.At(i).MovePointer(p[0], p[1]);
            if (p[2] > 0) frame.ButtonDown(0); else frame.ButtonUp(0);
        }
        // One frame more than was scripted, so that a late or repeated event would still reach
        // _raised.
        _kit.Host.Step(frames.Length + 1);
        Assert.Equal(expected, string.Join(' ', _raised));
    }

    [Fact]
    public void TheFirstFingerActsAsThePointerOnATouchScreen()
    {
        Script.TouchSupported = true;
        // The first touch slides 10 pixels, so its lift is no click; the second stays at 200,200
        // and is one.
        Script.At(0).Touch(0, 50, 50).At(1).Touch(0, 60, 50).At(2).LiftTouch(0)
              .At(4).Touch(0, 200, 200).At(5).LiftTouch(0);
        _kit.Host.Step(7);
        Assert.Equal("down drag up down up click", string.Join(' ', _raised));
    }

    [Fact]
    public void PositionIsFromTheBottomLeft_AndMovementIsZeroOutsideTheScreen()
    {
        Script.At(0).MovePointer(100, 100).At(1).MovePointer(110, 95).At(2).MovePointer(-20, 95);
        _kit.Host.Step();
        // The script counts y from the top, the query from the bottom: 720 - 100 = 620.
        Assert.Equal(new Vector3(100, 620, 0), KInputSystem.MousePosition);
        _kit.Host.Step();
        Assert.Equal(new Vector3(10, 5, 0), KInputSystem.MouseMovement);
        Assert.True(KInputSystem.IsMouseMoved);
        _kit.Host.Step();
        Assert.Equal(new Vector3(-20, 625, 0), KInputSystem.MousePosition);
        // The pointer went from x = 110 to -20, yet off the screen the movement reads zero while
        // the position is still reported.
        Assert.Equal(Vector3.Zero, KInputSystem.MouseMovement);
        Assert.False(KInputSystem.IsMouseMoved);
        Assert.Empty(_raised);
    }

    [Fact]
    public void ScrollIsReadOnlyWhileTheComponentIsActive()
    {
        Script.At(0).Scroll(2f);
        _kit.Host.Step();
        Assert.True(KInputSystem.IsActive);
        Assert.Equal(2f, KInputSystem.MouseScroll);
        // No frame is stepped after this, so the zero scroll below comes from the disabled
        // component and not from a new frame.
        _input.Enabled = false;
        Assert.False(KInputSystem.IsActive);
        Assert.Equal(0f, KInputSystem.MouseScroll);
    }

    [Fact]
    public void PointerOverUiHitTestsTheScreenPointTheQueriesReport()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 300));
        panel.AddComponent<Image>();

        // The panel covers the top 300 pixels. Window y 50 is 670 from the bottom and hits it;
        // window y 670 is 50 from the bottom and misses.
        Script.At(0).MovePointer(50, 50).At(1).MovePointer(50, 670);
        _kit.Host.Step();
        Assert.True(KInputSystem.IsPointerOverUI);
        Assert.True(KInputSystem.IsPointerOverUIObject(new Vector2(50, 670)));
        _kit.Host.Step();
        Assert.False(KInputSystem.IsPointerOverUI);
    }
}
