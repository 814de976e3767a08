/*
 * Checks which non-ASCII codepoints GameTextCodepoints gathers from the string literals of
 * assemblies and from the text files of data folders. Collect takes both sources at once, so the
 * tests that call it pass an empty list for the one they leave out.
 */
namespace Tarn.App.Tests;

public sealed class GameTextCodepointsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-texts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheGamesStringLiteralsGiveItsTitleAndButtonsButNoAscii()
    {
        var codepoints = GameTextCodepoints.Collect([typeof(Tarn.SplashTemplate).Assembly], []);
        foreach (char c in Tarn.SplashTemplate.Title + Tarn.SplashTemplate.Subtitle + "시작하기")
            if (c >= 0x80) Assert.Contains((int)c, codepoints);
        Assert.DoesNotContain(codepoints, cp => cp < 0x80);
        Assert.Equal(codepoints.Order(), codepoints);
        Assert.Equal(codepoints.Distinct().Count(), codepoints.Length);
    }

    [Fact]
    public void DataFilesInSubfoldersCountAndOnlyTextFiles()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sub"));
        File.WriteAllText(Path.Combine(_dir, "sub", "page.txt"), "뷁 and 😀 and é");
        File.WriteAllText(Path.Combine(_dir, "notes.md"), "똠");
        var codepoints = GameTextCodepoints.Collect([], [_dir, Path.Combine(_dir, "missing")]);
        // The three characters come back sorted by codepoint, not in file order, and the emoji's
        // surrogate pair counts as the single value 0x1F600. The syllable in notes.md and the
        // missing folder add nothing.
        Assert.Equal([0xE9, 0xBDC1, 0x1F600], codepoints);
    }

    [Fact]
    public void AFileThatIsNoAssemblyGivesNoLiterals()
    {
        string fake = Path.Combine(_dir, "fake.dll");
        File.WriteAllText(fake, "not a PE file");
        Assert.Empty(GameTextCodepoints.Literals(fake));
        Assert.Empty(GameTextCodepoints.Literals(Path.Combine(_dir, "absent.dll")));
    }
}
