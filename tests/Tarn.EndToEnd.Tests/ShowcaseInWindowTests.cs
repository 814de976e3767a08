/*
 * Runs the App on a virtual X display with its showcase and has it save a screenshot, then judges
 * the picture by its size, its number of colours and the spread of brightness within each painted
 * hue. The picture goes into a temporary folder made for the test, which Dispose deletes
 * afterwards.
 */
namespace Tarn.EndToEnd.Tests;

public sealed class ShowcaseInWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XvfbFact]
    public void TheShowcaseDrawsLitAndShadedShapes()
    {
        string png = Path.Combine(_dir, "showcase.png");
        var run = AppRun.InWindow(AppRun.Screen, "--showcase", "--frames", "30", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.ToString());

        var image = Png.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 200, "the screenshot is almost uniform");

        // the same paint seen on a lit top and on a side in shade: one hue, clearly different brightness
        foreach (var (name, isHue) in new (string, Func<(byte R, byte G, byte B), bool>)[]
        {
            ("red", p => p.R > 50 && p.R > p.G * 1.8 && p.R > p.B * 1.8),
            ("green", p => p.G > 50 && p.G > p.R * 1.3 && p.G > p.B * 1.3),
        })
        {
            // Holds the summed channels of the sampled pixels of this hue; a step of 2 on both
            // axes reads 640 x 360 of the 1280 x 720 pixels.
            var levels = new List<int>();
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var p = image[x, y];
                    if (isHue(p)) levels.Add(p.R + p.G + p.B);
                }
            Assert.True(levels.Count > 500, $"too few {name} pixels ({levels.Count})");
            levels.Sort();
            // The 10th and 90th percentiles keep a few stray pixels from deciding the result: of
            // 1000 sorted levels these are entries 100 and 900.
            int dark = levels[levels.Count / 10], bright = levels[levels.Count * 9 / 10];
            Assert.True(bright - dark > 60, $"{name} faces do not differ in light: {dark} vs {bright}");
        }
    }
}
