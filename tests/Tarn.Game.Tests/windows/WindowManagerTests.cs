/*
 * Checks how the window manager loads, places, reuses, hides and destroys windows, and how its
 * screen fade runs. Each test works on the manager of its own freshly booted WindowKit. Opening is
 * asynchronous, so tests await it through the kit, which steps the game until the task completes.
 * The manager's window list is the state most tests watch: hiding keeps a window in it for reuse,
 * while destroying takes it out at once and the object itself is gone after a step.
 */
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.windows;

/// <summary>
/// Has no template registered under its name, which drives the failing path of an open.
/// </summary>
public class KWindow_NoTemplate : KWindow_base
{
}

public class KWindow_OwnFolder : KWindow_base
{
    /// <summary>
    /// Static members are not virtual, so the manager has to read this from the class being opened;
    /// going through the base class would give the base's folder.
    /// </summary>
    public static new string GuiPath => "Test Gui/";
}

public class WindowManagerTests : IDisposable
{
    private readonly WindowKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private KWindowManager M => _kit.Manager;

    [Fact]
    public void OpeningLoadsFromTheGuiFolder_AndOpeningAgainReusesTheWindowInFront()
    {
        var box = _kit.Await(() => M.OpenWindowAsync<KWindow_MessageBox>(true))!;
        Assert.NotNull(box);
        Assert.Same(M.BaseCanvas!.Transform, box.Transform.Parent);
        // This overload takes an anchored position instead of the fill flag.
        var loading = _kit.Await(() => M.OpenWindowAsync<KWindow_Loading>(120f, -40f))!;
        Assert.Equal(new Vector2(120f, -40f), loading.RectTransform!.AnchoredPosition);
        // The highest sibling index is the front place, so a newly opened window must come last
        // under the canvas.
        Assert.Equal(M.BaseCanvas.Transform.ChildCount - 1, loading.Transform.GetSiblingIndex());

        // hidden, moved and shrunk: opening again brings the same window back, filling the canvas, in front
        M.CloseWindow(box);
        // Spoils the offset and scale, so the checks below can tell a real reset from values that
        // were simply left alone.
        box.RectTransform!.OffsetMin = new Vector2(300f, 200f);
        box.Transform.LocalScale = new Vector3(0.5f);
        var again = _kit.Await(() => M.OpenWindowAsync<KWindow_MessageBox>(true));
        Assert.Same(box, again);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, box.RectTransform.OffsetMin);
        Assert.Equal(Vector2.Zero, box.RectTransform.OffsetMax);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        Assert.Equal(M.BaseCanvas.Transform.ChildCount - 1, box.Transform.GetSiblingIndex());
        Assert.Equal(2, M.Windows.Count);
        // Inactive windows are searched too, so a second copy that was merely hidden would be
        // found.
        Assert.Single(_kit.World.FindAll<KWindow_MessageBox>(includeInactive: true));
        Assert.Equal(M.BaseCanvas.RectTransform.ScreenRect, box.RectTransform.ScreenRect);
    }

    [Fact]
    public void AWindowWithoutATemplateLogsAndYieldsNothing()
    {
        // A missing template gives a null result and an error in the log, not an exception, and
        // leaves no entry in the window list.
        var window = _kit.Await(() => M.OpenWindowAsync<KWindow_NoTemplate>());
        Assert.Null(window);
        Assert.True(_kit.Game.LogSink.Contains("[Error]Cant Found Window-KWindow_NoTemplate"));
        Assert.Empty(M.Windows);
        Assert.Null(M.FindWindow<KWindow_NoTemplate>());
    }

    [Fact]
    public void AWindowClassThatDeclaresItsOwnFolderLoadsFromThere()
    {
        var template = WindowTemplates.Root("KWindow_OwnFolder");
        template.AddComponent<KWindow_OwnFolder>();
        // The resource key is the declared folder followed by the class name: "Test Gui/" +
        // "KWindow_OwnFolder".
        _kit.World.Resources.Register("Test Gui/KWindow_OwnFolder", template);
        Assert.NotNull(_kit.Await(() => M.OpenWindowAsync<KWindow_OwnFolder>()));
    }

    [Fact]
    public void ToggleHidesWithoutDestroying_AndShowsTheSameWindowAtThePosition()
    {
        var first = _kit.Await(() => M.OpenWindowAsync<KWindow_Loading>(0f, 0f))!;
        _kit.Game.Host.Run(() => M.ToggleWindow<KWindow_Loading>(10f, 20f));
        Assert.False(M.IsOpend<KWindow_Loading>());
        // Two steps give a pending destruction time to happen, so Exists afterwards proves that
        // the window was just hidden.
        _kit.Game.Host.Step(2);
        Assert.True(first.Exists());
        // Await needs a task with a result, hence the wrapper that returns an unused 0.
        _kit.Await(async () => { await M.ToggleWindowAsync<KWindow_Loading>(10f, 20f); return 0; });
        Assert.True(M.IsOpend<KWindow_Loading>());
        Assert.Same(first, M.FindWindow<KWindow_Loading>());
        Assert.Equal(new Vector2(10f, 20f), first.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void CloseByClassDestroys_CloseByWindowOnlyHides()
    {
        var window = _kit.Await(() => M.OpenWindowAsync<KWindow_Loading>())!;
        M.CloseWindow(window);
        _kit.Game.Host.Step();
        Assert.True(window.Exists());
        Assert.False(window.SceneObject.ActiveSelf);
        // A hidden window can still be found, which is what lets a later open reuse it.
        Assert.Same(window, M.FindWindow<KWindow_Loading>());

        M.CloseWindow<KWindow_Loading>();
        // The list forgets the window at once, but the object is checked after one more step,
        // since its destruction may wait for the frame.
        Assert.Null(M.FindWindow<KWindow_Loading>());
        _kit.Game.Host.Step();
        Assert.False(window.Exists());
    }

    [Fact]
    public void CloseAllHidesEveryWindow_DestroyAllEmptiesTheList()
    {
        var a = _kit.Await(() => M.OpenWindowAsync<KWindow_Loading>())!;
        var b = _kit.Await(() => M.OpenWindowAsync<KWindow_MessageBox>())!;
        M.CloseAllWindows();
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        // Both windows are already hidden at this point, so destroying must reach inactive ones as
        // well.
        M.DestroyAllWindows();
        Assert.Empty(M.Windows);
        _kit.Game.Host.Step();
        Assert.False(a.Exists());
        Assert.False(b.Exists());
    }

    [Fact]
    public void TwoOpensInTheSameFrameLoadTwoClones_AndFindReturnsTheFirst()
    {
        // Both opens start in one host run, before either has a finished window to reuse, so each
        // makes its own clone and both land in the list.
        var (t1, t2) = _kit.Game.Host.Run(() => (M.OpenWindowAsync<KWindow_Loading>(), M.OpenWindowAsync<KWindow_Loading>()));
        Assert.True(_kit.Game.Host.RunUntil(() => t1.IsCompleted && t2.IsCompleted));
        Assert.NotSame(WindowKit.ResultOf(t1), WindowKit.ResultOf(t2));
        Assert.Equal(2, M.Windows.Count);
        Assert.Same(M.Windows[0], M.FindWindow<KWindow_Loading>());
    }

    [Fact]
    public void FadeOutInWithNoDurationCallsAtOnceAndNeverShowsTheImage()
    {
        int calls = 0;
        M.FadeOutIn(0f, () => calls++);
        // Checked before any step: with zero duration the callback runs inside the call itself.
        // The five steps afterwards show that it is not called again.
        Assert.Equal(1, calls);
        _kit.Game.Host.Step(5);
        Assert.False(M.FadeImage!.SceneObject.ActiveSelf);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void FadeOutInCoversTheScreen_CallsBackOnceAtFullCover_ThenUncovers()
    {
        var image = M.FadeImage!;
        float alphaAtCall = -1f;
        int calls = 0;
        // The callback records the alpha at the moment it runs, because by the time the test looks
        // the fade may have moved on.
        _kit.Game.Host.Run(() => M.FadeOutIn(0.5f, () => { calls++; alphaAtCall = image.Color.A; }));
        Assert.True(image.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, image.Color.A);
        Assert.True(_kit.Game.Host.RunUntil(() => calls > 0, 2f));
        // A range rather than exactly 1, as is done for the other alpha checks made in mid-fade.
        Assert.InRange(alphaAtCall, 0.95f, 1f);
        // 0.4 s stays inside the 0.5 s hold, so the image must still be up and opaque. After the
        // hold it fades out and is switched off.
        _kit.Game.Host.StepSeconds(0.4f);
        Assert.True(image.SceneObject.ActiveSelf); // the 0.5 s hold
        Assert.InRange(image.Color.A, 0.95f, 1f);
        Assert.True(_kit.Game.Host.RunUntil(() => !image.SceneObject.ActiveSelf, 2f));
        Assert.InRange(image.Color.A, 0f, 0.05f);
        Assert.Equal(1, calls);
        // the fade covers the windows too
        Assert.True(image.Canvas!.SortOrder > M.BaseCanvas!.SortOrder);
    }
}
