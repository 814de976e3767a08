/*
 * Checks the text format of input scripts from both ends: what a good script makes the engine's
 * input show, and which message a bad one gives. The good scripts are parsed into a
 * ScriptedInputSource that a headless host reads while it steps its world. The bad ones fail while
 * parsing or loading, before any frame is run.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Input;

namespace Tarn.App.Tests;

[Collection(GameStatics.Name)]
public sealed class InputScriptTests
{
    // what the engine's input shows, frame by frame, for a few lines of script
    public static TheoryData<string, Func<InputSystem, bool>, int[]> Steps => new()
    {
        { "2 key w down\n5 key w up", i => i.GetKey(Key.W), [2, 3, 4] },
        { "3 hold d 4", i => i.GetKey(Key.D), [3, 4, 5, 6] },
        { "1 press space", i => i.GetKey(Key.Space), [1] },
        { "1 press Space", i => i.GetKeyDown(Key.Space), [1] },
        { "0 key up down\n2 key up up", i => i.GetKey(Key.UpArrow), [0, 1] },
        { "4 key A down  # the left key\n6 key a up", i => i.GetKey(Key.A), [4, 5] },
        { "2 key 3 down\n3 key 3 up", i => i.GetKey(Key.Digit3), [2] },
        { "2 down 100 200\n4 up", i => i.GetMouseButton(0) && i.MousePositionTopLeft == new Vector2(100, 200), [2, 3] },
        { "1 click 10 20", i => i.GetMouseButton(0), [1] },
        // a drag: down, moved while held, up
        { "1 down 5 5\n2 move 50 60\n4 up", i => i.GetMouseButton(0) && i.MousePositionTopLeft == new Vector2(50, 60), [2, 3] },
        { "1 move 7 8\n2 down\n3 up", i => i.GetMouseButton(0) && i.MousePositionTopLeft == new Vector2(7, 8), [2] },
    };

    /// <summary>
    /// The frames are those on which the condition holds. "3 hold d 4" covers four frames from 3,
    /// so 3 to 6; "2 key w down" with "5 key w up" gives 2, 3 and 4, since the key already reads as
    /// up on frame 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void EachStepReachesTheEngineInputOnItsFrames(string script, Func<InputSystem, bool> seen, int[] frames)
    {
        var input = new ScriptedInputSource();
        // The host and the parser must share this one source: the parser fills it and the host's
        // steps play it.
        var host = new HeadlessHost(new World(), 1f / 60f, input);
        InputScript.Parse(script.Split('\n'), "test", host.World, input);
        var system = host.World.GetSystem<InputSystem>()!;
        var on = new List<int>();
        // The input is read after each step, so the first step is frame 0; a new row has to finish
        // within frames 0 to 9.
        for (int frame = 0; frame < 10; frame++)
        {
            host.Step();
            if (seen(system)) on.Add(frame);
        }
        Assert.Equal(frames, on);
    }

    /// <summary>
    /// The expected text is the start of the message, so a row may leave out its end. Line numbers
    /// count from 1 and include comments and blank lines: in the last row the bad step is the
    /// fourth line, after a comment, a blank and a valid step.
    /// </summary>
    [Theory]
    [InlineData("x key w down", "bot.txt:1: a step starts with its frame number (0 or more), not 'x'")]
    [InlineData("-3 press w", "bot.txt:1: a step starts with its frame number")]
    [InlineData("3", "bot.txt:1: the step has no action")]
    [InlineData("3 jump", "bot.txt:1: unknown action 'jump' (move, down, up, click, key, press, hold)")]
    [InlineData("3 key w", "bot.txt:1: 'key' needs a key and down or up")]
    [InlineData("3 key w sideways", "bot.txt:1: 'key w' is followed by down or up, not 'sideways'")]
    [InlineData("3 key bogus down", "bot.txt:1: unknown key 'bogus'")]
    [InlineData("3 press", "bot.txt:1: 'press' needs a key")]
    [InlineData("3 hold w", "bot.txt:1: 'hold' needs a key and a number of frames")]
    [InlineData("3 hold w 0", "bot.txt:1: 'hold w' needs a number of frames of 1 or more, not '0'")]
    [InlineData("3 up now", "bot.txt:1: 'up' takes nothing after it")]
    [InlineData("3 down 5", "bot.txt:1: 'down' needs X Y in pixels or @Name")]
    [InlineData("3 click @", "bot.txt:1: 'click' needs X Y in pixels or @Name")]
    [InlineData("# a comment\n\n0 key w down\n9 hld w 3", "bot.txt:4: unknown action 'hld'")]
    public void ABadLineIsNamedWithItsNumberAndWhatIsWrong(string script, string expected)
    {
        var input = new ScriptedInputSource();
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(script.Split('\n'), "bot.txt", new World(), input));
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void AScriptThatCannotBeReadSaysSo()
    {
        // Assert.Throws wants this exact type, so a bare FileNotFoundException from the missing
        // file would fail the test.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(Path.Combine(AppContext.BaseDirectory, "no-such-script.txt"), new World(), new ScriptedInputSource()));
        Assert.Contains("no-such-script.txt' cannot be read", ex.Message);
    }
}
