/*
 * Checks the tutorial popups through the App's own check modes, reading the results from its
 * standard output and from screenshots. One test compares the reported popup count with the text
 * files beside the App, one tells two pages of a popup apart by a banner colour, and one feeds in
 * names that must be refused. Each test starts the App afresh and has its own temporary folder.
 */
using System.Text.RegularExpressions;

namespace Tarn.EndToEnd.Tests;

public sealed class TutorialFitInWindowTests : IDisposable
{
    private const int RealLifeBlue = 0x3DA5FF;

    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XvfbTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryPopupPageFitsItsBoxWithTheWindowsOwnFont(int width, int height)
    {
        // The size is given twice, for the virtual screen and for the window, so that the window
        // has a display of exactly its own size.
        var run = AppRun.InWindow($"-screen 0 {width}x{height}x24", "--check", "tutorial-fit", "--frames", "20",
            $"--Window:Width={width}", $"--Window:Height={height}");
        Assert.True(run.ExitCode == 0, run.ToString());

        string folder = Path.Combine(Path.GetDirectoryName(AppRun.AppDll)!, "tutorials");
        // The expected count comes from the folder, so a new popup needs no change here; the floor
        // of 36 catches a build that copied few or none, where equal counts alone would prove
        // little.
        int files = Directory.GetFiles(folder, "Popup_*.txt").Length;
        Assert.True(files >= 36, $"only {files} popup files next to the App");
        var summary = Regex.Match(run.StdOut, @"tutorial fit popups=(\d+) pages=(\d+) overflow=(\d+)");
        Assert.True(summary.Success, run.ToString());
        Assert.Equal(files, int.Parse(summary.Groups[1].Value));
        // A popup has at least one page, so fewer pages than files means that some popup went
        // unmeasured.
        Assert.True(int.Parse(summary.Groups[2].Value) >= files, "a popup was checked without its pages");
        Assert.True(summary.Groups[3].Value == "0", run.StdOut);
    }

    [XvfbFact]
    public void TheTutorialCheckShowsTheAskedPopupAndPage()
    {
        // page 3 of this popup is its real-life page with the blue banner; page 1 has no blue at all
        string first = Path.Combine(_dir, "page1.png"), last = Path.Combine(_dir, "page3.png");
        var one = AppRun.InWindow(AppRun.Screen, "--check", "tutorial-popup", "--Tutorial:Popup=Popup_3-2", "--Tutorial:Page=1", "--frames", "30", "--screenshot", first);
        var three = AppRun.InWindow(AppRun.Screen, "--check", "tutorial-popup", "--Tutorial:Popup=Popup_3-2", "--Tutorial:Page=3", "--frames", "30", "--screenshot", last);
        Assert.True(one.ExitCode == 0, one.ToString());
        Assert.True(three.ExitCode == 0, three.ToString());
        Assert.Contains("tutorial popup shown=True pages=3", three.StdOut);
        Assert.False(Png.Read(first).Contains(RealLifeBlue, tolerance: 10), "page 1 shows the real-life banner");
        Assert.True(Png.Read(last).Contains(RealLifeBlue, tolerance: 10), "page 3 lacks the real-life banner");
    }

    /// <summary>
    /// The names cover a path that climbs out of the folder, one that starts like a popup name and
    /// then climbs out, and a plain name without the popup prefix. A refusal is reported on
    /// standard output and the run still ends with exit code 0.
    /// </summary>
    [XvfbTheory]
    [InlineData("../levels/Level01-01")]
    [InlineData("Popup_1-1/../../x")]
    [InlineData("Level01-01")]
    public void APopupNameThatIsNotOneIsRefusedAndNothingIsLoaded(string name)
    {
        var run = AppRun.InWindow(AppRun.Screen, "--check", "tutorial-popup", $"--Tutorial:Popup={name}", "--frames", "30");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"tutorial popup refused: '{name}'", run.StdOut);
        Assert.DoesNotContain("tutorial popup shown", run.StdOut);
    }
}
