/*
 * Runs the unpacked linux-x64 package through its launcher and judges it by exit code, printed
 * output and the files a run leaves. The class fixture unpacks the archive once, and Launch gives
 * each run the fixture's home folder as HOME and working directory. Scripts and the portal's
 * database therefore gather in one home folder shared by the tests, so each test writes its script
 * under a name of its own. Headless runs end with a summary line starting with "scene=", whose
 * name=value pairs Field picks apart.
 */
namespace Tarn.EndToEnd.Tests;

// one unpacked copy serves every test here: none of them changes the package's own files
public sealed class PackageTests(UnpackedPackage package) : IClassFixture<UnpackedPackage>
{
    private readonly UnpackedPackage _package = package;

    [PackageFact]
    public void ThePackageHoldsTheLauncherTheGameItsDataAndTheFontWithItsLicence()
    {
        string app = Path.Combine(_package.Top, "app");
        foreach (var file in new[] { "fire-safety", "README.txt", "app/Tarn.App", "app/appsettings.json", "app/libraylib.so", "app/libe_sqlite3.so",
                     "app/portal/appsettings.json", "app/levels/Level01-01.txt", "app/tutorials/Popup_1-1.txt",
                     "app/fonts/NanumSquareRoundB.ttf", "app/fonts/OFL.txt" })
            Assert.True(File.Exists(Path.Combine(_package.Top, file)), $"{file} is missing from the package");
        // File.GetUnixFileMode throws on Windows, so the execute bit is checked only elsewhere.
        if (!OperatingSystem.IsWindows())
            Assert.True(File.GetUnixFileMode(Path.Combine(_package.Top, "fire-safety")).HasFlag(UnixFileMode.UserExecute), "the launcher is not executable");
        string licence = File.ReadAllText(Path.Combine(app, "fonts", "OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE", licence);
        Assert.Contains("Version 1.1", licence);
        // self-contained: the runtime comes along
        Assert.True(File.Exists(Path.Combine(app, "libcoreclr.so")), "the .NET runtime is not in the package");
    }

    [PackageFact]
    public void ItRunsALevelHeadlessFromAnEmptyFolderWithTheLocalPortalInIt()
    {
        // The frame count bounds the run: without a script or --until-result, 300 frames end it
        // while the level is still in play.
        var run = _package.Launch(window: false, "--headless", "--level", "1-2", "--frames", "300");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("scene=EmScene_MainGame state=Playing stage=1 level=2", run.StdOut);
        // Both streams are joined, so the check holds whichever of them carries the log line.
        Assert.Contains("Local portal started", run.StdOut + run.StdErr);
        // Launch sets HOME and removes XDG_DATA_HOME, which is why the data folder resolves to
        // .local/share below the test's home.
        Assert.True(File.Exists(Path.Combine(_package.Home, ".local", "share", "Tarn", "portal.db")), "the portal's database is not in the user's data folder");
    }

    private static readonly string s_botScript = Path.Combine(AppContext.BaseDirectory, "bots", "clear-1-2.txt");

    /// <summary>
    /// Takes the non-space text after "name=", so "stage=1 level=2" gives "2" for level. A missing
    /// field gives an empty string, not an exception, and int.Parse on it then fails the test.
    /// </summary>
    private static string Field(string summary, string name) =>
        System.Text.RegularExpressions.Regex.Match(summary, $@"\b{name}=(\S+)").Groups[1].Value;

    [PackageFact]
    public void ItPlaysLevel1_2ThroughToItsClearWithTheBotScript()
    {
        // the script is copied beside the pupil's files, as a bot author would keep one
        string script = Path.Combine(_package.Home, "bot 1-2 봇.txt");
        // The space and the Korean letter in the target name make the launcher prove that it
        // passes such a path on as one argument.
        File.Copy(s_botScript, script, overwrite: true);
        var run = _package.Launch(window: false, "--headless", "--level", "1-2", "--script", script, "--until-result");
        Assert.True(run.ExitCode == 0, run.ToString());
        // Single also asserts that exactly one summary line was printed; none or two would throw
        // here.
        string summary = run.StdOut.Split('\n').Single(l => l.StartsWith("scene=", StringComparison.Ordinal));
        Assert.Contains("scene=EmScene_MainGame state=Result stage=1 level=2", summary);
        Assert.Equal("cleared", Field(summary, "result"));
        Assert.InRange(int.Parse(Field(summary, "stars")), 1, 3);
        Assert.True(int.Parse(Field(summary, "score")) > 0, summary);
    }

    [PackageFact]
    public void ARunWhoseScriptStopsEarlyIsNotReportedCleared()
    {
        // the same play, stopped before the last fire is out and the shelter reached
        string script = Path.Combine(_package.Home, "half of 1-2.txt");
        // Keeps comment lines and those whose leading frame number is below 1500, so a line for
        // frame 1499 stays and one for 1500 goes. A blank line in the bot script would make
        // int.Parse throw.
        File.WriteAllLines(script, File.ReadLines(s_botScript).Where(l => l.StartsWith('#') || int.Parse(l.Split(' ')[0]) < 1500));
        // No result is expected to end this run, so --frames 2400 is what stops it; the summary's
        // frames=2400 below confirms that it went the whole way.
        var run = _package.Launch(window: false, "--headless", "--level", "1-2", "--script", script, "--frames", "2400", "--until-result");
        Assert.True(run.ExitCode == 0, run.ToString());
        string summary = run.StdOut.Split('\n').Single(l => l.StartsWith("scene=", StringComparison.Ordinal));
        Assert.Equal(("Playing", "playing", "0", "2400"), (Field(summary, "state"), Field(summary, "result"), Field(summary, "stars"), Field(summary, "frames")));
    }

    [PackageFact]
    public void ABadScriptLineIsNamedAndTheRunEndsWithExitCodeTwo()
    {
        string script = Path.Combine(_package.Home, "bad.txt");
        // The first line is valid and the second is not, so the ":2:" expected in the message
        // shows that lines are counted from 1 and that the good one is accepted.
        File.WriteAllLines(script, ["0 key w down", "30 hold w thirty"]);
        var run = _package.Launch(window: false, "--headless", "--level", "1-2", "--script", script, "--until-result");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"{script}:2: 'hold w' needs a number of frames of 1 or more, not 'thirty'.", run.StdErr);
        // No summary line means the bad script was refused before any scene was reported.
        Assert.DoesNotContain("scene=", run.StdOut);
    }

    [PackageFact]
    public void ItsOptionsAnswerThroughTheLauncher()
    {
        var help = _package.Launch(window: false, "--help");
        Assert.True(help.ExitCode == 0, help.ToString());
        Assert.Contains("--level <S-L>", help.StdOut);
        Assert.Contains("--until-result", help.StdOut);
        Assert.Contains("FRAME key w down", help.StdOut);
        // A misspelt option must be refused by name with the same exit code as a bad script, not
        // silently ignored.
        var wrong = _package.Launch(window: false, "--levle", "1-2");
        Assert.Equal(2, wrong.ExitCode);
        Assert.Contains("'--levle'", wrong.StdErr);
    }

    /// <summary>
    /// With window: true the test is also skipped when Xvfb is unavailable, even in a run that
    /// requires the package.
    /// </summary>
    [PackageFact(window: true)]
    public void ItDrawsALevelInAWindowWithTheFontItCarries()
    {
        // Screenshot and log go beside the package's top folder, not into it, which keeps the
        // shared copy unchanged.
        string png = Path.Combine(_package.Root, "level.png");
        string log = Path.Combine(_package.Root, "run.log");
        var run = _package.Launch(window: true, "--level", "1-2", "--frames", "40", "--screenshot", png, $"--Log:File={log}");
        Assert.True(run.ExitCode == 0, run.ToString());
        // Single requires exactly one font line in the log; its path must lie inside the package,
        // so a font installed on the machine does not pass.
        string fontLine = File.ReadAllLines(log).Single(l => l.Contains("[Font]"));
        Assert.Contains(Path.Combine(_package.Top, "app", "fonts", "NanumSquareRoundB.ttf"), fontLine);
        var image = Png.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // A blank or single-colour window would have the right size too, so the number of colours
        // shows that something was drawn.
        Assert.True(image.DistinctColours() > 200, "the screenshot is almost uniform");
    }
}
