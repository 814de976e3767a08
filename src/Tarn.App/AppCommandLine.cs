using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tarn.App;

/// <summary>What parsing the command line gave: options to run with, or errors, or a help or version text shown.</summary>
public sealed record ParseOutcome(AppOptions? Options, IReadOnlyList<string> Errors, bool Answered);

/// <summary>
/// The App's command line, declared once with System.CommandLine so <c>--help</c> lists every option
/// from the options themselves. Arguments shaped like <c>--Section:Key=value</c> (or
/// <c>--Section:Key value</c>, or with a leading '/') are settings and go to the configuration.
/// </summary>
public static class AppCommandLine
{
    public const int UsageError = 2;

    private static readonly Option<bool> HeadlessOption = new("--headless")
    {
        Description = "Run without a window (with --frames N: that many frames, else 600) and print one summary line: " +
                      "scene, state, stage, level, score, timer, result (playing, cleared, out-of-time, retry or none), stars and frames run.",
    };
    private static readonly Option<int?> FramesOption = new("--frames")
    {
        Description = "Stop after N frames (0 or more); with --screenshot the last one is saved.",
        HelpName = "N",
        CustomParser = r => Whole(r, min: 0, max: int.MaxValue, "--frames needs a whole number of frames (0 or more)."),
    };
    private static readonly Option<float?> FrameTimeOption = new("--frame-time")
    {
        Description = "Seconds one headless frame stands for (default 1/60).",
        HelpName = "SECONDS",
        CustomParser = r => float.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var ft) && ft > 0 && float.IsFinite(ft)
            ? ft : Fail<float?>(r, "--frame-time needs a positive number of seconds."),
    };
    private static readonly Option<(int, int)?> LevelOption = new("--level")
    {
        Description = "Open stage S level L directly, skipping the lobby.",
        HelpName = "S-L",
        CustomParser = r => AppOptions.ParseLevel(r.Tokens[0].Value) ?? Fail<(int, int)?>(r, "--level needs a stage and a level like 1-3."),
    };
    private static readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "Save a PNG of the last frame (with --frames N) and exit.", HelpName = "FILE" };
    private static readonly Option<bool> ShowcaseOption = new("--showcase") { Description = "A small built-in scene for checking the drawing; with --level, that level's geometry from above." };
    private static readonly Option<bool> NoSplashOption = new("--no-splash") { Description = "Skip the title splash." };
    private static readonly Option<string?> CheckOption = new("--check")
    {
        Description = "A scripted check used by the end-to-end tests: " + string.Join(", ", Checks.Names) + ".",
        HelpName = "NAME",
        CustomParser = r => Checks.IsKnown(r.Tokens[0].Value) ? r.Tokens[0].Value
            : Fail<string?>(r, $"Unknown check '{r.Tokens[0].Value}' (known: {string.Join(", ", Checks.Names)})."),
    };
    private static readonly Option<string?> ScriptOption = new("--script")
    {
        Description = "Feed input steps from a file through the engine's input, one a line: 'FRAME key w down', 'FRAME key w up', " +
                      "'FRAME press space', 'FRAME hold w 30', 'FRAME click X Y' or 'FRAME click @Name', 'FRAME down [X Y]', 'FRAME move X Y', 'FRAME up' " +
                      "(frames from 0; X Y in pixels from the top-left, or @Name for a UI object's centre; see the README).",
        HelpName = "FILE",
    };
    private static readonly Option<bool> UntilResultOption = new("--until-result")
    {
        Description = "With --headless: stop as soon as the level has ended (cleared, out of time or retry), at most --frames N (default 36000) frames.",
    };
    private static readonly Option<int?> LobbyPopupOption = new("--lobby-popup")
    {
        Description = "Open lobby popup N once the lobby is up (0 login, 2 guest, 3 menu, 4 stages, 5 levels of --lobby-stage, 6 my stars, 7 rank), for screenshots.",
        HelpName = "N",
        CustomParser = r => Whole(r, 0, 7, "--lobby-popup needs a popup number from 0 to 7."),
    };
    private static readonly Option<int?> LobbyStageOption = new("--lobby-stage")
    {
        Description = "The stage whose levels --lobby-popup 5 shows (1 to 6, default 1).",
        HelpName = "S",
        CustomParser = r => Whole(r, 1, 6, "--lobby-stage needs a stage from 1 to 6."),
    };
    private static readonly Option<int[]?> LobbyStarsOption = new("--lobby-stars")
    {
        Description = "Stars of that stage's levels shown in the lobby, such as 3,1,0,0,2.",
        HelpName = "LIST",
        CustomParser = r => AppOptions.ParseStars(r.Tokens[0].Value) ?? Fail<int[]?>(r, "--lobby-stars needs up to five numbers from 0 to 3, such as 3,1,0,0,2."),
    };

    private static readonly Option[] All =
    [
        HeadlessOption, FramesOption, FrameTimeOption, LevelOption, ScreenshotOption, ShowcaseOption, NoSplashOption,
        CheckOption, ScriptOption, UntilResultOption, LobbyPopupOption, LobbyStageOption, LobbyStarsOption,
    ];

    /// <summary>The names of the App's own options (settings aside), as --help lists them.</summary>
    public static IEnumerable<string> OptionNames => All.Select(o => o.Name);

    public static RootCommand BuildCommand()
    {
        var root = new RootCommand(
            "불꽃 소방대, a fire-safety adventure.\n" +
            "Settings can be given as --Section:Key=value (for example --Window:FullScreen=true or --Portal:Origin=https://portal.example); " +
            "see the README's settings table.");
        foreach (var o in All) root.Options.Add(o);
        return root;
    }

    /// <summary>Parses without writing anything.</summary>
    public static ParseOutcome Parse(string[] args) => Parse(args, TextWriter.Null, TextWriter.Null);

    /// <summary>
    /// Parses the arguments. <c>--help</c> and <c>--version</c> write to <paramref name="output"/> and
    /// come back answered; problems come back as errors and nothing is written.
    /// </summary>
    public static ParseOutcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        var (settings, rest) = SplitSettings(args);
        var root = BuildCommand();
        // an argument starting with '@' is a file name here, never a file of more arguments
        var result = root.Parse(rest, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
            return new ParseOutcome(null, result.Errors.Select(e => Reword(e.Message)).Distinct().ToList(), false);
        if (result.Action is not null)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new ParseOutcome(null, [], true);
        }

        if (result.GetValue(UntilResultOption) && !result.GetValue(HeadlessOption))
            return new ParseOutcome(null, ["--until-result works with --headless."], false);

        var level = result.GetValue(LevelOption);
        var options = new AppOptions
        {
            Headless = result.GetValue(HeadlessOption),
            Frames = result.GetValue(FramesOption),
            FrameTime = result.GetValue(FrameTimeOption) ?? 1f / 60f,
            Level = level is { } l ? $"{l.Item1}-{l.Item2}" : null,
            LevelNumbers = level,
            Screenshot = result.GetValue(ScreenshotOption),
            Showcase = result.GetValue(ShowcaseOption),
            NoSplash = result.GetValue(NoSplashOption),
            Check = result.GetValue(CheckOption),
            Script = result.GetValue(ScriptOption),
            UntilResult = result.GetValue(UntilResultOption),
            LobbyPopup = result.GetValue(LobbyPopupOption),
            LobbyStage = result.GetValue(LobbyStageOption) ?? 1,
            LobbyStars = result.GetValue(LobbyStarsOption) ?? [],
            SettingArgs = settings,
        };
        return new ParseOutcome(options, [], false);
    }

    /// <summary>
    /// Parses; on an error writes it with a pointer to --help and gives <see cref="UsageError"/>,
    /// after --help or --version gives 0; null means run with <paramref name="options"/>.
    /// </summary>
    public static int? Handle(string[] args, TextWriter output, TextWriter error, out AppOptions? options)
    {
        // a pupil's start has no arguments: the parser's own start-up (some 40 ms of JIT) would only delay the window
        if (args.Length == 0)
        {
            options = new AppOptions();
            return null;
        }
        var outcome = Parse(args, output, error);
        options = outcome.Options;
        if (outcome.Answered) return 0;
        if (outcome.Options is not null) return null;
        foreach (var e in outcome.Errors) error.WriteLine(e);
        error.WriteLine("Run with --help to see every option.");
        return UsageError;
    }

    // settings look like "--Section:Key=value" or "--Section:Key value": a key with a section
    private static (List<string> Settings, string[] Others) SplitSettings(string[] args)
    {
        var settings = new List<string>();
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!IsSetting(a)) { rest.Add(a); continue; }
            settings.Add(a);
            if (!a.Contains('=') && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                settings.Add(args[++i]);
        }
        return (settings, rest.ToArray());
    }

    private static bool IsSetting(string arg)
    {
        string body = arg.StartsWith("--", StringComparison.Ordinal) ? arg[2..] : arg.StartsWith('/') ? arg[1..] : "";
        int colon = body.IndexOf(':');
        if (colon <= 0) return false;
        string head = body[..colon];
        int eq = body.IndexOf('=');
        if (eq >= 0 && eq < colon) return false; // "--script=a:b" is an option with a value
        // "--level:1-3" is an option with its value after a colon, not a setting
        return !All.Any(o => o.Name == "--" + head);
    }

    private static int? Whole(ArgumentResult r, int min, int max, string message) =>
        int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : Fail<int?>(r, message);

    private static T Fail<T>(ArgumentResult r, string message)
    {
        r.AddError(message);
        return default!;
    }

    // the parser's own wording for a stray argument names no option; ours says what to do
    private static string Reword(string message) =>
        message.StartsWith("Unrecognized command or argument", StringComparison.Ordinal)
            ? message.Replace("Unrecognized command or argument", "Unknown option or argument", StringComparison.Ordinal)
            : message;
}
