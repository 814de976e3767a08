/*
 * Each row of endings boots its own game, checks that the lobby reports no result, then enters
 * level 1-2 and applies the row's action to it. The outcome, the stars and the tail of the summary
 * line are then read from GameBoot and must agree.
 */
namespace Tarn.Game.Tests.flow;

/// <summary>How a level ended, as the headless summary line tells a bot.</summary>
public class LevelResultTests
{
    public static TheoryData<string, Action<EmWindow_MainGame>, LevelOutcome, int> Endings => new()
    {
        { "still playing", _ => { }, LevelOutcome.Playing, 0 },
        { "cleared with 25 s left", w => { EmNetDataCenter.GameTimer = 25.5f; w.OpenLevelClearPopup(); }, LevelOutcome.Cleared, 3 },
        { "cleared with 5 s left", w => { EmNetDataCenter.GameTimer = 5.2f; w.OpenLevelClearPopup(); }, LevelOutcome.Cleared, 1 },
        // the scene's own timer runs out and opens the retry popup
        { "out of time", _ => EmNetDataCenter.GameTimer = 0.01f, LevelOutcome.OutOfTime, 0 },
        { "the retry popup with time left", w => w.OpenRetryPopup(), LevelOutcome.Retry, 0 },
        { "a level that can no longer be finished", w => w.OpenRetryPopup(InGameTexts.CannotFinishBody), LevelOutcome.Retry, 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void TheSummaryLineSaysHowTheLevelEndedAndItsStars(string why, Action<EmWindow_MainGame> end, LevelOutcome expected, int stars)
    {
        using var f = FlowKit.Boot();
        Assert.Equal(LevelOutcome.None, GameBoot.LevelResult());
        Assert.EndsWith("result=none stars=0", GameBoot.Summary());
        f.Enter(1, 2);
        f.Host.Run(() => end(f.Window));
        // Three frames at 1/60 s make 0.05 s, longer than the 0.01 s left in the out-of-time row,
        // so the timer can expire before the result is read.
        f.Host.Step(3);
        // Assert.True carries a message, so a failure names the row and shows the whole summary.
        Assert.True(expected == GameBoot.LevelResult(), $"{why}: {GameBoot.Summary()}");
        Assert.Equal(stars, GameBoot.LevelStars());
        Assert.EndsWith($"result={GameBoot.ResultWord(expected)} stars={stars}", GameBoot.Summary());
    }
}
