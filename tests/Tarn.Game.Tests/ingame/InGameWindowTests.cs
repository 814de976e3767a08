/*
 * Checks the in-level window against the game state behind it: the task panel, help pages, result
 * popup, item buttons, joystick and pause. A test boots the kit, registers the room as level 1-2
 * and enters it, in that order. It then either calls a window handler through Host.Run or sends
 * pointer input to the middle of a control, and steps the host so the input takes effect. State,
 * timer and items are static, so tests set them directly to reach a case.
 */
using Tarn.Engine.UI;
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

public class InGameWindowTests
{
    private const string Room = """
        WWWWWWWWWW
        W.F..e..>W
        W.D......W
        W..P..EE.W
        WWWWWWWWWW
        """;

    /// <summary>
    /// Gives the middle of the control on screen, where pointer input is aimed: a rectangle at X
    /// 100 that is 40 wide gives X 120.
    /// </summary>
    private static Vector2 Centre(SceneObject so)
    {
        var r = so.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Fact]
    public void WithoutAFiresTaskTheDinosaurRowTakesTheFiresPlaceAndSparks150Below()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room, "PutOffAllFires = false");
        f.Enter(1, 2);
        var c = f.Window.ClearConditionWindow;
        // the hidden fires row keeps its place: the rows below start there
        var firesY = c.FiresCount!.GetComponent<RectTransform>()!.LocalPosition.Y;
        Assert.False(c.FiresCount!.ActiveSelf);
        Assert.True(c.DinosCount!.ActiveSelf && c.SparksCount!.ActiveSelf);
        Assert.Equal(firesY, c.DinosCount.GetComponent<RectTransform>()!.LocalPosition.Y, 0.01f);
        // The dinosaur row moved up into the hidden row's place, so the sparks row lies one row
        // height, 150, below it and not two.
        Assert.Equal(firesY - 150f, c.SparksCount.GetComponent<RectTransform>()!.LocalPosition.Y, 0.01f);
        Assert.False(c.isOpened);
        // The panel rests at minus _positionX when shut and slides to plus _positionX when open.
        // The open position is checked more loosely because it is the end of a timed slide.
        Assert.Equal(-c._positionX, c.ClearConditionRoot!.GetComponent<RectTransform>()!.LocalPosition.X, 0.01f);
        // The count text is read after a step, which gives the window a frame to write it.
        f.Host.Step();
        Assert.Equal("0 / 1", c._sparksText!.Value);

        // the tab slides the panel open and shut
        f.Host.Run(() => f.Window.OnClick_ClearConditionWindow());
        f.Host.StepSeconds(0.6f);
        Assert.Equal(c._positionX, c.ClearConditionRoot.GetComponent<RectTransform>()!.LocalPosition.X, 0.5f);
    }

    [Fact]
    public void HelpPagesMoveOneStepPerClickAfterReopeningAndGreyTheEnds()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        var w = f.Window;
        var help = w.Popup_Help.Root!.Transform;
        var prev = help.Find("Pagination/ButtonPrev")!.SceneObject;
        var next = help.Find("Pagination/ButtonNext")!.SceneObject;
        // Opening and closing several times first would expose click handlers that pile up on each
        // opening: a single click would then move more than one page.
        for (int i = 0; i < 3; i++)
        {
            f.Host.Run(w.OpenHelpPopup);
            f.Host.Run(w.CloseHelpPopup);
        }
        f.Host.Run(w.OpenHelpPopup);
        Assert.Equal(eGameState.Pause, EmNetDataCenter.GameState);
        Assert.Equal(0f, EmScene_MainGame.TimeScale);
        Assert.Equal(EmWindow_MainGame.COLOR_DEACTIVATE, prev.GetComponent<Image>()!.Color);
        Assert.Equal(EmWindow_MainGame.COLOR_ACTIVATE, next.GetComponent<Image>()!.Color);

        // a real click through the event system
        var at = Centre(next);
        f.Host.Input.Next().Click(at.X, at.Y);
        f.Host.Step(3);
        Assert.Equal(1, w.PageIndex);
        var pages = help.Find("Contents")!;
        // After one click the first page must be hidden and the second shown, and the second
        // navigator mark lit.
        Assert.Equal([false, true], pages.Children.Take(2).Select(p => p.SceneObject.ActiveSelf));
        Assert.Equal(EmWindow_MainGame.COLOR_ACTIVATE, help.Find("Navigator")!.GetChild(1).SceneObject.GetComponent<Image>()!.Color);

        // Page indexes run from 0 to MaxPage - 1. Starting at 1, ten clicks can reach index 11,
        // and clicks past the last page must leave the index there.
        for (int i = 0; i < 10; i++) f.Host.Run(w.OnClickNextButton);
        Assert.Equal(w.MaxPage - 1, w.PageIndex);
        Assert.Equal(EmWindow_MainGame.COLOR_DEACTIVATE, next.GetComponent<Image>()!.Color);
        Assert.Equal(EmWindow_MainGame.COLOR_ACTIVATE, prev.GetComponent<Image>()!.Color);
        // MaxPage is one past the last index, so the call must be refused. The refusal is
        // recognised by its log line, so the text here must match the logged one letter for
        // letter.
        f.Host.Run(() => w.ChangePage(w.MaxPage));
        Assert.True(f.Kit.LogSink.Contains("[EmWindwo_Tutorial] ChangePage: Out of IndexRange"));

        f.Host.Run(w.CloseHelpPopup);
        Assert.Equal((eGameState.Playing, 1f), (EmNetDataCenter.GameState, EmScene_MainGame.TimeScale));

        // one page: both buttons grey
        while (pages.ChildCount > 1) EngineObject.DestroyImmediate(pages.GetChild(pages.ChildCount - 1).SceneObject);
        // The popup is opened anew so that the buttons are coloured for the single page that is
        // left.
        f.Host.Run(w.OpenHelpPopup);
        Assert.Equal(EmWindow_MainGame.COLOR_DEACTIVATE, prev.GetComponent<Image>()!.Color);
        Assert.Equal(EmWindow_MainGame.COLOR_DEACTIVATE, next.GetComponent<Image>()!.Color);
    }

    // The level file's own line wins over the line picked from what the level holds.
    [Theory]
    [InlineData("RealLife = 콘센트에서 불꽃이 튀면 만지지 말고 어른에게 알려요.", "콘센트에서 불꽃이 튀면 만지지 말고 어른에게 알려요.")]
    [InlineData("", InGameTexts.RealLifeExtinguisher)]
    public void TheResultPopupShowsTheLevelsOwnRealLifeLine(string header, string shown)
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room, header);
        f.Enter(1, 2);
        var w = f.Window;
        // A guest's clear is not reported, so the popup can be tested without a portal.
        NetworkManager.isGuestLogin = true;
        f.Host.Run(w.OpenLevelClearPopup);
        // The popup appears about two seconds after the clear, and this wait reaches just past
        // that.
        f.Host.StepSeconds(2.2f);

        Assert.True(w.Popup_Result.Root!.ActiveSelf);
        Assert.Equal(shown, w.Popup_Result.Root.GetComponentInChildren<EmRealLifeTip>()!.Target!.Value);
    }

    /// <summary>
    /// Fractions of a second are dropped before grading: 20.9 counts as 20 and earns two stars,
    /// while 21 earns three. The time is shown as minutes and seconds without padding, so 125.7
    /// becomes 125, which is 2 minutes and 5 seconds, or "2 : 5".
    /// </summary>
    [Theory]
    [InlineData(21.0f, 3, "0 : 21")]
    [InlineData(20.9f, 2, "0 : 20")]
    [InlineData(10.5f, 1, "0 : 10")]
    [InlineData(0.9f, 0, "0 : 0")]
    [InlineData(125.7f, 3, "2 : 5")]
    public void TheResultPopupShowsTheStarsOfTheWholeSecondsLeftTwoSecondsAfterTheClear(float left, int stars, string shown)
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        var w = f.Window;
        EmScene_MainGame.TimeScale = 0f; // keep the timer where the case puts it
        EmNetDataCenter.GameTimer = left;
        NetworkManager.isGuestLogin = true;
        f.Host.Run(w.OpenLevelClearPopup);
        f.Host.Run(w.OpenLevelClearPopup); // a second clear is ignored

        Assert.Equal(eGameState.Result, EmNetDataCenter.GameState);
        // Counting both sprites makes sure the icons that are not filled show the empty picture;
        // together the two counts must come to three.
        Assert.Equal(stars, w.Popup_Result.ClearIcon.Count(i => i!.Sprite == w.Popup_Result.ClearIcon_fill));
        Assert.Equal(3 - stars, w.Popup_Result.ClearIcon.Count(i => i!.Sprite == w.Popup_Result.ClearIcon_back));
        // Stepping to 1.9 and then to 2.1 seconds pins the delay from both sides: still hidden
        // before two seconds, shown after.
        f.Host.StepSeconds(1.9f);
        Assert.False(w.Popup_Result.Root!.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.True(w.Popup_Result.Root.ActiveSelf);
        Assert.Equal(shown, w.Popup_Result.ReaminTime!.Value);
        // level 2 of a level with dinosaurs: the second fitting rule, the extinguisher's
        Assert.Equal(InGameTexts.RealLifeExtinguisher, w.Popup_Result.Root.GetComponentInChildren<EmRealLifeTip>()!.Target!.Value);
    }

    /// <summary>
    /// The text rounds a started extinguisher up, so 0.2 reads "1" while the gauge shows 0.2. A
    /// whole count shows a full gauge when idle, but 1.0 in use shows an empty one, and 0 is empty
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false, "1", 1f)]
    [InlineData(1.0f, true, "1", 0f)]
    [InlineData(0.2f, false, "1", 0.2f)]
    [InlineData(3.0f, false, "3", 1f)]
    [InlineData(0f, false, "0", 0f)]
    public void ExtinguisherCountAndGauge(float count, bool inUse, string text, float fill)
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        var item = EmNetDataCenter.GetItem(eItemType.Extinguisher);
        // The item is changed and the window refreshed in one callback, so no spraying or other
        // play alters the count in between.
        f.Host.Run(() =>
        {
            item.Count = count;
            item.Using = inUse;
            f.Window.RefreshItemWindow();
            f.Window.UpdateInformation();
        });
        Assert.Equal(text, f.Window.ItemWindow.ItemCounts[0]!.Value);
        Assert.Equal(fill, f.Window.ItemWindow.ItemGuage[0]!.FillAmount, 0.001f);
        // an empty stock fades its button; any stock shows it fully
        Assert.Equal(text == "0" ? EmWindow_MainGame.EmptyItemAlpha : 1f, f.Window.ItemWindow.ItemSlots[0]!.Alpha);
    }

    [Fact]
    public void ButtonsOfItemsThePupilDoesNotHoldAreFadedUntilOneIsPickedUp()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        f.Host.Step();
        // Slots are indexed by the number of the eItemType value, so the order of that enum and of
        // the window's slots must agree.
        var slots = f.Window.ItemWindow.ItemSlots;
        Assert.All(slots, s => Assert.Equal(EmWindow_MainGame.EmptyItemAlpha, s!.Alpha));

        // One gas mask must light its own slot and leave the fire axe faded, which shows that the
        // fade is set per item.
        f.Host.Run(() => { EmNetDataCenter.GetItem(eItemType.GasMask).Count = 1f; f.Window.UpdateInformation(); });
        Assert.Equal(1f, slots[(int)eItemType.GasMask]!.Alpha);
        Assert.Equal(EmWindow_MainGame.EmptyItemAlpha, slots[(int)eItemType.FireAx]!.Alpha);
    }

    [Fact]
    public void HoldingTheExtinguisherButtonSpraysAndReleasingAwayFromItStops()
    {
        using var f = FlowKit.Boot();
        // The first number is the extinguisher stock; without it there would be nothing to spray.
        f.RegisterLevel(1, 2, Room, "StartItemsCount = 2 0 0 0 0 0");
        f.Enter(1, 2);
        // The button has no reference of its own here, so it is reached as a sibling of the gauge.
        var button = f.Window.ItemWindow.ItemGuage[0]!.Transform.Parent!.Find("Button")!.SceneObject;
        var at = Centre(button);
        // The button goes down and is not released, so the spray must still be running after three
        // steps.
        f.Host.Input.Next().MovePointer(at.X, at.Y).ButtonDown();
        f.Host.Step(3);
        Assert.True(f.Window.ItemOn);
        Assert.True(EmNetDataCenter.GetItem(eItemType.Extinguisher).Using);
        Assert.True(f.Player.IsExtinguisherFired);
        Assert.True(f.Kit.LogSink.Contains("OnMouseDown_Item:Extinguisher"));

        // The pointer leaves the button before the release, so the window must stop the spray even
        // though the release happens elsewhere. Max then stands for no item in use.
        f.Host.Input.Next().MovePointer(20f, 20f).ButtonUp();
        f.Host.Step(2);
        Assert.False(f.Window.ItemOn);
        Assert.Equal(eItemType.Max, f.Window.CurrentItemType);
        Assert.False(EmNetDataCenter.GetItem(eItemType.Extinguisher).Using);
        Assert.False(f.Player.IsExtinguisherFired);
        // released away from the button: no click, so nothing else was used
        Assert.False(f.Kit.LogSink.Contains("OnClick_UseItem:Extinguisher"));
    }

    [Fact]
    public void DraggingTheJoystickRightWalksThePlayerRight()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        var stick = f.Window.VirtualJoystick!;
        // The player's input reads the stick through this static, so it must be the stick of the
        // current window or dragging would move nobody.
        Assert.Same(stick, EmPlayerKeyboardInput.WindowJoystick);
        f.Host.StepSeconds(0.5f); // land
        var start = f.Player.Transform.Position;
        var c = Centre(stick.SceneObject);
        f.Host.Input.Next().MovePointer(c.X, c.Y).ButtonDown();
        // The drag follows the press as a separate input, so the stick is already held when the
        // pointer moves 200 to the right.
        f.Host.Input.Next(1).MovePointer(c.X + 200f, c.Y);
        f.Host.StepSeconds(0.5f);
        Assert.True(stick.Horizontal > 0.9f);
        var moved = f.Player.Transform.Position - start;
        Assert.True(moved.X > 1f, $"moved {moved}");
        // Some drift is allowed, up to a third of the way gone: after 3 units to the right, less
        // than 1 unit forward or back.
        Assert.True(MathF.Abs(moved.Z) < moved.X / 3f, $"moved {moved}");
    }

    [Fact]
    public void PausingHoldsTheGameAndContinuingResumesIt()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        // Null would mean that the event never came. The handler keeps the latest value, so after
        // continuing it must hold 1 and not the 0 of the pause.
        float? raised = null;
        KEventHandler.RegisterEvent<float>(EmBase.OnChangeTimeScale, v => raised = v);
        var pause = f.Window.SceneObject.Transform.Find("ButtonPause")!.SceneObject;
        var at = Centre(pause);
        f.Host.Input.Next().Click(at.X, at.Y);
        f.Host.Step(3);
        Assert.True(f.Window.Popup_Pause.Root!.ActiveSelf);
        Assert.Equal((eGameState.Pause, 0f), (EmNetDataCenter.GameState, EmScene_MainGame.TimeScale));
        float timer = EmNetDataCenter.GameTimer;
        f.Host.StepSeconds(1f);
        // The comparison is exact: a full second of stepping must not take anything off the timer.
        Assert.Equal(timer, EmNetDataCenter.GameTimer);
        f.Host.Run(f.Window.OnClickPause_Continue);
        Assert.Equal((eGameState.Playing, 1f, 1f), (EmNetDataCenter.GameState, EmScene_MainGame.TimeScale, raised));
        Assert.False(f.Window.Popup_Pause.Root.ActiveSelf);
    }
}
