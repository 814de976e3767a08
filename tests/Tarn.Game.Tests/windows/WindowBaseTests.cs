/*
 * Checks the behaviour that a window gets from its base class, with a YES/NO message box as the
 * specimen, and then the progress display of the loading window. xUnit builds a new test object
 * for each case, so each starts with its own booted game in a WindowKit and disposes it at the
 * end. Game time moves when a test steps the host, which lets a ten-second lock run out without
 * real waiting. Tests act on the window first, step as far as needed, and then read the state of
 * its buttons or children.
 */
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.windows;

public class WindowBaseTests : IDisposable
{
    private readonly WindowKit _kit = new();
    private readonly KWindow_MessageBox _window;

    public WindowBaseTests()
    {
        // the message box serves as a window with buttons
        _window = _kit.Show(eMessageBoxType.YESNO, "버튼을 눌러요");
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so a button that a test adds under the window is included in
    /// later checks.
    /// </summary>
    private Button[] Buttons => _window.GetComponentsInChildren<Button>();

    private void Step(float seconds) => _kit.Game.Host.StepSeconds(seconds);

    [Fact]
    public void ALockDisablesTheButtonsUntilUnlocked()
    {
        long id = _kit.Game.Host.Run(() => _window.ButtonLock(5f));
        Assert.All(Buttons, b => Assert.False(b.Interactable));
        Step(1f);
        // The result tells whether the lock had already ended: false here, as it was still pending
        // after 1 of its 5 seconds, and true for the second call with the same id.
        Assert.False(_window.ButtonUnlock(id));
        Assert.All(Buttons, b => Assert.True(b.Interactable));
        Assert.True(_window.ButtonUnlock(id)); // nothing pending any more
    }

    [Fact]
    public void AnUnlockWithoutEnablingLeavesTheButtonsOff()
    {
        long id = _kit.Game.Host.Run(() => _window.ButtonLock(5f));
        Assert.False(_window.ButtonUnlock(id, enable_button: false));
        // Six seconds go past the 5-second lock. Had the unlock left its timer running, the
        // run-out would switch the buttons back on here.
        Step(6f);
        Assert.All(Buttons, b => Assert.False(b.Interactable));
    }

    [Fact]
    public void ALockRunsOutAfterTenSecondsByDefault_ThenCallsItsAction()
    {
        int calls = 0;
        long id = _kit.Game.Host.Run(() => _window.ButtonLock(() => calls++));
        // 9.9 s is just short of the default and the further 0.2 s makes 10.1 s, so the two checks
        // bracket the ten-second limit.
        Step(9.9f);
        Assert.All(Buttons, b => Assert.False(b.Interactable));
        Assert.Equal(0, calls);
        Step(0.2f);
        Assert.All(Buttons, b => Assert.True(b.Interactable));
        Assert.Equal(1, calls);
        // once run out, unlocking says so and changes nothing
        Buttons[0].Interactable = false;
        // One button was switched off by hand first, so a late unlock that still enabled buttons
        // would show up in the next check.
        Assert.True(_window.ButtonUnlock(id));
        Assert.False(Buttons[0].Interactable);
    }

    [Fact]
    public void AWindowClosedDuringALockOpensAgainWithItsButtons()
    {
        long id = _kit.Game.Host.Run(() => _window.ButtonLock(5f));
        _window.Close();
        // The lock's 5 seconds pass while the window is closed. After reopening, the buttons must
        // work and the old id must count as ended.
        Step(6f);
        _window.Open();
        Assert.All(Buttons, b => Assert.True(b.Interactable));
        Assert.True(_window.ButtonUnlock(id));
    }

    [Fact]
    public void ToggleOpenCloseReturnsTheNewStateForItself_AndTheOldOneForAnObject()
    {
        _window.SceneObject.SetActive(false);
        // The window was hidden just before, so true is its new state. The overload with an object
        // returns false below for a hidden button that it has just shown, which is the state
        // before the toggle.
        Assert.True(_window.ToggleOpenClose());
        Assert.True(_window.SceneObject.ActiveSelf);
        var go = _window.ButtonOk!;
        Assert.False(go.ActiveSelf);
        Assert.False(_window.ToggleOpenClose(go));
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void APressOnTheWindowReportsItToTheFocusHook_UnlessTheWindowOptsOut()
    {
        var focused = new List<KWindow_base>();
        // The list's own Add is the hook, so each reported window is recorded in order.
        KWindow_base.OnFocusWindow = focused.Add;
        var card = _window.SceneObject.Transform.Find("Card")!.SceneObject;
        // The press lands on a child of the window, yet the hook must receive the window itself.
        _kit.Click(card);
        Assert.Equal([_window], focused);
        _window.UsingFocusWindow = false;
        _kit.Click(card);
        // Still one entry: the second click, made after opting out, added nothing.
        Assert.Single(focused);
    }

    [Fact]
    public void DisableGroupButtonSwitchesOffTheSelectedButtonsSiblings_EnableGroupButtonBringsThemBack()
    {
        var yes = _window.ButtonYes!.GetComponent<Button>()!;
        var other = UiFactory.Button(_window.Transform, "Elsewhere", "다른", new Vector2(0f, 400f), new Vector2(300f, 110f), UiStyle.Primary);
        // The group is taken from the selected button, so one must be selected before the call.
        // The selected button is itself disabled along with its sibling.
        yes.Select();
        _window.DisableGroupButton();
        Assert.False(yes.Interactable);
        Assert.False(_window.ButtonNo!.GetComponent<Button>()!.Interactable);
        Assert.True(other.Interactable); // another parent, another group
        _window.EnableGroupButton();
        Assert.All(Buttons, b => Assert.True(b.Interactable));
    }

    [Fact]
    public void ListItemsAreClonedUnderTheContainer_ReadInOrder_AndRemovedByPredicate()
    {
        var container = new SceneObject("List", _window.Transform).Transform;
        var template = SceneObject.CreateTemplate("Item");
        template.AddComponent<Text>();
        // An odd scale on the template makes the reset visible: the clones must come out at scale
        // one, not three.
        template.Transform.LocalScale = new Vector3(3f);
        for (int i = 0; i < 3; i++) KWindow_base.AddListItem<Text>(template, container)!.Value = "항목" + i;
        new SceneObject("Divider", container); // no Text: skipped
        // Three items plus the divider, which counts as a child though GetListItems passes over
        // it.
        Assert.Equal(4, container.ChildCount);
        Assert.All(container.Children, c => Assert.Equal(Vector3.One, c.LocalScale));
        Assert.Equal(["항목0", "항목1", "항목2"], KWindow_base.GetListItems<Text>(container).Select(t => t.Value));

        // The predicate picks what goes, not what stays: items 0 and 2 match and are removed, item
        // 1 remains.
        KWindow_base.RemoveListItem<Text>(container, t => t.Value != "항목1");
        _kit.Game.Host.Step();
        Assert.Equal(["항목1"], KWindow_base.GetListItems<Text>(container).Select(t => t.Value));
        KWindow_base.ClearListItem(container);
        // Read without a step in between, so clearing must empty the container at once, including
        // any child without a Text.
        Assert.Equal(0, container.ChildCount);
    }
}

public class LoadingWindowTests : IDisposable
{
    private readonly WindowKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// 0.456 is 45.6 percent and must show as 46, so the label rounds rather than cuts off. The
    /// slider keeps the exact fraction.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "46 %")]
    [InlineData(1f, "100 %")]
    [InlineData(0f, "0 %")]
    public void ProgressShowsAsWholePercent(float progress, string shown)
    {
        var window = _kit.Await(() => _kit.Manager.OpenWindowAsync<KWindow_Loading>())!;
        Assert.Same(window, KWindow_Loading.Instance);
        window.SetProgress(progress);
        Assert.Equal(shown, window.LoadingPercent!.Value);
        Assert.Equal(progress, window.LoadingSlider!.Value);
    }

    [Fact]
    public void OpeningAgainStartsFromZero()
    {
        var window = _kit.Await(() => _kit.Manager.OpenWindowAsync<KWindow_Loading>())!;
        window.SetProgress(0.7f);
        window.Close();
        // The result is dropped because the checks read the first reference, which also relies on
        // the second open bringing back the same window.
        _kit.Await(() => _kit.Manager.OpenWindowAsync<KWindow_Loading>());
        Assert.Equal("0 %", window.LoadingPercent!.Value);
        Assert.Equal(0f, window.LoadingSlider!.Value);
    }
}
