using System.Text.RegularExpressions;

namespace Tarn.EndToEnd.Tests;

public sealed class TutorialFitInWindowTests
{
    [XvfbTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryPopupPageFitsItsBoxWithTheWindowsOwnFont(int width, int height)
    {
        var run = AppRun.InWindow($"-screen 0 {width}x{height}x24", "--check", "tutorial-fit", "--frames", "20",
            $"--Window:Width={width}", $"--Window:Height={height}");
        Assert.True(run.ExitCode == 0, run.ToString());

        string folder = Path.Combine(Path.GetDirectoryName(AppRun.AppDll)!, "tutorials");
        int files = Directory.GetFiles(folder, "Popup_*.txt").Length;
        Assert.True(files >= 36, $"only {files} popup files next to the App");
        var summary = Regex.Match(run.StdOut, @"tutorial fit popups=(\d+) pages=(\d+) overflow=(\d+)");
        Assert.True(summary.Success, run.ToString());
        Assert.Equal(files, int.Parse(summary.Groups[1].Value));
        Assert.True(int.Parse(summary.Groups[2].Value) >= files, "a popup was checked without its pages");
        Assert.True(summary.Groups[3].Value == "0", run.StdOut);
    }
}
