/*
 * Exercises the tutorial popup window inside a headless game, from loading a popup by name to
 * closing it or restarting the level. Loading adds a hidden child to the window and an entry in
 * its popup dictionary; opening shows that child and sets the game's time scale to 0. The tests
 * reach the window through map triggers, simulated clicks or direct calls, then compare the
 * dictionary, the active flags and the time scale. Work on the world goes through the host's Run,
 * and loads complete as the host is stepped.
 */
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.tutorials;

public sealed class TutorialPopupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so popups loaded by one test do not
    /// reach the next.
    /// </summary>
    private readonly TutorialKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// The lookup throws for a name that is not in the dictionary, so calling this also proves that
    /// the popup has been registered.
    /// </summary>
    private SceneObject Popup(string name) => _k.Tutorial.CurrentPopups[name];

    private static Color ColorOf(SceneObject popup, string path) =>
        popup.Transform.Find(path)!.SceneObject.GetComponent<Image>()!.Color;

    [Fact]
    public void ATriggerOpensItsPopupOnceAndTheCloseButtonResumesGameTime()
    {
        // Create stops waiting after 5 s without reporting it, so this assertion is what shows
        // that the load finished.
        Assert.True(_k.Create("Popup_1-1").IsCompletedSuccessfully);
        var popup = Popup("Popup_1-1");
        Assert.False(popup.ActiveSelf);
        Assert.Same(_k.Tutorial.Transform, popup.Transform.Parent);

        EmNetDataCenter.GameState = eGameState.Playing;
        var trigger = _k.Host.Run(() => new SceneObject("Trigger").AddComponent<EmMapTrigger>());
        trigger.MapTriggerName = "Popup_1-1";
        _k.Host.Run(trigger.OnPlayerEnter);
        Assert.True(popup.ActiveInHierarchy);
        Assert.Equal(0f, EmScene_MainGame.TimeScale);

        _k.Click(popup.Transform.Find("Header/ButtonClose")!.SceneObject);
        Assert.True(popup.IsDestroyed);
        Assert.False(_k.Tutorial.CurrentPopups.ContainsKey("Popup_1-1"));
        Assert.Equal(1f, EmScene_MainGame.TimeScale);
        Assert.Equal(eGameState.Playing, EmNetDataCenter.GameState);

        // Closing removed the dictionary entry, so entering the same trigger again must leave time
        // running.
        _k.Host.Run(trigger.OnPlayerEnter);
        Assert.Equal(1f, EmScene_MainGame.TimeScale);
    }

    [Fact]
    public void PagingMovesOnePageAClickEvenAfterReopeningAndGreysTheEnds()
    {
        _k.Create("Popup_1_Cause_of_the_fire");
        var popup = Popup("Popup_1_Cause_of_the_fire");
        int pages = popup.Transform.Find("Contents")!.ChildCount;
        // Repeated opening must not stack click handlers: with three of them, the single click
        // below would move more than one page.
        for (int i = 0; i < 3; i++) _k.Host.Run(() => _k.Tutorial.Open("Popup_1_Cause_of_the_fire"));
        var next = popup.Transform.Find("Pagination/ButtonNext")!.SceneObject;
        var prev = popup.Transform.Find("Pagination/ButtonPrev")!.SceneObject;

        Assert.Equal(EmWindow_Tutorial.COLOR_DEACTIVATE, ColorOf(popup, "Pagination/ButtonPrev"));
        _k.Click(next);
        Assert.Equal(1, _k.Tutorial.PageIndex);
        Assert.Equal(EmWindow_Tutorial.COLOR_ACTIVATE, ColorOf(popup, "Pagination/ButtonPrev"));
        // This clicks past the end on purpose. With 3 pages, the first click goes from index 1 to
        // 2 and the other two must stay there.
        for (int i = 0; i < pages; i++) _k.Click(next);
        Assert.Equal(pages - 1, _k.Tutorial.PageIndex);
        Assert.Equal(EmWindow_Tutorial.COLOR_DEACTIVATE, ColorOf(popup, "Pagination/ButtonNext"));
        for (int i = 0; i < pages; i++)
        {
            Assert.Equal(i == pages - 1, popup.Transform.Find("Contents")!.GetChild(i).SceneObject.ActiveSelf);
            Assert.Equal(i == pages - 1 ? EmWindow_Tutorial.COLOR_ACTIVATE : EmWindow_Tutorial.COLOR_DEACTIVATE,
                popup.Transform.Find("Navigator")!.GetChild(i).SceneObject.GetComponent<Image>()!.Color);
        }
        _k.Click(prev);
        Assert.Equal(pages - 2, _k.Tutorial.PageIndex);

        // The page count is one past the last valid index, so the call must log and leave the
        // current page alone.
        _k.Host.Run(() => _k.Tutorial.ChangePage(pages));
        Assert.True(_k.Game.LogSink.Contains("[EmWindwo_Tutorial] ChangePage: Out of IndexRange"));
        Assert.Equal(pages - 2, _k.Tutorial.PageIndex);
    }

    [Fact]
    public void RestartDestroysThePopupsAndLoadsThemAgainHidden()
    {
        _k.Create("Popup_1-1");
        _k.Create("Popup_1_Cause_of_the_fire");
        // The list is a copy, because deleting empties the dictionary and the old popups must
        // still be at hand to check.
        var before = _k.Tutorial.CurrentPopups.Values.ToList();

        // a restart: the level closes, then opens again
        _k.Host.Run(_k.Tutorial.DeleteTutorial);
        Assert.Empty(_k.Tutorial.CurrentPopups);
        _k.Create("Popup_1-1");
        _k.Create("Popup_1_Cause_of_the_fire");

        Assert.All(before, p => Assert.True(p.IsDestroyed));
        Assert.Equal(2, _k.Tutorial.CurrentPopups.Count);
        Assert.All(_k.Tutorial.CurrentPopups.Values, p => Assert.False(p.IsDestroyed || p.ActiveSelf));
        // Counting children as well as entries shows that the old popups have left the window's
        // hierarchy.
        Assert.Equal(2, _k.Tutorial.Transform.ChildCount);
    }

    [Fact]
    public void LoadingANameTwiceFailsAndLeavesOneHiddenPopup()
    {
        _k.Create("Popup_1-2");
        var first = Popup("Popup_1-2");
        var again = _k.Create("Popup_1-2");
        Assert.True(again.IsFaulted);
        Assert.Same(first, Popup("Popup_1-2"));
        _k.Host.Step();
        Assert.Equal(1, _k.Tutorial.Transform.ChildCount);
        Assert.False(first.ActiveSelf);
    }

    [Fact]
    public void AMissingPopupFailsItsLoadAndItsTriggerShowsNothing()
    {
        // started without waiting, as a level opening does
        var task = _k.Create("Popup_9-9");
        // The wait polls for completion and does not rethrow, so the faulted task can be handed on
        // and inspected here.
        task.Forget("Loading a tutorial popup");
        Assert.True(task.IsFaulted);
        Assert.True(_k.Game.LogSink.Contains("no tutorial popup at '07. Tutorials/Popup_9-9'", Tarn.Engine.Logging.LogLevel.Error));
        // Opening a name that failed to load must not stop time, since there would be no popup to
        // close and resume it.
        _k.Host.Run(() => _k.Tutorial.Open("Popup_9-9"));
        Assert.Equal(1f, EmScene_MainGame.TimeScale);
        Assert.Equal(0, _k.Tutorial.Transform.ChildCount);
    }

    [Fact]
    public void ATriggerReachedWhileItsPopupStillLoadsOpensItOnceLoaded()
    {
        // a pupil holding a key from the first frame can reach a band before the popup has loaded
        EmNetDataCenter.GameState = eGameState.Playing;
        var trigger = _k.Host.Run(() => new SceneObject("Trigger").AddComponent<EmMapTrigger>());
        trigger.MapTriggerName = "Popup_1-2";
        // Load and trigger share one Run call, so no frame passes between them and the open
        // request arrives while the load is pending.
        var task = _k.Host.Run(() =>
        {
            var load = _k.Tutorial.CreateTutorial("Popup_1-2");
            trigger.OnPlayerEnter();
            return load;
        });
        Assert.False(task.IsCompleted);
        _k.Host.RunUntil(() => task.IsCompleted, 5f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(Popup("Popup_1-2").ActiveInHierarchy);
        Assert.Equal(0f, EmScene_MainGame.TimeScale);
        Assert.False(_k.Game.LogSink.Contains("no tutorial popup named", Tarn.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void APopupStillLoadingWhenTheLevelRestartsStaysHidden()
    {
        // The order matters: the open request is waiting on the load when the delete arrives, and
        // the delete must cancel it. The load itself still completes and registers its popup,
        // which is why the lookup below succeeds.
        var task = _k.Host.Run(() =>
        {
            var load = _k.Tutorial.CreateTutorial("Popup_1-2");
            _k.Tutorial.Open("Popup_1-2");
            _k.Tutorial.DeleteTutorial();
            return load;
        });
        _k.Host.RunUntil(() => task.IsCompleted, 5f);
        Assert.False(Popup("Popup_1-2").ActiveSelf);
        Assert.Equal(1f, EmScene_MainGame.TimeScale);
    }
}
