/*
 * Small text levels are played through FlowKit here to check when a stage ends, what the exit
 * markers show and how the task totals are counted. A test registers a grid with its task flags
 * under a level number, enters that same level, steps the host and reads the static
 * EmNetDataCenter.GameState. Registration has to come before Enter, since entering loads the
 * level. Vector3Tolerance at the end compares marker positions that are not exact.
 */
namespace Tarn.Game.Tests.flow;

public class StageMapTests
{
    /// <summary>
    /// Lowers keys and values alike: with only fires set, the first line becomes "putoffallfires =
    /// true".
    /// </summary>
    private static string Flags(bool fires, bool dinos, bool sparks, bool exit) =>
        $"PutOffAllFires = {fires}\nSaveDinos = {dinos}\nSpark = {sparks}\nExit = {exit}".ToLowerInvariant();

    // the shelter far right, the player far left: walking is needed to stand in it
    private const string Hall = """
        WWWWWWWWWWWW
        W.F.......>W
        WP....D..EEW
        WWWWWWWWWWWW
        """;

    /// <summary>
    /// Raised 0.1 above the exit object's own position. The indicator test adds 2.9 to this, so the
    /// marker floats 3.0 above the exit.
    /// </summary>
    private static Vector3 ShelterCentre(FlowKit f) => f.Map.Transform.Find(EmStageGameMap.ExitName)!.Position + new Vector3(0f, 0.1f, 0f);

    [Fact]
    public void ALevelWithNoTasksIsFinishedOnTheFirstFrameOfPlay()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Hall, Flags(false, false, false, false));
        f.Enter(1, 2);
        f.Host.Step();
        Assert.Equal(eGameState.Result, EmNetDataCenter.GameState);
    }

    [Fact]
    public void WithOnlyTheExitTaskTheLevelEndsWhenThePlayerStepsIntoTheShelter()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Hall, Flags(false, false, false, true));
        f.Enter(1, 2);
        f.Host.Step(2);
        var w = f.Window;
        Assert.Equal(eGameState.Playing, EmNetDataCenter.GameState);
        Assert.True(w.Indicator.Exit!.ActiveSelf);
        Assert.Equal(ShelterCentre(f) + new Vector3(0f, 2.9f, 0f), w.Indicator.Exit.Transform.Position, new Vector3Tolerance(0.01f));
        Assert.True(w.MiniMap_Exit!.ActiveSelf);

        f.PlacePlayer(ShelterCentre(f));
        f.Host.Step(2);
        Assert.Equal(eGameState.Result, EmNetDataCenter.GameState);
        Assert.False(w.MiniMap_Exit.ActiveSelf);
    }

    [Fact]
    public void TheLastFireCountsUntilItsObjectIsGoneTwoSecondsLater()
    {
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, Hall, Flags(true, false, false, false));
        f.Enter(1, 2);
        var fire = f.Map.GetComponentsInChildren<EmMapObject>().Single(o => o.MapObjectType == eMapObjectType.Fire);
        f.Host.Run(() => fire.PutOutFire(eItemType.ThrowExtinguisher));
        // The count rises at once, but the level is still being played at 1.9 seconds and has
        // ended by 2.1. The end therefore waits for the fire object to go, not for the count.
        Assert.Equal(1, f.Map.GameLevelClearCondition.PutOffFiresCount);
        f.Host.StepSeconds(1.9f);
        Assert.Equal(eGameState.Playing, EmNetDataCenter.GameState);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(eGameState.Result, EmNetDataCenter.GameState);
    }

    [Fact]
    public void TasksStillOpenKeepTheShelterShutAndHideTheMinimapExitWhileStandingIn()
    {
        using var f = FlowKit.Boot();
        // an extinguisher in hand: without one the level could not be finished and would say so
        f.RegisterLevel(1, 2, Hall, Flags(true, true, true, true) + "\nStartItemsCount = 1 0 0 0 0 0");
        f.Enter(1, 2);
        f.PlacePlayer(ShelterCentre(f));
        f.Host.Step(3);
        Assert.Equal(eGameState.Playing, EmNetDataCenter.GameState);
        Assert.False(f.Window.MiniMap_Exit!.ActiveSelf);
        Assert.False(f.Window.Indicator.Exit!.ActiveSelf);
        Assert.DoesNotContain(f.Map.overlapShelterCollider(), c => c is EmAvatarAIController);
        // Proves the player really stands inside, so the open tasks are what keeps the level
        // running.
        Assert.Contains(f.Player, f.Map.overlapShelterCollider());
    }

    [Fact]
    public void TotalsCountFiresSparksAndTheDinosaursActiveAtCreation()
    {
        using var f = FlowKit.Boot();
        const string grid = """
            WWWWWWWW
            W<FF..DW
            WP.D.EEW
            WWWWWWWW
            """;
        var data = LevelFile.Parse(FlowKit.LevelText(1, 2, grid), "Level01-02.txt");
        // A factory is registered under the path Enter loads, which lets the template be altered
        // before it is instantiated.
        f.Kit.World.Resources.Register(EmScene_MainGame.LevelPath(1, 2), () =>
        {
            var template = LevelTemplateBuilder.Build(data, FlowKit.Placers());
            // a dinosaur switched off in the template is neither counted nor required
            template.Transform.Find("AIAvatars")!.GetChild(1).SceneObject.SetActive(false);
            return template;
        });
        f.Enter(1, 2);
        var c = f.Map.GameLevelClearCondition;
        // The grid has two F cells and two D cells, one of them switched off above, hence 2 fires
        // and 1 dinosaur.
        Assert.Equal((2, 1, 1), (c._totalFiresCount, c._totalSparksCount, c._totalDinosCount));
        Assert.Single(f.Map.AllAIAvatars);
        f.Host.Step();
        Assert.Equal("0 / 1", f.Window.ClearConditionWindow._dinosText!.Value);
        Assert.Equal("0 / 2", f.Window.ClearConditionWindow._firesText!.Value);
    }
}

/// <summary>Vectors equal within a tolerance per component.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Each axis is checked by itself: with a tolerance of 0.01, a difference of 0.009 on all three
    /// passes, though the distance is about 0.016.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code. Near neighbours could fall on either
    /// side of any rounding, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
