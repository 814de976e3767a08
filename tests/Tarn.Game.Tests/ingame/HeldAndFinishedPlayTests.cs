/*
 * Plays a small registered kitchen level in the booted game and checks that held play stays held,
 * that a level finishes once, and that leaving or restarting carries nothing over. Open builds the
 * usual setup and enters level 1-2, while two tests boot the kit themselves to play level 1-1.
 * Actions run on the host through Host.Run, and the tests then step the host before reading most
 * results. Much of what they read is static state, such as EmNetDataCenter.GameState and
 * EmScene_MainGame.TimeScale.
 */
using Tarn.Engine.Animation;
using Tarn.Game.Tests.flow;
using Tarn.Game.Tests.Net;
using Tarn.Game.Tests.Portal;

namespace Tarn.Game.Tests.ingame;

/// <summary>What holds the game holds everything, a level ends once, and leaving a level leaves nothing behind.</summary>
public class HeldAndFinishedPlayTests
{
    // a fire one cell from the start, a spark beside it, the shelter in the corner
    private const string Kitchen = """
        WWWWWWWW
        W..F...W
        W<.P...W
        W.....EW
        WWWWWWWW
        """;

    /// <summary>
    /// With the other tasks off and Exit on, reaching the shelter is enough to clear the level, so
    /// a test can finish it by placing the player there.
    /// </summary>
    private const string Tasks = "PutOffAllFires = false\nSaveDinos = false\nSpark = false\nExit = true";

    /// <summary>
    /// The level and its popup are registered before Enter, which opens the level by its numbers.
    /// The caller owns the returned kit and disposes it.
    /// </summary>
    private static FlowKit Open(string header = Tasks, string grid = Kitchen)
    {
        var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, grid, header);
        f.RegisterTutorial("Popup_1-2");
        f.Enter(1, 2);
        return f;
    }

    /// <summary>
    /// The position is looked up in the live map, so this works after Enter and must be asked again
    /// once a level has been reloaded.
    /// </summary>
    private static Vector3 ShelterCentre(FlowKit f) => f.Map.Transform.Find(EmStageGameMap.ExitName)!.Position + new Vector3(0f, 0.1f, 0f);

    [Fact]
    public void ATutorialPopupHoldingTheGameHoldsTheFiresHarmUntilItCloses()
    {
        using var f = Open();
        var tutorial = EmWindow_Tutorial.Instance!;
        Assert.True(f.Host.RunUntil(() => tutorial.CurrentPopups.ContainsKey("Popup_1-2"), 2f));
        f.Host.Run(() => tutorial.Open("Popup_1-2"));
        // The state stays Playing while the popup is open, so the time scale of 0 is what marks
        // the game as held here.
        Assert.Equal(eGameState.Playing, EmNetDataCenter.GameState);
        Assert.Equal(0f, EmScene_MainGame.TimeScale);
        // right beside the flames, where they hurt
        var fire = f.Map.GetComponentsInChildren<EmMapObject>().Single(o => o.MapObjectType == eMapObjectType.Fire);
        f.PlacePlayer(fire.Position + new Vector3(0.8f, 0f, 0f));
        // Health is read before another step runs, so harm done during the hold would show against
        // it.
        float hp = f.Player.CurrentHP;

        f.Host.StepSeconds(3f);
        Assert.Equal(hp, f.Player.CurrentHP);

        f.Host.Run(() => tutorial.ClosePopup(tutorial.CurrentPopups["Popup_1-2"]));
        // Losing health at the same spot within one second shows that the three quiet seconds came
        // from the hold and not from standing out of reach.
        f.Host.StepSeconds(1f);
        Assert.True(f.Player.CurrentHP < hp, "the fire hurt nobody once play went on");
    }

    [Fact]
    public void TheFirstPlayQuestionHoldsThePickupOfTheTutorialExtinguisherInReach()
    {
        using var f = FlowKit.Boot();
        EmNetDataCenter.Stage = 1;
        EmNetDataCenter.GameLevel = 1;
        // The scene is changed directly and the wait ends once the level exists with time at 0, so
        // the question is still open when the player is put on the item.
        f.Host.Run(() => EmRoot.Instance!.Manager.SceneManager!.ChangeScene("EmScene_MainGame", null, null, false));
        Assert.True(f.Host.RunUntil(() => f.Scene.GameLevelRoot.Exists() && EmScene_MainGame.TimeScale == 0f, 5f));
        var item = f.Map.GetComponentsInChildren<EmMapItem>().Single(i => i.Name == LevelItem.InitTutorialObjectName);
        f.PlacePlayer(item.Position);

        f.Host.StepSeconds(2f);
        Assert.True(item.Exists());
        Assert.Equal(0f, EmNetDataCenter.GetItem(eItemType.Extinguisher).Count);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("help")]
    public async Task PauseOrHelpBeforeTheResultPopupLeavesTheLevelGradedAndReportedOnce(string popup)
    {
        // the portal acknowledges a report with a JSON reply; anything else counts as a failed attempt and is retried
        await using var peer = await LoopbackPeer.StartAsync((_, ctx) => Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(ctx.Response, "{\"resultCode\":1}"));
        using var f = Open();
        PortalKit.Configure(peer.Origin, "guest", "pw");
        f.PlacePlayer(ShelterCentre(f));
        Assert.True(f.Host.RunUntil(() => EmNetDataCenter.GameState == eGameState.Result, 1f));
        // The result popup opens about two seconds after the clear, so half a second later the
        // other popup still gets in before it.
        f.Host.StepSeconds(0.5f);

        f.Host.Run(() => { if (popup == "pause") f.Window.OnClick_Pause(); else f.Window.OpenHelpPopup(); });
        f.Host.Step(2);
        f.Host.Run(() => { if (popup == "pause") f.Window.OnClickPause_Continue(); else f.Window.CloseHelpPopup(); });
        // Closing the popup must give back Result rather than Playing, since the player still
        // stands in the shelter and resumed play could clear the level again.
        Assert.Equal(eGameState.Result, EmNetDataCenter.GameState);

        f.Host.StepSeconds(2f);
        Assert.True(f.Window.Popup_Result.Root!.ActiveSelf);
        Assert.Equal(eGameState.Result, EmNetDataCenter.GameState);
        Assert.True(f.Host.RunUntilNet(() => peer.Requests.Any(IsClearReport)), "the clear was not reported");
        // A second report could arrive late, so the network keeps running after the first. The
        // countdown from 60 drops below zero on the 61st check, and then the requests are counted.
        int frames = 60;
        f.Host.RunUntilNet(() => --frames < 0);
        Assert.Single(peer.Requests, IsClearReport);
    }

    /// <summary>
    /// The detail report ends in "game/prog/detail/save", which does not match this ending, so it
    /// is not counted as a second clear.
    /// </summary>
    private static bool IsClearReport(PeerRequest r) => r.PathAndQuery.EndsWith("game/prog/save", StringComparison.Ordinal);

    [Theory]
    [InlineData("pause")]
    [InlineData("help")]
    public void TheSparksTapIconComesBackWhenThePauseOrHelpPopupCloses(string popup)
    {
        using var f = Open();
        var spark = f.Map.GetComponentsInChildren<EmMapObject>().Single(o => o.MapObjectType == eMapObjectType.Spark);
        f.PlacePlayer(spark.Position + new Vector3(1.5f, 0f, 0f));
        Assert.True(f.Host.RunUntil(() => f.Player.TouchSpark?.Hud is { } h && h.SceneObject.ActiveSelf, 2f), "no tap icon over the spark");
        Assert.Same(spark, f.Player.TouchSpark);

        f.Host.Run(() => { if (popup == "pause") f.Window.OnClick_Pause(); else f.Window.OpenHelpPopup(); });
        f.Host.Step(2);
        Assert.False(spark.Hud.Exists());
        f.Host.Run(() => { if (popup == "pause") f.Window.OnClickPause_Continue(); else f.Window.CloseHelpPopup(); });

        // The old icon is gone by now, so the spark's Hud is read afresh on each check. Exists is
        // asked as well as non-null because a destroyed engine object can still be referenced.
        Assert.True(f.Host.RunUntil(() => spark.Hud is { } h && h.Exists() && h.SceneObject.ActiveSelf, 1f), "the tap icon did not come back");
        Assert.True(spark.Exists());
    }

    [Fact]
    public void AfterLeavingFromTheRetryPopupTheFirefighterStillAnimatesAndHearsTheGameHeld()
    {
        // Two seconds of game time let a step of 2.5 seconds run past the end and bring up the
        // retry popup.
        using var f = Open("GameTime = 2\n" + Tasks);
        // The animator hangs on EmRoot's avatar and not on the level, so the same reference serves
        // after leaving and entering again, and a speed left at 0 would show.
        var animator = EmRoot.Instance!.MainAvatar!.GetComponentInChildren<Animator>(true)!;
        f.Host.StepSeconds(2.5f);
        Assert.True(f.Window.Popup_Retry.Root!.ActiveSelf);
        Assert.Equal(0f, animator.Speed);

        f.Host.Run(() => f.Window.OnClickRetry_Close());
        f.Host.Step(3);
        f.Enter(1, 2);
        f.Host.Step(2);
        Assert.Equal(1f, animator.Speed);

        // the next time out freezes him again, and a retry runs him again
        f.Host.StepSeconds(2.5f);
        Assert.True(f.Window.Popup_Retry.Root.ActiveSelf);
        Assert.Equal(0f, animator.Speed);
        f.Host.Run(() => f.Window.OnClickRetry_Retry());
        Assert.Equal(1f, animator.Speed);
    }

    [Fact]
    public void TwoRestartsInOneFrameLeaveTheShelterWithItsOffScreenArrow()
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 1);
        // Both restarts sit in one callback, so the second is asked for before the host can step
        // the first to its end.
        f.Host.Run(() =>
        {
            f.Scene.RestartLevel();
            f.Scene.RestartLevel();
        });
        Assert.True(f.Host.RunUntil(() => f.LiveLevels().Count == 1 && EmNetDataCenter.GameState == eGameState.Playing, 5f));
        f.Host.Step(3);

        // Inactive objects are searched too, as the marker need not be active. Below, the camera
        // must hold one script that tracks this marker, the one of the level that survived.
        var marker = f.Map.GetComponentInChildren<OffscreenMarker>(true);
        Assert.NotNull(marker);
        var scripts = EmRoot.Instance!.MainCamera!.GetComponents<OffscreenMarkersCameraScript>();
        var script = Assert.Single(scripts);
        Assert.Contains(marker, script.TrackedObjects);
    }
}
