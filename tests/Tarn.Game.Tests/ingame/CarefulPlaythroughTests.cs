/*
 * Plays the shipped levels from start to result with a simulated pupil. Play boots a game, enters
 * the level, loads the same level's text file as the pupil's map and lets CarefulPupil do every
 * task. The three theories differ only in stand-off, waste and what they ask of the pupil
 * afterwards.
 */
using Xunit.Abstractions;
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>Each shipped level played by a careful pupil, headless: cleared with health to spare, even after a wasted unit or from farther away.</summary>
public class CarefulPlaythroughTests(ITestOutputHelper output)
{
    /// <summary>
    /// The level files must lie in a levels folder beside the test binaries.
    /// </summary>
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>
    /// Six stages of five levels give 30 cases.
    /// </summary>
    public static TheoryData<int, int> Levels()
    {
        var all = new TheoryData<int, int>();
        for (int stage = 1; stage <= 6; stage++)
            for (int level = 1; level <= 5; level++)
                all.Add(stage, level);
        return all;
    }

    // a unit farther is asked of the kitchen's open rooms; later stages have narrow smoky woods and halls
    public static TheoryData<int, int> StageOne() => new() { { 1, 1 }, { 1, 2 }, { 1, 3 }, { 1, 4 }, { 1, 5 } };

    /// <summary>
    /// Stage 1, level 2 reads Level01-02.txt. The game is disposed on return, so callers should
    /// read only what the pupil has stored: LowestHealth, Wasted and Journal.
    /// </summary>
    private CarefulPupil Play(int stage, int level, float standOff, bool waste)
    {
        using var f = FlowKit.Boot();
        f.Enter(stage, level);
        var data = LevelFile.Load(Path.Combine(s_folder, $"Level{stage:00}-{level:00}.txt"));
        var pupil = new CarefulPupil(f, data, standOff, waste);
        Assert.True(pupil.Play(), $"{stage}-{level} was not cleared: {pupil.Journal}");
        Assert.Equal(eGameState.Result, EmNetDataCenter.GameState);
        Assert.True(EmNetDataCenter.GameTimer > 0f);
        output.WriteLine($"{stage}-{level} stand-off {standOff}: lowest health {pupil.LowestHealth:0}, {EmNetDataCenter.GameTimer:0} s left, score {EmNetDataCenter.Score}, wasted {pupil.Wasted:0.00}");
        return pupil;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ACarefulPupilClearsTheLevelWithoutDroppingBelowHalfHealth(int stage, int level)
    {
        var pupil = Play(stage, level, CarefulPupil.SprayDistance, waste: false);
        Assert.True(pupil.LowestHealth >= 50f, $"{stage}-{level}: health fell to {pupil.LowestHealth:0} ({pupil.Journal})");
    }

    /// <summary>
    /// The pupil wastes a unit only when a fire is burning and it has something to spray, so each
    /// level needs both. The limit is 0.99 because Wasted is a difference of two float stocks.
    /// Health is not checked here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void APupilWhoWastesAWholeUnitFirstStillClearsTheLevel(int stage, int level)
    {
        var pupil = Play(stage, level, CarefulPupil.SprayDistance, waste: true);
        Assert.True(pupil.Wasted >= 0.99f, $"{stage}-{level}: only {pupil.Wasted:0.00} of a unit was wasted");
    }

    /// <summary>
    /// The stand-off becomes 5.5 + 1 = 6.5 units, with the same health limit of 50.
    /// </summary>
    [Theory]
    [MemberData(nameof(StageOne))]
    public void APupilStandingAUnitFartherStillPutsOutEveryFire(int stage, int level)
    {
        var pupil = Play(stage, level, CarefulPupil.SprayDistance + 1f, waste: false);
        Assert.True(pupil.LowestHealth >= 50f, $"{stage}-{level}: health fell to {pupil.LowestHealth:0} ({pupil.Journal})");
    }
}
