/*
 * Plays the game through its own click handlers: a stage and level are picked in the lobby, each
 * level is cleared, and the result popup's next button leads on until the fifth level returns to
 * the lobby. One test covers stage 1 without logging in; the other logs in to a local portal,
 * plays all six stages and compares the stars there with those worked out here. Both rely on
 * ClearTheLevel, which finishes the tasks directly and returns once the game state is Result.
 * Waits have a time limit, so a step that hangs fails the test.
 */
using Tarn.Game.Tests.flow;
using Tarn.Game.Tests.Net;
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.ingame;

/// <summary>The game from boot: the lobby, stage 1, every level to its result, and back to the stage selection.</summary>
public class WholeFlowTests
{
    [Fact]
    public void FromTheLobbyThroughEveryLevelOfStageOneAndBackToTheStageSelection()
    {
        using var f = FlowKit.Boot();
        var lobby = EmWindow_Lobby.Instance!;
        Assert.Same(EmRoot.Instance!.Scene_Lobby, KScene.Current);

        f.Host.Run(() => lobby.OnClickStage_Select(1));
        Assert.True(lobby.IsPopupShown(EmWindow_Lobby.ePopupType.Level));
        f.Host.Run(() => lobby.OnClickLevel_Select(1));
        // the fade first, then the main game scene opens the level
        Assert.Same(EmRoot.Instance.Scene_Lobby, KScene.Current);
        // The scene, the level root and the Playing state are all awaited, because being in the
        // main scene does not yet mean a level is ready to play.
        Assert.True(f.Host.RunUntil(() => KScene.Current == f.Scene && f.Scene.GameLevelRoot.Exists()
            && EmNetDataCenter.GameState == eGameState.Playing, 5f), "level 1-1 did not open");
        // Time standing still at this point means the first-play question is open; it has to be
        // answered before the level can be played.
        if (EmScene_MainGame.TimeScale == 0f) f.DeclineTheFirstPlayQuestion();

        for (int level = 1; level <= 5; level++)
        {
            Assert.Equal((1, level), (EmNetDataCenter.Stage, EmNetDataCenter.GameLevel));
            ClearTheLevel(f);
            Assert.True(f.Host.RunUntil(() => f.Window.Popup_Result.Root!.ActiveSelf, 4f), $"no result popup for 1-{level}");
            // The old map is remembered because it may still exist just after the click. Without
            // the comparison the wait below could accept the level that was just cleared.
            var before = f.Map;
            f.Host.Run(() => f.Window.OnClickLevelClear_NextLevel());
            // After the fifth level there is no next one to wait for; the checks after the loop
            // expect the lobby instead.
            if (level < 5)
                Assert.True(f.Host.RunUntil(() => f.Scene.GameLevelRoot.Exists() && f.Scene.GameLevelRoot != before
                    && EmNetDataCenter.GameState == eGameState.Playing, 5f), $"level 1-{level + 1} did not open");
        }

        Assert.True(f.Kit.LogSink.Contains("Last Level"));
        Assert.True(f.Host.RunUntil(() => KScene.Current == EmRoot.Instance.Scene_Lobby, 3f));
        f.Host.Step(2);
        // Max is left out as it is not a popup to ask about. Of the rest, Stage has to be shown
        // and the others hidden.
        foreach (var popup in Enum.GetValues<EmWindow_Lobby.ePopupType>().Where(p => p != EmWindow_Lobby.ePopupType.Max))
            Assert.Equal(popup == EmWindow_Lobby.ePopupType.Stage, lobby.IsPopupShown(popup));
    }

    /// <summary>
    /// A logged-in pupil from the lobby through all thirty levels of the six stages: each stage chosen on
    /// the stage cards, its five levels played one after the other from the result popup, back to the
    /// stage selection after the fifth; every level's stars reach the local portal.
    /// </summary>
    [Fact]
    public async Task APupilPlaysAllThirtyLevelsOfTheSixStagesAndEveryStarIsRecordedOnThePortal()
    {
        using var f = FlowKit.Boot();
        // Declared after the kit, so it is disposed first, while the game still exists.
        await using var server = await PupilLogin.LogInAsync(f);
        var lobby = EmWindow_Lobby.Instance!;
        // Zero-based on both axes: level 2-3 is kept at [1, 2].
        var stars = new int[StarDataManager.MAX_STAGE, StarDataManager.MAX_LEVEL];

        for (int stage = 1; stage <= StarDataManager.MAX_STAGE; stage++)
        {
            Assert.Same(EmRoot.Instance!.Scene_Lobby, KScene.Current);
            f.Host.Run(() => lobby.OnClickStage_Select(stage));
            Assert.True(lobby.IsPopupShown(EmWindow_Lobby.ePopupType.Level));
            f.Host.Run(() => lobby.OnClickLevel_Select(1));
            Assert.True(f.Host.RunUntil(() => KScene.Current == f.Scene && f.Scene.GameLevelRoot.Exists()
                && EmNetDataCenter.GameState == eGameState.Playing, 5f), $"level {stage}-1 did not open");
            if (EmScene_MainGame.TimeScale == 0f) f.DeclineTheFirstPlayQuestion();

            for (int level = 1; level <= 5; level++)
            {
                Assert.Equal((stage, level), (EmNetDataCenter.Stage, EmNetDataCenter.GameLevel));
                var template = f.Map.GetComponent<EmLevelInfo>()!;
                // The stage and level numbers alone could be right over the wrong map, so the
                // title is checked against the level's own file.
                Assert.Equal(LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "levels", $"Level{stage:00}-{level:00}.txt")).Title, template.Title);
                ClearTheLevel(f);
                // Read before the next level opens, while the timer still belongs to this one. The
                // cast drops the fraction: 42.9 s left counts as 42.
                stars[stage - 1, level - 1] = EmNetDataCenter.StarCount((int)EmNetDataCenter.GameTimer);
                Assert.True(f.Host.RunUntil(() => f.Window.Popup_Result.Root!.ActiveSelf, 4f), $"no result popup for {stage}-{level}");
                var tip = f.Window.Popup_Result.Root!.GetComponentInChildren<EmRealLifeTip>()!.Target!;
                Assert.Equal(template.RealLife, tip.Value);
                // the whole line shows in its box: nothing cut off at the end
                var last = tip.Lines[^1];
                // The last line has to end where the text ends, trailing spaces aside. With 120
                // characters, a last line starting at 90 must be 30 long; a shorter one means
                // words were dropped.
                Assert.True(last.Start + last.Length == tip.Value.TrimEnd().Length, $"{stage}-{level}: the real-life line is cut off");
                var before = f.Map;
                f.Host.Run(() => f.Window.OnClickLevelClear_NextLevel());
                if (level < 5)
                    Assert.True(f.Host.RunUntil(() => f.Scene.GameLevelRoot.Exists() && f.Scene.GameLevelRoot != before
                        && EmNetDataCenter.GameState == eGameState.Playing, 5f), $"level {stage}-{level + 1} did not open");
            }
            Assert.True(f.Host.RunUntil(() => KScene.Current == EmRoot.Instance.Scene_Lobby, 3f), $"stage {stage} did not end in the lobby");
            f.Host.Step(2);
            Assert.True(lobby.IsPopupShown(EmWindow_Lobby.ePopupType.Stage));
        }

        // Saves travel over the network and can arrive after the lobby is back, so they are waited
        // for: 6 stages of 5 levels make 30.
        Assert.True(f.Host.RunUntilNet(() => server.ReceivedRequests.Count(r => r.Endpoint == "game/prog/save") == 30), "not every clear reached the portal");
        var clears = server.ReceivedRequests.Where(r => r.Endpoint == "game/prog/save")
            .Select(r => (Field(r, "stageNum"), Field(r, "level"))).ToList();
        // Compares order as well as content, from (1, 1) to (6, 5), so a level saved twice or out
        // of turn fails even when the count is right.
        Assert.Equal(Enumerable.Range(1, 6).SelectMany(s => Enumerable.Range(1, 5).Select(l => (s.ToString(), l.ToString()))), clears);
        for (int s = 0; s < StarDataManager.MAX_STAGE; s++)
            for (int l = 0; l < StarDataManager.MAX_LEVEL; l++)
            {
                Assert.InRange(stars[s, l], 1, 3);
                Assert.Equal(stars[s, l], StarDataManager.Instance!.StarDatas[0, s, l]);
            }
        // the last star document the portal holds has all six stages
        var document = Field(server.ReceivedRequests.Last(r => r.Endpoint == "game/prog/detail/save"), "starData");
        // Matches the raw text, for example "stage2":[3,2,3,3,1], so the stars must be in level
        // order with no spaces between them.
        for (int s = 1; s <= 6; s++)
            Assert.Contains($"\"stage{s}\":[{stars[s - 1, 0]},{stars[s - 1, 1]},{stars[s - 1, 2]},{stars[s - 1, 3]},{stars[s - 1, 4]}]", document);
        // the lobby counts them across all thirty levels
        Assert.Equal(stars.Cast<int>().Sum(), EmLobbyStars.Total());
    }

    /// <summary>
    /// Takes the first field of that name and throws when there is none.
    /// </summary>
    private static string Field(PortalRequestRecord record, string name) => record.Fields.First(x => x.Key == name).Value;

    /// <summary>Does every task the way the game counts it, quickly: fires sprayed out, sparks tapped, dinosaurs touched, then the shelter.</summary>
    private static void ClearTheLevel(FlowKit f)
    {
        // quicker than any pupil: wait for the level's popups, or a band crossed now opens one in the middle of a task
        Assert.True(f.Host.RunUntil(() => EmWindow_Tutorial.Instance?.IsLoading != true, 5f), "the level's tutorial popups did not load");
        CloseTutorials();
        var map = f.Map;
        // Collected once, before any task is done, so entries can outlive their objects. That is
        // why the fire loop asks Exists() before spraying.
        var objects = map.GetComponentsInChildren<EmMapObject>();
        // Sprays once per poll until the fire reports itself dead, for at most 20 seconds each.
        foreach (var fire in objects.Where(o => o.MapObjectType == eMapObjectType.Fire))
            Assert.True(f.Host.RunUntil(() => { if (fire.Exists()) f.Host.Run(() => fire.PutOutFire(eItemType.Extinguisher)); return fire.IsDead; }, 20f));
        foreach (var spark in objects.Where(o => o.MapObjectType == eMapObjectType.Spark))
        {
            f.PlacePlayer(spark.Position + new Vector3(0f, 0f, -1.5f));
            // The tap icon shows up only some time after the player is placed nearby, and a popup
            // may open meanwhile, so popups are closed on each poll. The cast below depends on
            // this wait having succeeded.
            Assert.True(f.Host.RunUntil(() => { CloseTutorials(); return spark.Hud is EmHeadUpDisplay_Touch; }, 5f), "no tap icon at a spark");
            f.Host.Run(() => ((EmHeadUpDisplay_Touch)spark.Hud!).OnClickIcon());
        }
        // Works on a copy, since touching a dinosaur may change the map's list during the loop.
        foreach (var dino in map.AllAIAvatars.Where(d => d.Exists()).ToArray())
        {
            f.PlacePlayer(dino.Transform.Position);
            f.Host.StepSeconds(0.3f);
            CloseTutorials();
        }
        f.Host.StepSeconds(2.5f); // fires and sparks leave at the end of their frames
        var shelter = map.Shelter!.Transform.Position;
        // Puts the player back on the shelter at each poll until the result comes, then leaves the
        // player alone. The failure text is built after the wait, so its counts show where the
        // level got stuck.
        Assert.True(f.Host.RunUntil(() =>
        {
            CloseTutorials();
            if (EmNetDataCenter.GameState != eGameState.Result) f.PlacePlayer(shelter);
            return EmNetDataCenter.GameState == eGameState.Result;
        }, 5f), $"{EmNetDataCenter.Stage}-{EmNetDataCenter.GameLevel} did not clear: {Describe(map)}");
    }

    private static string Describe(EmStageGameMap map)
    {
        var c = map.GameLevelClearCondition;
        return $"fires {c.PutOffFiresCount}/{c._totalFiresCount}, dinos {c.SaveDinosCount}/{c._totalDinosCount}, sparks {c.PutOffSparksCount}/{c._totalSparksCount}, state {EmNetDataCenter.GameState}, timescale {EmScene_MainGame.TimeScale}";
    }

    private static void CloseTutorials()
    {
        var window = EmWindow_Tutorial.Instance;
        if (window is null) return;
        // Copied first because closing a popup may change the collection being walked.
        foreach (var popup in window.CurrentPopups.Values.ToArray())
            if (popup.Exists() && popup.ActiveSelf) window.ClosePopup(popup);
    }
}
