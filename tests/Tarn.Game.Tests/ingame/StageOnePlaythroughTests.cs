/*
 * Plays each stage-1 level from start to shelter with CarefulPupil and checks the health, time and
 * waste it reports. Play is the shared run: it boots a game, enters the level, hands the pupil the
 * level file's data and requires a clear with time left. The three theories differ only in how far
 * the pupil stands from a fire and whether a unit is wasted first.
 */
using Xunit.Abstractions;
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>Each stage-1 level played by a careful pupil, headless: cleared with health to spare, even after a wasted unit or from farther away.</summary>
public class StageOnePlaythroughTests(ITestOutputHelper output)
{
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "levels");

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

    /// <summary>
    /// The game is disposed of when this returns, so callers should read only what the pupil
    /// recorded, such as LowestHealth, Wasted and Journal.
    /// </summary>
    private CarefulPupil Play(int level, float standOff, bool waste)
    {
        using var f = FlowKit.Boot();
        f.Enter(1, level);
        var data = LevelFile.Load(Path.Combine(s_folder, $"Level01-{level:00}.txt"));
        var pupil = new CarefulPupil(f, data, standOff, waste);
        Assert.True(pupil.Play(), $"1-{level} was not cleared: {pupil.Journal}");
        Assert.Equal(eGameState.Result, EmNetDataCenter.GameState);
        Assert.True(EmNetDataCenter.GameTimer > 0f);
        output.WriteLine($"1-{level} stand-off {standOff}: lowest health {pupil.LowestHealth:0}, {EmNetDataCenter.GameTimer:0} s left, score {EmNetDataCenter.Score}, wasted {pupil.Wasted:0.00}");
        return pupil;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ACarefulPupilClearsTheLevelWithoutDroppingBelowHalfHealth(int level)
    {
        var pupil = Play(level, CarefulPupil.SprayDistance, waste: false);
        Assert.True(pupil.LowestHealth >= 50f, $"1-{level}: health fell to {pupil.LowestHealth:0} ({pupil.Journal})");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void APupilWhoWastesAWholeUnitFirstStillClearsTheLevel(int level)
    {
        var pupil = Play(level, CarefulPupil.SprayDistance, waste: true);
        // Waste is summed in fractions, so 0.99 counts as a whole unit.
        Assert.True(pupil.Wasted >= 0.99f, $"1-{level}: only {pupil.Wasted:0.00} of a unit was wasted");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void APupilStandingAUnitFartherStillPutsOutEveryFire(int level)
    {
        // One unit beyond the normal spray distance, with the same floor of 50 health as the
        // careful run.
        var pupil = Play(level, CarefulPupil.SprayDistance + 1f, waste: false);
        Assert.True(pupil.LowestHealth >= 50f, $"1-{level}: health fell to {pupil.LowestHealth:0} ({pupil.Journal})");
    }
}
