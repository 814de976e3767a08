/*
 * Checks how the App's command line is turned into options, configuration arguments, help text or
 * an error. The tests go through Run, which calls AppCommandLine.Handle with two string writers
 * and returns its exit code, the options and both texts. A null code comes with usable options, 0
 * answers a request for help, and 2 marks a wrong command line.
 */
namespace Tarn.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// A row holds the arguments, a reader for the property under test and its expected value. Both
    /// values are compared as boxed objects, so their types must agree: 0.02f matches a float
    /// property where 0.02 would not, and the tuples cast their null or nullable parts to the
    /// property's type. The last row, with no arguments, pins the defaults, such as a frame time of
    /// 1/60 and lobby stage 1.
    /// </summary>
    public static TheoryData<string[], Func<AppOptions, object?>, object?> EachOption => new()
    {
        { ["--headless"], o => o.Headless, true },
        { ["--frames", "30"], o => o.Frames, 30 },
        { ["--frames", "0"], o => o.Frames, 0 },
        { ["--frame-time", "0.02"], o => o.FrameTime, 0.02f },
        { ["--level", "2-4"], o => (o.LevelNumbers, o.Level), (((int, int)?)(2, 4), "2-4") },
        { ["--screenshot", "shot.png"], o => o.Screenshot, "shot.png" },
        { ["--showcase"], o => o.Showcase, true },
        { ["--no-splash"], o => o.NoSplash, true },
        { ["--check", "messagebox"], o => o.Check, "messagebox" },
        { ["--check", "tutorial-dialog"], o => o.Check, "tutorial-dialog" },
        { ["--script", "@steps.txt"], o => o.Script, "@steps.txt" },
        { ["--headless", "--until-result"], o => o.UntilResult, true },
        { ["--headless"], o => o.UntilResult, false },
        { ["--lobby-popup", "5"], o => o.LobbyPopup, 5 },
        { ["--lobby-stage", "3"], o => o.LobbyStage, 3 },
        { ["--lobby-stars", "3,1,0"], o => string.Join(",", o.LobbyStars), "3,1,0" },
        { [], o => (o.Headless, o.Frames, o.FrameTime, o.LevelNumbers, o.LobbyStage, o.LobbyStars.Length, o.SettingArgs.Count), (false, (int?)null, 1f / 60f, ((int, int)?)null, 1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(EachOption))]
    public void EachOptionParsesToItsValue(string[] args, Func<AppOptions, object?> read, object? expected)
    {
        // A null code, meaning the App should go on, is folded into 0 here; the options must still
        // be set, or the reader below would fail on null.
        Assert.Equal(0, Run(args, out var options, out _, out var error) ?? 0);
        Assert.Equal("", error);
        Assert.Equal(expected, read(options!));
    }

    [Fact]
    public void OptionsTogetherAsTheEndToEndTestsGiveThem()
    {
        // Null rather than 0: no exit code has been decided, so the run continues with the parsed
        // options.
        Assert.Null(Run(["--check", "messagebox", "--screenshot", "a.png", "--script", "s.txt", "--frames", "90"], out var o, out _, out _));
        Assert.Equal(("messagebox", "a.png", "s.txt", (int?)90), (o!.Check, o.Screenshot, o.Script, o.Frames));
    }

    [Fact]
    public void SettingsPassThroughToTheConfigurationInEveryForm()
    {
        string[] args = ["--Window:Width=800", "--frames", "3", "--Log:Level", "Warning", "/Sound:Enabled=false", "--Portal:Origin", "https://portal.example"];
        Assert.Null(Run(args, out var o, out _, out _));
        Assert.Equal(3, o!.Frames);
        // Only "--frames" and its "3" are taken out; the rest keep their order, including
        // "--Log:Level" and "Warning" as two separate arguments.
        Assert.Equal(["--Window:Width=800", "--Log:Level", "Warning", "/Sound:Enabled=false", "--Portal:Origin", "https://portal.example"], o.SettingArgs);

        // The file name is meant to match nothing in the temp folder, so the four values below
        // cannot come from a settings file.
        var settings = Tarn.Engine.Hosting.SettingsLoader.Load(o.SettingArgs, basePath: Path.GetTempPath(), fileName: "no-such-file.json");
        Assert.Equal(("800", "Warning", "false", "https://portal.example"),
            (settings["Window:Width"], settings["Log:Level"], settings["Sound:Enabled"], settings["Portal:Origin"]));
    }

    [Fact]
    public void AnOptionWithItsValueAfterAColonIsNotASetting()
    {
        // A colon also separates section and key in a setting such as "--Log:Level", so the known
        // option name has to win here, leaving SettingArgs empty.
        Assert.Null(Run(["--level:1-3"], out var o, out _, out _));
        Assert.Equal(((int, int)?)(1, 3), o!.LevelNumbers);
        Assert.Empty(o.SettingArgs);
    }

    /// <summary>
    /// The second value is a fragment that the error text must contain, not the whole message.
    /// Several rows sit just outside a limit: popup 8 where 7 is the highest, stage 0 where 1 is
    /// the lowest, and six star numbers where five fit. In "1,4" the count is fine but the 4 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frams", "3" }, "'--frams'")]
    [InlineData(new[] { "stray" }, "'stray'")]
    [InlineData(new[] { "--Window" }, "'--Window'")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "-1" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frame-time", "0" }, "--frame-time needs a positive number")]
    [InlineData(new[] { "--level", "0-1" }, "--level needs a stage and a level")]
    [InlineData(new[] { "--level", "1-2-3" }, "--level needs a stage and a level")]
    [InlineData(new[] { "--lobby-popup", "8" }, "--lobby-popup needs a popup number from 0 to 7")]
    [InlineData(new[] { "--lobby-stage", "0" }, "--lobby-stage needs a stage from 1 to 6")]
    [InlineData(new[] { "--lobby-stars", "1,2,3,1,2,1" }, "--lobby-stars needs up to five numbers")]
    [InlineData(new[] { "--lobby-stars", "1,4" }, "--lobby-stars needs up to five numbers")]
    [InlineData(new[] { "--until-result" }, "--until-result works with --headless")]
    [InlineData(new[] { "--check", "nope" }, "Unknown check 'nope' (known: messagebox, tutorial-popup, tutorial-dialog, tutorial-fit, glyphs)")]
    public void AWrongOptionGivesAClearMessageAndExitCodeTwo(string[] args, string expected)
    {
        // A refusal writes to the error writer only and leaves the options null, so a caller
        // cannot go on with half-parsed values.
        Assert.Equal(2, Run(args, out var options, out var output, out var error));
        Assert.Null(options);
        Assert.Equal("", output);
        Assert.Contains(expected, error);
        Assert.Contains("--help", error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpListsEveryOptionAndHowToGiveSettings(string help)
    {
        Assert.Equal(0, Run([help], out var options, out var output, out var error));
        Assert.Null(options);
        Assert.Equal("", error);
        string[] expected =
        [
            "--headless", "--frames <N>", "--frame-time <SECONDS>", "--level <S-L>", "--screenshot <FILE>", "--showcase",
            "--no-splash", "--check <NAME>", "--script <FILE>", "--lobby-popup <N>", "--lobby-stage <S>", "--lobby-stars <LIST>",
        ];
        // This fixed list pins how the values are shown, such as "<N>" or "<FILE>". The loop after
        // it uses the parser's own names, so an option added to OptionNames without a help line
        // fails the test.
        foreach (var name in expected) Assert.Contains(name, output);
        foreach (var name in AppCommandLine.OptionNames) Assert.Contains(name, output);
        Assert.Contains("--Section:Key=value", output);
    }

    /// <summary>
    /// Captures both writers in full, so a test can check that the unused one stayed empty as well
    /// as what the other one says.
    /// </summary>
    private static int? Run(string[] args, out AppOptions? options, out string output, out string error)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int? code = AppCommandLine.Handle(args, o, e, out options);
        output = o.ToString();
        error = e.ToString();
        return code;
    }
}
