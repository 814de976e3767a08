namespace Tarn.Game.Tests.levels;

/// <summary>Small level texts for the parser and reachability fixtures.</summary>
internal static class LevelText
{
    public const string Header = """
        Title = 테스트
        Stage = 1
        Level = 2
        GameTime = 60
        """;

    /// <summary>A level text: the required header, extra header lines, then [Grid] and the rows (one per line).</summary>
    public static string With(string grid, string extraHeader = "") =>
        Header + "\n" + extraHeader + (extraHeader.Length > 0 ? "\n" : "") + "[Grid]\n" + grid.Trim() + "\n";

    public static LevelData Parse(string grid, string extraHeader = "") =>
        LevelFile.Parse(With(grid, extraHeader), "fixture.txt");
}
