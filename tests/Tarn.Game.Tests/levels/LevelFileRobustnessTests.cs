/*
 * Damages real level files in memory, one edit at a time, and runs each result through
 * LevelFile.Parse and LevelReachability.Check. An edit passes if both finish or if a
 * LevelFormatException with a sensible file name and line comes out; another exception type
 * escapes the catch and fails the test.
 */
namespace Tarn.Game.Tests.levels;

public class LevelFileRobustnessTests
{
    private const string Symbols = "W.,-|=HPEF^v<>~DMS19etlbsga?# \t";

    // Every one-character edit of a real level, and every dropped line, is either a level or a LevelFormatException.
    [Theory]
    [InlineData("Level01-01.txt")]
    [InlineData("Level01-05.txt")]
    [InlineData("Level02-05.txt")]  // props after the grid: edits reach the [Props] lines too
    [InlineData("Level06-04.txt")]
    public void EditsOfARealLevelNeverCrashTheReaderOrTheCheck(string name)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", name));
        var lines = text.Split('\n');
        int gridStart = Array.FindIndex(lines, l => l.Trim() == LevelFile.GridMarker) + 1;

        IEnumerable<string> Edits()
        {
            // Dropped lines cover the header too, while character edits start below the grid
            // marker.
            for (int i = 0; i < lines.Length; i++)
                yield return string.Join('\n', lines.Where((_, j) => j != i));
            for (int i = gridStart; i < lines.Length; i++)
                for (int c = 0; c < lines[i].Length; c += 3)
                    foreach (char s in Symbols)
                    {
                        // Edits go into a fresh copy, so they never pile up. Columns 0, 3, 6 and
                        // so on are replaced, which limits the number of parses.
                        var edited = (string[])lines.Clone();
                        edited[i] = lines[i][..c] + s + lines[i][(c + 1)..];
                        yield return string.Join('\n', edited);
                    }
        }

        foreach (var edit in Edits())
        {
            try
            {
                LevelReachability.Check(LevelFile.Parse(edit, name));
            }
            catch (LevelFormatException e)
            {
                Assert.StartsWith(name + ":", e.Message);
                Assert.InRange(e.Line, 0, lines.Length);
            }
        }
    }
}
