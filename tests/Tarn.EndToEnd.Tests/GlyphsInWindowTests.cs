using System.Globalization;
using System.Text.RegularExpressions;

namespace Tarn.EndToEnd.Tests;

public sealed class GlyphsInWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XvfbFact]
    public void CharactersNoneOfTheGamesTextsHoldAreAddedOnFirstUseAndDrawnAsLetters_EvenAfterTheAtlasGrew()
    {
        string png = Path.Combine(_dir, "glyphs.png");
        var run = AppRun.InWindow(AppRun.Screen, "--check", "glyphs", "--frames", "20", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.ToString());

        // a rare syllable, common ones the game never says, and a Latin letter only the fallback font has
        string[] sample = ["BDC1", "B620", "D58F", "C00D", "D711", "00E9"];
        foreach (var cp in sample)
        {
            Assert.Contains($"glyph U+{cp} loaded-before=False", run.StdOut);
            Assert.Contains($"glyph U+{cp} drawn=True", run.StdOut);
        }
        var report = Regex.Match(run.StdOut, @"glyphs added-on-demand=(\d+) atlas-height=(\d+)->(\d+) sample=(\S+) boxes=(\S+) font=(.*)");
        Assert.True(report.Success, run.ToString());
        Assert.True(int.Parse(report.Groups[1].Value, CultureInfo.InvariantCulture) >= sample.Length + 2000);
        // the block of syllables drawn first made the texture grow; the sample went into the grown one
        Assert.True(int.Parse(report.Groups[3].Value, CultureInfo.InvariantCulture) > int.Parse(report.Groups[2].Value, CultureInfo.InvariantCulture), report.Value);
        Assert.Contains("NanumGothic", report.Groups[6].Value);

        // the sample line drawn as letters differs from a line of as many boxes; drawn as boxes it would match
        var image = Png.Read(png);
        var (sx, sy, w, h) = Rect(report.Groups[4].Value);
        var (bx, by, _, _) = Rect(report.Groups[5].Value);
        int inkSample = 0, differ = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool a = Ink(image[sx + x, sy + y]), b = Ink(image[bx + x, by + y]);
                if (a) inkSample++;
                if (a != b) differ++;
            }
        Assert.True(inkSample > 2000, $"the sample line has almost no ink ({inkSample} pixels)");
        Assert.True(differ > inkSample / 3, $"the sample line looks like the boxes ({differ} of {inkSample} ink pixels differ)");
    }

    private static bool Ink((byte R, byte G, byte B) p) => p.R + p.G + p.B < 3 * 128;

    private static (int X, int Y, int W, int H) Rect(string text)
    {
        var v = text.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }
}
