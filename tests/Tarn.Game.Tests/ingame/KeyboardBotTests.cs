using Xunit.Abstractions;
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>
/// A careful pupil at a PC clears a level with the movement keys and clicks alone, opened the way the
/// App's <c>--headless --level</c> opens it. Its inputs are the App's bot script for that level:
/// TARN_WRITE_BOT_SCRIPT=FILE writes them (tests/bots/ keeps the shipped one).
/// </summary>
public class KeyboardBotTests(ITestOutputHelper output)
{
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "levels");

    [Theory]
    [InlineData(1, 2)]
    public void APupilOnTheKeyboardClearsTheLevelWithKeysAndClicksOnly(int stage, int level)
    {
        using var f = FlowKit.BootIntoLevel(stage, level);
        var hands = new BotHands(f.Host.Input, record: true);
        var data = LevelFile.Load(Path.Combine(s_folder, $"Level{stage:00}-{level:00}.txt"));
        var pupil = new CarefulPupil(f, data, keyboard: hands);
        Assert.True(pupil.Play(), $"{stage}-{level} was not cleared on the keyboard: {pupil.Journal}");
        Assert.Equal(LevelOutcome.Cleared, GameBoot.LevelResult());
        Assert.True(GameBoot.LevelStars() >= 1, $"no stars: {EmNetDataCenter.GameTimer:0} s left");
        // keys and clicks only: the axes were never set directly
        Assert.All(hands.Lines, l => Assert.Matches(@"^\d+ (key [wasd] (down|up)|click [\d.]+ [\d.]+|(click|down) @Item_\w+|click @ButtonClose|up)$", l));
        Assert.Contains(hands.Lines, l => l.EndsWith("key w down", StringComparison.Ordinal));
        Assert.True(pupil.ClearedAtFrame >= 0);
        output.WriteLine($"{stage}-{level}: cleared at frame {pupil.ClearedAtFrame}, {EmNetDataCenter.GameTimer:0} s left, {GameBoot.LevelStars()} stars, {hands.Lines.Count} steps");

        if (Environment.GetEnvironmentVariable("TARN_WRITE_BOT_SCRIPT") is { Length: > 0 } path)
            File.WriteAllText(path, hands.Script(
                $"Clears level {stage}-{level} from its start: ./fire-safety --headless --level {stage}-{level} --script FILE --until-result\n" +
                $"Recorded from the careful pupil on the keyboard (tests/Tarn.Game.Tests/ingame/KeyboardBotTests.cs); frames at 1/60 s.\n" +
                $"Cleared at frame {pupil.ClearedAtFrame} with {EmNetDataCenter.GameTimer:0.0} s left ({GameBoot.LevelStars()} stars).",
                pupil.ClearedAtFrame));
    }
}
