/*
 * Tests the unpacked linux-x64 package as a user would meet it: its file list, a headless level,
 * its command-line answers and a level drawn in a window. The fixture unpacks the archive once and
 * Launch runs the launcher with the fixture's Home as both HOME and working folder. What the runs
 * write goes beside the package's top folder, not into it.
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
        // File.GetUnixFileMode throws on Windows, so the executable bit is checked only elsewhere.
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
        var run = _package.Launch(window: false, "--headless", "--level", "1-2", "--frames", "300");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("scene=EmScene_MainGame state=Playing stage=1 level=2", run.StdOut);
        // Both streams are searched, so the test does not depend on which one the log goes to.
        Assert.Contains("Local portal started", run.StdOut + run.StdErr);
        // Launch sets HOME and removes XDG_DATA_HOME, so .NET's local data folder falls back to
        // .local/share under Home.
        Assert.True(File.Exists(Path.Combine(_package.Home, ".local", "share", "Tarn", "portal.db")), "the portal's database is not in the user's data folder");
    }

    [PackageFact]
    public void ItsOptionsAnswerThroughTheLauncher()
    {
        var help = _package.Launch(window: false, "--help");
        Assert.True(help.ExitCode == 0, help.ToString());
        Assert.Contains("--level <S-L>", help.StdOut);
        var wrong = _package.Launch(window: false, "--levle", "1-2");
        // A misspelt option must stop the run with code 2 and be quoted in the message, not be
        // ignored.
        Assert.Equal(2, wrong.ExitCode);
        Assert.Contains("'--levle'", wrong.StdErr);
    }

    [PackageFact(window: true)]
    public void ItDrawsALevelInAWindowWithTheFontItCarries()
    {
        string png = Path.Combine(_package.Root, "level.png");
        string log = Path.Combine(_package.Root, "run.log");
        var run = _package.Launch(window: true, "--level", "1-2", "--frames", "40", "--screenshot", png, $"--Log:File={log}");
        Assert.True(run.ExitCode == 0, run.ToString());
        // Single throws unless the log holds exactly one font line, so a second font load would
        // fail here too.
        string fontLine = File.ReadAllLines(log).Single(l => l.Contains("[Font]"));
        // The full path proves that the font came from the package and not from the machine.
        Assert.Contains(Path.Combine(_package.Top, "app", "fonts", "NanumSquareRoundB.ttf"), fontLine);
        var image = Png.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The default step of 8 samples 160 by 90 points, 14400 in all.
        Assert.True(image.DistinctColours() > 200, "the screenshot is almost uniform");
    }
}
