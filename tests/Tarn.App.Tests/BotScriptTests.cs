/*
 * Replays a shipped bot script through the App's headless runner and checks the text summary it
 * returns. Play builds options from command-line arguments, insists on exit code 0 and hands the
 * summary on, and Field picks single values out of it. One test plays the whole script, the other
 * a copy cut short.
 */
using System.Text.RegularExpressions;

namespace Tarn.App.Tests;

/// <summary>The shipped bot script for 1-2 replayed through the App's headless run, in process (the package test runs it from the package).</summary>
[Collection(GameStatics.Name)]
public sealed class BotScriptTests
{
    public static readonly string Script = Path.Combine(AppContext.BaseDirectory, "bots", "clear-1-2.txt");

    private static string Play(string script, params string[] more)
    {
        var options = AppOptions.Parse(["--headless", "--level", "1-2", "--script", script, .. more]);
        var (exitCode, summary) = GameRunner.PlayHeadless(options);
        Assert.Equal(0, exitCode);
        return summary!;
    }

    /// <summary>
    /// A name missing from the summary gives an empty string, because a failed match has an empty
    /// group.
    /// </summary>
    private static string Field(string summary, string name) => Regex.Match(summary, $@"\b{name}=(\S+)").Groups[1].Value;

    [Fact]
    public void TheScriptClearsTheLevelWithStarsAndTheRunStopsThere()
    {
        string summary = Play(Script, "--until-result");
        Assert.Contains("scene=EmScene_MainGame state=Result stage=1 level=2", summary);
        Assert.Equal("cleared", Field(summary, "result"));
        Assert.InRange(int.Parse(Field(summary, "stars")), 1, 3);
        // the replay is the recorded play frame for frame, and the run stopped on the frame of the clear
        string heading = File.ReadLines(Script).First(l => l.StartsWith("# Cleared at frame", StringComparison.Ordinal));
        // Splitting "# Cleared at frame N ..." at spaces puts "#" at index 0 and N at index 4.
        int clearedAt = int.Parse(heading.Split(' ')[4]);
        Assert.Contains($"with {Field(summary, "timer")} s left", heading);
        // Frames are numbered from 0, so a clear at frame N means N + 1 frames were run.
        Assert.Equal(clearedAt + 1, int.Parse(Field(summary, "frames")));
    }

    [Fact]
    public void AScriptCutShortLeavesTheLevelUnclearedUntilTheTimeRunsOut()
    {
        string cut = Path.Combine(Directory.CreateTempSubdirectory("tarn-bot-").FullName, "cut.txt");
        // Keeps comments and steps before frame 1500; a blank line here would make int.Parse
        // throw.
        File.WriteAllLines(cut, File.ReadLines(Script).Where(l => l.StartsWith('#') || int.Parse(l.Split(' ')[0]) < 1500));
        string summary = Play(cut, "--until-result");
        Assert.Equal(("out-of-time", "0", "0.0"), (Field(summary, "result"), Field(summary, "stars"), Field(summary, "timer")));
        string playing = Play(cut, "--frames", "2000");
        Assert.Equal(("playing", "0"), (Field(playing, "result"), Field(playing, "stars")));
    }
}
