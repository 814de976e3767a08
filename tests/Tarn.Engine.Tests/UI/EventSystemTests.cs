/*
 * Checks how pointer input turns into hits, clicks, drags, selection and bound calls. Most tests
 * place widgets on a canvas in units measured from its centre, convert a point to pixels with Px,
 * and feed it to UiKit's pointer helpers; others call RaycastAll or Press directly. The recorders
 * and ClickTarget write down which callbacks arrive and in what order, so assertions can compare
 * whole lists.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class EventSystemTests
{
    private static List<string> HitNames(UiKit ui, Vector2 at)
    {
        var hits = new List<RaycastResult>();
        ui.Ui.RaycastAll(at, hits);
        return hits.Select(h => h.SceneObject.Name).ToList();
    }

    [Fact]
    public void HitsComeFrontToBack_HigherSortOrderThenLaterSiblings()
    {
        var ui = new UiKit();
        var front = ui.Canvas("front", sortOrder: 5);
        var back = ui.Canvas("back", sortOrder: 0); // enabled later, still behind
        UiKit.Image(back, "backPanel", Vector2.Zero, new Vector2(400f, 400f));
        UiKit.Image(front, "a", Vector2.Zero, new Vector2(100f, 100f));
        var b = UiKit.Image(front, "b", new Vector2(30f, 0f), new Vector2(100f, 100f));
        UiKit.Image(b, "bChild", new Vector2(-30f, 0f), new Vector2(20f, 20f));
        UiKit.Image(front, "elsewhere", new Vector2(600f, 0f), new Vector2(50f, 50f));

        // On x, a covers -50 to 50, b -20 to 80, and bChild, offset by -30 from b, -10 to 10. All
        // of them contain 0, while -40 misses b and its child.
        Assert.Equal(["bChild", "b", "a", "backPanel"], HitNames(ui, ui.Px(front, 0f, 0f)));
        Assert.Equal(["a", "backPanel"], HitNames(ui, ui.Px(front, -40f, 0f)));

        // Takes effect without a host step: front now sorts below 0, and its widgets move behind
        // backPanel as a block while keeping their own order.
        front.SortOrder = -1;
        Assert.Equal(["backPanel", "bChild", "b", "a"], HitNames(ui, ui.Px(front, 0f, 0f)));
    }

    [Fact]
    public void NonTargetsInactiveObjectsAndDisabledGraphicsAreNotHit()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        UiKit.Image(canvas, "back", Vector2.Zero, new Vector2(300f, 300f));
        // Each of these three lies on top of back and is ruled out by a different switch:
        // RaycastTarget, the object's active state, or the component's Enabled.
        UiKit.Image(canvas, "decoration", Vector2.Zero, new Vector2(100f, 100f)).RaycastTarget = false;
        UiKit.Image(canvas, "hidden", Vector2.Zero, new Vector2(100f, 100f)).SceneObject.SetActive(false);
        UiKit.Image(canvas, "off", Vector2.Zero, new Vector2(100f, 100f)).Enabled = false;

        Assert.Equal(["back"], HitNames(ui, ui.Px(canvas, 0f, 0f)));
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockIsSeenThrough_NonInteractableGroupBlocksButDoesNotClick()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        int backClicks = 0, frontClicks = 0;
        var backButton = UiKit.Button(canvas, "backButton", Vector2.Zero, new Vector2(300f, 300f));
        backButton.OnClick.AddListener(() => backClicks++);
        var group = UiKit.Rect(canvas, "group", Vector2.Zero, new Vector2(300f, 300f)).SceneObject.AddComponent<CanvasGroup>();
        var frontButton = UiKit.Button(group, "frontButton", Vector2.Zero, new Vector2(100f, 100f));
        frontButton.OnClick.AddListener(() => frontClicks++);
        var centre = ui.Px(canvas, 0f, 0f);

        // The group comes later in the hierarchy and so lies in front; with blocking off the
        // pointer passes through its button to the one behind.
        group.BlocksRaycasts = false;
        ui.Click(centre);
        Assert.Equal((1, 0), (backClicks, frontClicks));

        // The front button is hit again and keeps the click from backButton, but being disabled
        // through its group it does not click either, so both counts stay as they were.
        group.BlocksRaycasts = true;
        group.Interactable = false;
        ui.Click(centre);
        Assert.Equal((1, 0), (backClicks, frontClicks));
        Assert.Equal(SelectionState.Disabled, frontButton.CurrentState);

        group.Interactable = true;
        ui.Click(centre);
        Assert.Equal((1, 1), (backClicks, frontClicks));
    }

    // x positions in canvas units from the centre; the button spans -50..50, another one 200..300
    [Theory]
    [InlineData(0f, 0f, 1, 0)]        // released where pressed
    [InlineData(40f, 30f, 1, 0)]      // dragged but released over the button
    [InlineData(400f, 400f, 0, 0)]    // released outside
    [InlineData(250f, 250f, 0, 0)]    // released over another button
    public void ClickOnlyWhenReleasedOverThePressedButton(float moveX, float releaseX, int expected, int expectedOther)
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        int clicks = 0, otherClicks = 0;
        var button = UiKit.Button(canvas, "button", Vector2.Zero, new Vector2(100f, 100f));
        button.OnClick.AddListener(() => clicks++);
        UiKit.Button(canvas, "other", new Vector2(250f, 0f), new Vector2(100f, 100f)).OnClick.AddListener(() => otherClicks++);

        // Press, move and release are sent separately because the cases vary the last two. At 250
        // the release is over other, yet neither button clicks: press and release have to fall on
        // the same one.
        ui.PressAt(ui.Px(canvas, 0f, 0f));
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        ui.MoveTo(ui.Px(canvas, moveX, 0f));
        ui.ReleaseAt(ui.Px(canvas, releaseX, 0f));

        Assert.Equal(expected, clicks);
        Assert.Equal(expectedOther, otherClicks);
        // Holds for each case, so a release outside must not leave the button stuck in its pressed
        // state.
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);
    }

    [Fact]
    public void DraggingAListUnderAButtonCancelsTheButtonsClick()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        var list = UiKit.Image(canvas, "list", Vector2.Zero, new Vector2(600f, 600f));
        var drag = list.SceneObject.AddComponent<DragRecorder>();
        int clicks = 0;
        UiKit.Button(list, "item", Vector2.Zero, new Vector2(100f, 100f)).OnClick.AddListener(() => clicks++);

        // The press lands on the item, but the drag events go to the list, its parent, which
        // carries the drag handlers.
        ui.PressAt(ui.Px(canvas, 0f, 0f));
        ui.MoveTo(ui.Px(canvas, 0f, 30f));
        ui.MoveTo(ui.Px(canvas, 0f, 40f));
        // Back over the item, where a plain press and release would click, so the zero below is
        // due to the drag and not to the release position.
        ui.ReleaseAt(ui.Px(canvas, 0f, 0f));

        Assert.Equal(0, clicks);
        Assert.Equal(["begin", "drag", "drag", "end"], drag.Events);
    }

    [Fact]
    public void HandlersOnAnyWidgetGetDownUpClickEnterAndExitWithPointerData()
    {
        var ui = new UiKit(1280, 720);
        var canvas = ui.Canvas();
        var panel = UiKit.Image(canvas, "panel", Vector2.Zero, new Vector2(300f, 300f));
        var rec = panel.SceneObject.AddComponent<PointerRecorder>();
        var child = UiKit.Image(panel, "child", Vector2.Zero, new Vector2(50f, 50f));

        // Inside the panel but beside the child, which reaches only 25 units from the centre.
        // Moving onto the child afterwards must not count as leaving the panel, so enter appears
        // once and exit only at the end.
        var inside = ui.Px(canvas, 100f, 0f);
        ui.MoveTo(inside);
        ui.PressAt(ui.Px(canvas, 0f, 0f)); // on the child: the handler is found on the panel above it
        ui.ReleaseAt(ui.Px(canvas, 0f, 0f));
        ui.MoveTo(ui.Px(canvas, 800f, 0f));

        Assert.Equal(["enter", "down", "up", "click", "exit"], rec.Events);
        Assert.Equal(ui.Px(canvas, 0f, 0f), rec.LastPress);
        // PressedObject is the object whose handler took the press, RawPressed the one that was
        // actually hit.
        Assert.Same(panel.SceneObject, rec.PressedObject);
        Assert.Same(child.SceneObject, rec.RawPressed);
    }

    [Fact]
    public void PersistentBindingsFollowTheCloneAndPreferTheIntForm()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        var template = SceneObject.CreateTemplate("window");
        var handler = template.AddComponent<ClickTarget>();
        var buttonObject = new SceneObject("button", template.Transform);
        buttonObject.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        // A persistent call names a target and a method. Instantiate has to redirect a target
        // inside the template to its counterpart in the clone, so the click is recorded there and
        // the template's own handler stays empty.
        button.OnClick.AddPersistentCall(handler, nameof(ClickTarget.OnClickPlain));
        // OnClickItem has an int and an enum overload, and 2 would fit either, as
        // TestItem.Extinguisher has that value. The int form must win; the other would record
        // "enum Extinguisher".
        button.OnClick.AddPersistentCall(handler, nameof(ClickTarget.OnClickItem), 2);
        // Added in code and so not cloned; if it were, the click on the clone would run it.
        button.OnClick.AddListener(() => throw new InvalidOperationException("runtime listeners stay with the template"));

        var clone = EngineObject.Instantiate(template, canvas.Transform);
        ui.Click(ui.Px(canvas, 0f, 0f));

        var cloneHandler = clone.GetComponent<ClickTarget>()!;
        Assert.Equal(["plain", "int 2"], cloneHandler.Calls);
        Assert.Empty(handler.Calls);
    }

    [Fact]
    public void BindingToAMissingMethodIsLoggedAndTheOtherListenersStillRun()
    {
        var ui = new UiKit();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var canvas = ui.Canvas();
            var button = UiKit.Button(canvas, "button", Vector2.Zero, new Vector2(100f, 100f));
            var target = button.SceneObject.AddComponent<ClickTarget>();
            // The broken binding is registered first. The listener added after it must still run
            // on both presses, while the log gets one message, not two.
            button.OnClick.AddPersistentCall(target, "OnClickNothing");
            int runtime = 0;
            button.OnClick.AddListener(() => runtime++);

            button.Press();
            button.Press();

            Assert.Equal(2, runtime);
            Assert.Equal(1, sink.Count("no public method OnClickNothing"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void PressingElsewhereMovesTheSelection()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        var a = UiKit.Button(canvas, "a", new Vector2(-200f, 0f), new Vector2(100f, 100f));
        // An image without a button: pressing it clears the selection instead of leaving it on a.
        UiKit.Image(canvas, "plain", new Vector2(200f, 0f), new Vector2(100f, 100f));

        ui.Click(ui.Px(canvas, -200f, 0f));
        Assert.Same(a.SceneObject, ui.Ui.Events.SelectedObject);
        Assert.True(a.IsSelected);

        ui.Click(ui.Px(canvas, 200f, 0f));
        Assert.Null(ui.Ui.Events.SelectedObject);
        Assert.False(a.IsSelected);
    }

    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    private sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public Vector2 LastPress;
        public SceneObject? PressedObject, RawPressed;

        public void OnPointerDown(PointerEventData e) { Events.Add("down"); LastPress = e.PressPosition; RawPressed = e.RawPointerPress; }
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) { Events.Add("click"); PressedObject = e.PointerPress; }
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }
}

public enum TestItem { Axe, Mask, Extinguisher }

/// <summary>
/// Bindings find these methods by name, and they have to be public for that to work.
/// </summary>
public sealed class ClickTarget : Behaviour
{
    public readonly List<string> Calls = new();

    public void OnClickPlain() => Calls.Add("plain");
    public void OnClickItem(int item) => Calls.Add($"int {item}");
    public void OnClickItem(TestItem item) => Calls.Add($"enum {item}");
}
