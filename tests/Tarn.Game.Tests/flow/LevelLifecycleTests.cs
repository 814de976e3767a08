/*
 * Runs the booted game through the life of a level: opening, timing out, restarting, moving on and
 * failing to load. FlowKit registers the Room grid under a level's template path; Enter then
 * switches to the main game and steps until it is Playing. Levels open over several frames, so
 * after a restart or a change of level the tests wait for the new map before checking it. UI
 * actions and scene changes go through Host.Run, and the results are read from the window, the map
 * and the static game data.
 */
namespace Tarn.Game.Tests.flow;

public class LevelLifecycleTests
{
    // a room with the player, one fire, one item, two dinosaurs and a monster between them
    private const string Room = """
        WWWWWWWW
        W.F..e.W
        W.D.M.DW
        W..P.EEW
        WWWWWWWW
        """;

    [Fact]
    public void TimerAtOneHundredthWithAFrameOfTwoOpensTheRetryPopupAtExactlyZero()
    {
        using var f = FlowKit.Boot(frameTime: 0.02f);
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        // Null stands for no event at all, which a plain 0 could not be told from. The handler is
        // registered after Enter, so the changes made while the level opened are not caught.
        float? raised = null;
        KEventHandler.RegisterEvent<float>(EmBase.OnChangeTimeScale, v => raised = v);
        // Set only once the level plays, because opening it starts the timer at the level's own
        // time. One frame of 0.02 s would take 0.01 to -0.01, so the checks below need the timer
        // to be held at zero.
        EmNetDataCenter.GameTimer = 0.01f;
        f.Host.Step();

        Assert.Equal(0f, EmNetDataCenter.GameTimer);
        Assert.True(f.Window.Popup_Retry.Root!.ActiveSelf);
        Assert.Equal("0 : 0", f.Window.Popup_Retry.ReaminTime!.Value);
        Assert.Equal(eGameState.Pause, EmNetDataCenter.GameState);
        Assert.Equal(0f, EmScene_MainGame.TimeScale);
        Assert.Equal(0f, raised);
        Assert.Empty(f.Window.MiniMap_Items);
    }

    /// <summary>
    /// The state stays Playing here, so the time scale alone must stop the clock. The 0.05 s of
    /// tolerance afterwards equals three frames of 1/60 s.
    /// </summary>
    [Fact]
    public void TimeScaleZeroWhilePlayingFreezesTheTimer()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        EmScene_MainGame.TimeScale = 0f;
        float before = EmNetDataCenter.GameTimer;
        f.Host.StepSeconds(3f);
        Assert.Equal(eGameState.Playing, EmNetDataCenter.GameState);
        Assert.Equal(before, EmNetDataCenter.GameTimer);
        EmScene_MainGame.TimeScale = 1f;
        f.Host.StepSeconds(1f);
        Assert.InRange(EmNetDataCenter.GameTimer, before - 1.05f, before - 0.95f);
    }

    /// <summary>
    /// Level 5 is the last of its stage. OpenNextLevel raises the level number before it finds that
    /// out, so on failure it returns false with the number at 6 and the old map still open.
    /// </summary>
    [Fact]
    public void NextLevelPastTheLastLogsLastLevelAndTheResultButtonGoesToTheStageSelection()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 5, Room);
        f.Enter(1, 5);
        var level = f.Map;
        Assert.False(f.Host.Run(() => f.Scene.OpenNextLevel()));
        Assert.True(f.Kit.LogSink.Contains("Last Level"));
        Assert.Equal(6, EmNetDataCenter.GameLevel);
        Assert.Same(level, f.Scene.GameLevelRoot);

        // The failed call left 6 behind; the button has to be tried from the last level again.
        EmNetDataCenter.GameLevel = 5;
        f.Host.Run(() => f.Window.OnClickLevelClear_NextLevel());
        f.Host.Step();
        Assert.Same(EmRoot.Instance!.Scene_Lobby, KScene.Current);
        Assert.False(f.Window.SceneObject.ActiveSelf);
        Assert.False(level.Exists());
    }

    [Fact]
    public void StageTwoLevelOneOpensItsTemplateWithBothTutorialsAndTheNextLevelOnlyItsOwn()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(2, 1, Room);
        f.RegisterLevel(2, 2, Room);
        // Popup_2-2 and Popup_1-1 are registered too, so that loading a popup of another level
        // would show up in the list.
        foreach (var name in new[] { "Popup_2-1", "Popup_2_Cause_of_the_fire", "Popup_2-2", "Popup_1-1" })
            f.RegisterTutorial(name);
        f.Enter(2, 1);
        f.Host.Step(3);

        Assert.Equal("Level02-01", f.Map.Name);
        var tutorials = EmWindow_Tutorial.Instance!;
        // Sorted by character code because the order of the keys is not part of what is checked;
        // '-' comes before '_', which puts Popup_2-2 ahead of the fire popup further down.
        Assert.Equal(["Popup_2-1", "Popup_2_Cause_of_the_fire"], tutorials.CurrentPopups.Keys.Order(StringComparer.Ordinal));
        Assert.All(tutorials.CurrentPopups.Values, p => Assert.False(p.ActiveSelf));

        f.Host.Run(() => f.Scene.OpenNextLevel());
        Assert.True(f.Host.RunUntil(() => f.Map.Name == "Level02-02" && EmNetDataCenter.GameState == eGameState.Playing));
        f.Host.Step(3);
        // the earlier level's popups stay loaded until the level is closed
        Assert.Equal(["Popup_2-1", "Popup_2-2", "Popup_2_Cause_of_the_fire"], tutorials.CurrentPopups.Keys.Order(StringComparer.Ordinal));
        // The popups pile up, but the maps do not: the first level must be gone once the second
        // plays.
        Assert.Single(f.LiveLevels());
    }

    [Fact]
    public void RestartReplacesTheLevelReloadsItsTutorialsAndStartsTheTimerAtTheLevelsTime()
    {
        using var f = FlowKit.Boot();
        // A header with its own GameTime replaces the default of 60 that LevelText would add.
        f.RegisterLevel(1, 2, Room, "GameTime = 75");
        f.RegisterTutorial("Popup_1-2");
        f.Enter(1, 2);
        f.Host.StepSeconds(2f);
        var first = f.Map;
        var firstPopup = EmWindow_Tutorial.Instance!.CurrentPopups["Popup_1-2"];
        // About 73 seconds are left after two seconds of play, so a timer near 75 later on can
        // only come from the restart.
        Assert.True(EmNetDataCenter.GameTimer < 74f);

        f.Host.Run(() => f.Window.OnClickRetry_Retry());
        // The comparison with the first map is needed because the old level may still be there and
        // Playing right after the click.
        Assert.True(f.Host.RunUntil(() => f.Map != first && EmNetDataCenter.GameState == eGameState.Playing));
        f.Host.Step(2);

        Assert.False(first.Exists());
        Assert.Same(f.Map, EmStageGameMap.Instance);
        Assert.Equal(75f, EmNetDataCenter.GameTimer, 0.1f);
        Assert.False(firstPopup.Exists());
        // Old and new popup share one key, so only the check on the object itself tells a reloaded
        // popup from a destroyed one.
        Assert.True(EmWindow_Tutorial.Instance.CurrentPopups["Popup_1-2"].Exists());
        Assert.Single(f.LiveLevels());
    }

    [Fact]
    public void RestartsWhileTheLevelIsStillLoadingLeaveOnlyTheNewestLevel()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.RegisterTutorial("Popup_1-2");
        EmNetDataCenter.Stage = 1;
        EmNetDataCenter.GameLevel = 2;
        // The scene change and both restarts happen in one call, before the first load can finish,
        // so three openings overlap. Enter would wait until the level plays and miss this case.
        f.Host.Run(() =>
        {
            EmRoot.Instance!.Manager.SceneManager!.ChangeScene("EmScene_MainGame", null, null, false);
            f.Scene.RestartLevel();
            f.Scene.RestartLevel();
        });
        Assert.True(f.Host.RunUntil(() => f.Scene.GameLevelRoot.Exists() && EmNetDataCenter.GameState == eGameState.Playing));
        f.Host.Step(10);

        var live = Assert.Single(f.LiveLevels());
        Assert.Same(f.Map, live);
        Assert.Same(live, EmStageGameMap.Instance);
        // A popup loaded by one of the abandoned openings must neither remain nor be reported as a
        // failed creation.
        Assert.Single(EmWindow_Tutorial.Instance!.CurrentPopups);
        Assert.False(f.Kit.LogSink.Contains("CreateTutorial failed"));
        // the counters a put-out fire raises belong to the survivor
        var fire = f.Host.Run(() =>
        {
            var so = new SceneObject("Fire", live.Transform);
            so.AddComponent<EmMapObject>().MapObjectType = eMapObjectType.Fire;
            return so.GetComponent<EmMapObject>()!;
        });
        f.Host.Run(() => fire.PutOutFire(eItemType.ThrowExtinguisher));
        Assert.Equal(1, live.GameLevelClearCondition.PutOffFiresCount);
    }

    [Fact]
    public void AMissingLevelTemplateIsLoggedAndLeavesNoLevelAndTheGameHeld()
    {
        using var f = FlowKit.Boot();
        EmNetDataCenter.Stage = 4;
        EmNetDataCenter.GameLevel = 4;
        // The path is known but its factory yields null, which stands for a missing template.
        // Enter is avoided because it asserts that the level opens.
        f.Kit.World.Resources.Register(EmScene_MainGame.LevelPath(4, 4), () => null);
        f.Host.Run(() => EmRoot.Instance!.Manager.SceneManager!.ChangeScene("EmScene_MainGame", null, null, false));
        f.Host.Step(10);
        Assert.True(f.Kit.LogSink.Contains("Level04-04' is missing"));
        Assert.Empty(f.LiveLevels());
        Assert.Equal(eGameState.Pause, EmNetDataCenter.GameState);
    }

    [Fact]
    public void MinimapIconsSitAtTheirKeysAndAChildWithoutAnAIControllerLeavesItsSlotEmpty()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Room);
        f.Enter(1, 2);
        var w = f.Window;
        float scale = w.MiniMapScale(f.Map.MapInfos);

        var item = Assert.Single(w.MiniMap_Items);
        Assert.Equal(0, item!.Key);
        var itemObject = f.Map.MapInfos.Items!.Transform.GetChild(0);
        // The map is seen from above: world x and z, times the scale, become the icon's x and y.
        Assert.Equal(new Vector2(scale * itemObject.Position.X, scale * itemObject.Position.Z),
            item.IconObject!.GetComponent<Tarn.Engine.UI.RectTransform>()!.AnchoredPosition);
        Assert.StartsWith("Icon_Extinguisher", item.IconObject.Name);

        // dinosaurs first (keys 0 and 1), then the monster without an AI controller
        Assert.Equal(3, w.MiniMap_Avatars.Length);
        Assert.Equal([0, 1], w.MiniMap_Avatars.Take(2).Select(s => s!.Key));
        // The placer builds the monster without an AI controller. Its slot stays in the array as
        // null, so an avatar's key remains its index.
        Assert.Null(w.MiniMap_Avatars[2]);
        Assert.All(w.MiniMap_Avatars.Take(2), s => Assert.Equal(w.MiniMap_Icons, s!.IconObject!.Transform.Parent!.SceneObject));

        // a rescued dinosaur takes its icon along
        var icon = w.MiniMap_Avatars[1]!.IconObject!;
        f.Host.Run(() => EmStageGameMap.Instance!.AllAIAvatars[1].EscapeAvatar());
        f.Host.Step();
        // The slot is emptied instead of removed, so the other avatars keep their indexes.
        Assert.Null(w.MiniMap_Avatars[1]);
        Assert.False(icon.Exists());
    }
}
