/*
 * Drives the App's message box and splash in a real window and judges them by exit code, printed
 * lines and screenshot pixels. Input comes from a script file written by Script and passed with
 * --script, so the clicks take the window's own input path. The box tests expect exit code 0 for
 * an answer, 1 for none and 2 for a script that is refused.
 */
namespace Tarn.EndToEnd.Tests;

public sealed class MessageBoxInWindowTests : IDisposable
{
    /// <summary>
    /// These colours are packed as 0xRRGGBB, the form that Near and Png.Contains take apart.
    /// </summary>
    private const int Cream = 0xFFF6E6;
    private const int YesOrange = 0xFF8A3D;
    private const int NoBlue = 0x3DA5FF;

    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Script(params string[] lines)
    {
        string path = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [XvfbTheory]
    [InlineData("@ButtonYes", "YES")]
    [InlineData("@ButtonNo", "NO")]
    public void AClickThroughTheWindowsInputAnswersTheBox_AndTheScreenshotShowsIt(string target, string answer)
    {
        string png = Path.Combine(_dir, "messagebox.png");
        var run = AppRun.InWindow(AppRun.Screen, "--check", "messagebox", "--screenshot", png, "--script", Script($"40 click {target}"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("messagebox shown type=YESNO yes=True no=True ok=False", run.StdOut);
        Assert.Contains($"messagebox result={answer}", run.StdOut);

        var image = Png.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 8, "the screenshot is almost uniform");
        // the cream card in the middle, dimmed game around it, and both answer buttons
        var centre = image[640, 360];
        Assert.True(Near(centre, Cream), $"centre pixel {centre}");
        var corner = image[8, 8];
        // The limit is 382 out of a possible 765, so the corner must be darker than mid-grey on
        // average.
        Assert.True(corner.R + corner.G + corner.B < 0xFF * 3 / 2, $"corner pixel {corner} is not dimmed");
        Assert.True(image.Contains(YesOrange), "no yes button colour");
        Assert.True(image.Contains(NoBlue), "no no button colour");
    }

    [XvfbFact]
    public void AClickBesideTheCardAnswersNothing()
    {
        // The point lies in the dimmed area near the corner, outside the card. As no answer is
        // expected, the run is given a frame count.
        var run = AppRun.InWindow(AppRun.Screen, "--check", "messagebox", "--frames", "90", "--script", Script("40 click 20 20"));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("messagebox result=none", run.StdOut);
    }

    [XvfbFact]
    public void AScriptWithAMistakeIsRefusedWithItsLine()
    {
        var run = AppRun.InWindow(AppRun.Screen, "--check", "messagebox", "--script", Script("# fine", "40 clik @ButtonYes"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("script.txt:2: unknown action 'clik'", run.StdErr);
    }

    [XvfbFact]
    public void TheWindowOpensOnTheWarmSplash()
    {
        string png = Path.Combine(_dir, "splash.png");
        // frame 3 is well inside the splash however slow the first frames are
        var run = AppRun.InWindow(AppRun.Screen, "--frames", "4", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.ToString());
        var image = Png.Read(png);
        foreach (var (x, y) in new[] { (20, 700), (1260, 20), (640, 700) })
        {
            var p = image[x, y];
            // Warm means strong red and clearly less blue. A pale cream such as 0xFFF6E6 would
            // fail, since its red exceeds its blue by only 25.
            Assert.True(p.R > 200 && p.R > p.B + 60, $"splash pixel {p} at ({x}, {y}) is not warm");
        }
    }

    /// <summary>
    /// Compares channel by channel. With the default tolerance, cream (255, 246, 230) accepts a
    /// blue from 210 to 250.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) p, int rgb, int tolerance = 20) =>
        Math.Abs(p.R - ((rgb >> 16) & 0xFF)) <= tolerance && Math.Abs(p.G - ((rgb >> 8) & 0xFF)) <= tolerance &&
        Math.Abs(p.B - (rgb & 0xFF)) <= tolerance;
}
