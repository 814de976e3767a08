using System.Reflection;

namespace Tarn.Game.Tests.tutorials;

/// <summary>The texts a pupil can be shown: the shipped text files next to the game and the in-game texts.</summary>
public static class ShippedTexts
{
    public static readonly string[] Folders = ["tutorials", "levels"];

    /// <summary>The shipped text files, as "folder/name.txt" under the game's folder.</summary>
    public static List<string> Files() =>
        Folders.SelectMany(folder => Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, folder), "*.txt")
                .Order(StringComparer.Ordinal).Select(f => Path.Combine(folder, Path.GetFileName(f))))
            .ToList();

    /// <summary>The parts of a file's lines that reach the screen: whole-line comments and " # ..." row notes are dropped.</summary>
    public static IEnumerable<string> ShownParts(IEnumerable<string> lines)
    {
        foreach (var raw in lines)
        {
            var line = raw.TrimStart();
            if (line.StartsWith('#')) continue;
            int note = line.IndexOf(" #", StringComparison.Ordinal);
            yield return note >= 0 ? line[..note] : line;
        }
    }

    public static IEnumerable<string> ShownPartsOf(string file) =>
        ShownParts(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, file)));

    /// <summary>Every string constant, string array and (title, body) pair of the in-game texts, with its field's name.</summary>
    public static IEnumerable<(string Field, string Text)> InGameTextValues()
    {
        foreach (var f in typeof(InGameTexts).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            switch (f.GetValue(null))
            {
                case string s: yield return (f.Name, s); break;
                case string[] a: foreach (var s in a) yield return (f.Name, s); break;
                case (string Title, string Body)[] pages:
                    foreach (var (title, body) in pages) { yield return (f.Name, title); yield return (f.Name, body); }
                    break;
            }
        }
    }

    /// <summary>All of the above, each with where it comes from.</summary>
    public static IEnumerable<(string Where, string Text)> All() =>
        Files().SelectMany(f => ShownPartsOf(f).Select(t => (f, t)))
            .Concat(InGameTextValues().Select(v => ("InGameTexts." + v.Field, v.Text)));
}
