/*
 * Tests the message box as the window manager shows it: which buttons each type has, how an answer
 * reaches its caller, and how the text fits its card. The manager loads the box on first use and
 * then reuses that one object, so a box that is hidden still exists and later showings change its
 * type, message and handler. Because the load takes time, callers wait for the box to exist before
 * reading it. The second class runs without a box template to check that a failed load is logged
 * and leaves nothing behind.
 */
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.windows;

public class MessageBoxTests : IDisposable
{
    private const string Message = "종료시간이 되어 게임이 종료됩니다.";
    private readonly WindowKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(eMessageBoxType.YESNO, true, false)]
    [InlineData(eMessageBoxType.OK, false, true)]
    [InlineData(eMessageBoxType.None, false, false)]
    public void TheTypeChoosesTheButtons(eMessageBoxType type, bool yesNo, bool ok)
    {
        var box = _kit.Show(type, Message);
        Assert.Equal(type, box.Type);
        Assert.Equal(Message, box.Message);
        Assert.Equal(yesNo, box.ButtonYes!.ActiveSelf);
        Assert.Equal(yesNo, box.ButtonNo!.ActiveSelf);
        Assert.Equal(ok, box.ButtonOk!.ActiveSelf);
    }

    [Fact]
    public void AnErrorMessageHasNoButtonAtAll()
    {
        _kit.Game.Host.Run(() => _kit.Manager.ShowErrorMessage(Message));
        Assert.True(_kit.Game.Host.RunUntil(() => _kit.Manager.MessageBox.Exists()));
        // The search leaves out inactive objects, so buttons that exist but are hidden do not
        // count.
        Assert.Empty(_kit.Manager.MessageBox!.GetComponentsInChildren<Button>());
    }

    [Theory]
    [InlineData(eMessageBoxType.YESNO, "ButtonYes", eMessageBoxButton.YES)]
    [InlineData(eMessageBoxType.YESNO, "ButtonNo", eMessageBoxButton.NO)]
    [InlineData(eMessageBoxType.OK, "ButtonOk", eMessageBoxButton.OK)]
    public void PressingAButtonPlaysTheTouchSound_HidesTheBox_AndAnswers(eMessageBoxType type, string button, eMessageBoxButton expected)
    {
        var answers = new List<eMessageBoxButton>();
        var box = _kit.Show(type, Message, answers.Add);
        // Clicked through the engine's input rather than by calling the handler, so the button
        // must be visible and reachable.
        _kit.Click(box.SceneObject.Transform.Find("Card/" + button)!.SceneObject);
        Assert.Equal([expected], answers);
        Assert.Equal(["Sfx_Button_Touch"], _kit.Sounds);
        Assert.False(box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBoxIsReused_AndEachAnswerReachesOnlyTheShowingItBelongsTo()
    {
        var first = new List<eMessageBoxButton>();
        var second = new List<eMessageBoxButton>();
        // This handler shows the next question while the first answer is still being delivered.
        // The manager must therefore have finished with the first showing before it calls back, or
        // it would hide the new box or lose its handler.
        var box = _kit.Show(eMessageBoxType.YESNO, "처음", b =>
        {
            first.Add(b);
            // the usual pattern: the answer opens the next question
            _kit.Manager.ShowMessageBox(eMessageBoxType.OK, "다음", second.Add);
        });
        _kit.Click(box.ButtonYes!);
        _kit.Game.Host.Step(2);
        Assert.Same(box, _kit.Manager.MessageBox);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.Equal("다음", box.Message);
        _kit.Click(box.ButtonOk!);
        Assert.Equal([eMessageBoxButton.YES], first);
        Assert.Equal([eMessageBoxButton.OK], second);
        // Inactive boxes are included, so a hidden second copy would be counted too.
        Assert.Single(_kit.World.FindAll<KWindow_MessageBox>(includeInactive: true));
    }

    [Fact]
    public void TwoBoxesAskedForInOneFrameBeforeTheFirstLoadedShareOneBoxThatClosesAndAnswersBoth()
    {
        var first = new List<eMessageBoxButton>();
        var second = new List<eMessageBoxButton>();
        // Both requests are made inside one Run, so the second arrives before the first has loaded
        // a box.
        _kit.Game.Host.Run(() =>
        {
            _kit.Manager.ShowMessageBox(eMessageBoxType.YESNO, "처음", first.Add);
            _kit.Manager.ShowMessageBox(eMessageBoxType.OK, "다음", second.Add);
        });
        // Waiting for the box alone is not enough, as it could still carry the first message; the
        // second text shows that both requests have been applied.
        Assert.True(_kit.Game.Host.RunUntil(() => _kit.Manager.MessageBox.Exists() && _kit.Manager.MessageBox.Message == "다음", 5f));
        _kit.Game.Host.Step(3);

        var box = Assert.Single(_kit.World.FindAll<KWindow_MessageBox>(includeInactive: true));
        Assert.Same(box, _kit.Manager.MessageBox);
        Assert.True(box.ButtonOk!.ActiveSelf);
        _kit.Click(box.ButtonOk);
        Assert.False(box.SceneObject.ActiveSelf);
        // The first caller asked a yes/no question but gets OK: the shared box has one button
        // press to give, and both handlers receive it.
        Assert.Equal([eMessageBoxButton.OK], first);
        Assert.Equal([eMessageBoxButton.OK], second);
    }

    [Fact]
    public void CloseMessageBoxAnswersABoxWithoutButtons()
    {
        var answers = new List<eMessageBoxButton>();
        var box = _kit.Show(eMessageBoxType.None, Message, answers.Add);
        _kit.Manager.CloseMessageBox();
        Assert.False(box.SceneObject.ActiveSelf);
        // A box without buttons still owes its caller an answer, and closing it from code gives
        // OK. No button was touched, so no sound is played.
        Assert.Equal([eMessageBoxButton.OK], answers);
        Assert.Empty(_kit.Sounds);
    }

    [Fact]
    public void AShownBoxComesInFrontOfAWindowOpenedSince()
    {
        // Shown and closed first so that the box exists before the loading window does. The second
        // showing must then move it behind the other among the siblings, where it is drawn later
        // and so on top.
        var box = _kit.Show(eMessageBoxType.OK, Message);
        _kit.Manager.CloseMessageBox();
        var loading = _kit.Await(() => _kit.Manager.OpenWindowAsync<KWindow_Loading>())!;
        _kit.Show(eMessageBoxType.OK, Message);
        Assert.True(box.Transform.GetSiblingIndex() > loading.Transform.GetSiblingIndex());
    }

    [Fact]
    public void ALongMessageShrinksToStayInsideTheCard_AShortOneKeepsItsLargeType()
    {
        var box = _kit.Show(eMessageBoxType.OK, Message);
        var text = box.MessageText!;
        Assert.Equal(MessageBoxTemplate.MessageFontSize, text.FontSize);

        string longMessage = string.Concat(Enumerable.Repeat("불이 나면 젖은 수건으로 코와 입을 막고 낮은 자세로 밖으로 나가요. ", 5));
        _kit.Show(eMessageBoxType.OK, longMessage);
        Assert.True(text.FontSize < MessageBoxTemplate.MessageFontSize);
        text.VerticalOverflow = VerticalWrapMode.Overflow; // count every line, not only those that fit
        // The lower bound of 1 rules out a text that fits only because nothing was laid out.
        Assert.InRange(text.PreferredHeight, 1f, text.RectTransform.Rect.Height);
        var card = box.SceneObject.Transform.Find("Card")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var rect = text.RectTransform.ScreenRect;
        Assert.True(rect.XMin >= card.XMin && rect.XMax <= card.XMax && rect.YMin >= card.YMin && rect.YMax <= card.YMax);
        foreach (var line in text.Lines) Assert.True(line.Width <= rect.Width + 0.01f);

        // The same Text component is reused, so this checks that the size shrunk for the long
        // message does not stay for the next short one.
        _kit.Show(eMessageBoxType.OK, Message);
        Assert.Equal(MessageBoxTemplate.MessageFontSize, text.FontSize);
    }

    [Fact]
    public void TheButtonsAreFingerSized()
    {
        var box = _kit.Show(eMessageBoxType.YESNO, Message);
        foreach (var b in new[] { box.ButtonYes!, box.ButtonNo! })
        {
            var size = b.GetComponent<RectTransform>()!.Rect;
            // Wide as well as high: the width must be at least twice the minimum height.
            Assert.True(size.Height >= UiStyle.MinButtonHeight && size.Width >= 2 * UiStyle.MinButtonHeight);
        }
    }
}

/// <summary>
/// Starts from the empty kit, so the manager has no message box template to load.
/// </summary>
public class MessageBoxWithoutTemplateTests : IDisposable
{
    private readonly GameKit _kit = GameKit.Empty();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void AMissingTemplateLogsTheLine_ShowsNothing_AndRegistersNoHandler()
    {
        // These two static settings decide where windows are loaded from, and the test sets them
        // itself before it first asks for the manager.
        KAssetManager.DefaultAssetType = eAssetType.EngineResources;
        KWindow_base.GuiPath = "05. Gui/";
        var manager = _kit.Host.Run(() => KWindowManager.Instance!);
        _kit.Host.Run(() => manager.ShowMessageBox(eMessageBoxType.OK, "메시지", _ => { }));
        // The load fails some time after the call, so a few frames are run before the log is read.
        _kit.Host.Step(5);
        Assert.True(_kit.LogSink.Contains("[Error]Cant Found Window-KWindow_MessageBox"));
        Assert.Null(manager.MessageBox);
        Assert.Empty(manager.Windows);
        manager.CloseMessageBox(); // nothing to close: no failure either
        Assert.DoesNotContain(_kit.LogSink.Entries, e => e.Message.Contains("failed"));
    }
}
