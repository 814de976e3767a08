using System.Text;

namespace Tarn.Bench;

/// <summary>
/// Levels with k times the content of a shipped level, made by tiling copies of its floor plan.
/// Only the first copy keeps the player start, the exit area and the tutorial triggers, so the
/// result is one level with one start; the other copies are walled off and just add content.
/// </summary>
public static class ScaledLevels
{
    /// <summary>The level file text of <paramref name="copies"/> copies of <paramref name="levelText"/>.</summary>
    public static string Tile(string levelText, int copies)
    {
        if (copies < 1) throw new ArgumentOutOfRangeException(nameof(copies));
        var lines = levelText.Replace("\r", "").Split('\n');
        int gridAt = Array.FindIndex(lines, l => l.Trim() == "[Grid]");
        if (gridAt < 0) throw new FormatException("no [Grid] line");
        var header = lines.Take(gridAt).Where(l => !l.TrimStart().StartsWith("Sign", StringComparison.OrdinalIgnoreCase));
        int propsAt = Array.FindIndex(lines, gridAt + 1, l => l.Trim() == "[Props]");
        int gridEnd = propsAt < 0 ? lines.Length : propsAt;
        var rows = lines.Skip(gridAt + 1).Take(gridEnd - gridAt - 1)
            .Where(l => l.Length > 0 && !l.StartsWith("# ", StringComparison.Ordinal) && l != "#")
            .Select(l => { int c = l.IndexOf(" #", StringComparison.Ordinal); return (c >= 0 ? l[..c] : l).Trim(); })
            .Where(l => l.Length > 0).ToArray();

        // a near-square layout: 2 -> 2x1, 4 -> 2x2, 8 -> 4x2, 16 -> 4x4, 32 -> 8x4
        int across = 1 << (int)Math.Ceiling(Math.Log2(copies) / 2);
        int down = (copies + across - 1) / across;
        int w = rows[0].Length, h = rows.Length;
        var grid = new char[down * h][];
        for (int r = 0; r < grid.Length; r++) grid[r] = new string('W', across * w).ToCharArray();
        for (int k = 0; k < copies; k++)
        {
            int ox = (k % across) * w, oy = (k / across) * h;
            for (int r = 0; r < h; r++)
                for (int c = 0; c < w; c++)
                {
                    char ch = rows[r][c];
                    if (k > 0 && (ch == 'P' || ch == 'E' || char.IsAsciiDigit(ch) || ch == 't')) ch = '.';
                    grid[oy + r][ox + c] = ch;
                }
        }
        // props: "kind column row [rotation]", 1-based from the top-left; each copy gets its own
        var props = new List<string>();
        if (propsAt >= 0)
            foreach (var raw in lines.Skip(propsAt + 1))
            {
                int c = raw.IndexOf('#');
                var parts = (c >= 0 ? raw[..c] : raw).Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 3) continue;
                int col = int.Parse(parts[1]), row = int.Parse(parts[2]);
                for (int k = 0; k < copies; k++)
                {
                    parts[1] = (col + (k % across) * w).ToString();
                    parts[2] = (row + (k / across) * h).ToString();
                    props.Add(string.Join(' ', parts));
                }
            }
        var sb = new StringBuilder();
        foreach (var l in header) sb.Append(l).Append('\n');
        int signs = grid.Sum(row => row.Count(ch => ch == 'S'));
        for (int i = 1; i <= signs; i++) sb.Append("Sign").Append(i).Append(" = 모이는 곳\n");
        sb.Append("[Grid]\n");
        foreach (var row in grid) sb.Append(row).Append('\n');
        if (props.Count > 0)
        {
            sb.Append("[Props]\n");
            foreach (var p in props) sb.Append(p).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Boots the game straight into stage 1 level 5, replaced by <paramref name="copies"/> copies of itself
    /// (1: the shipped level unchanged).
    /// </summary>
    public static void BootIntoScaled(Tarn.Engine.Core.World world, int stage, int level, int copies)
    {
        Tarn.GameBoot.BootIntoLevel(world, stage, level);
        if (copies == 1) return;
        string name = $"Level{stage:00}-{level:00}";
        string text = Tile(File.ReadAllText(Path.Combine(Tarn.LevelTemplateBuilder.DefaultFolder, name + ".txt")), copies);
        world.Resources.Register("01. Levels/" + name,
            () => Tarn.LevelTemplateBuilder.Build(Tarn.LevelFile.Parse(text, name + ".txt"), Tarn.LevelPlacers.Game));
    }
}
