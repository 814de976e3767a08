using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Tarn.App;

/// <summary>
/// The characters of the game's own texts, so the font atlas rasterises just those at start: every
/// string literal in the game's assemblies (read from their metadata, without running any code) and
/// the data files the game shows text from. Anything else, such as a pupil's name, is added to the
/// atlas when first drawn.
/// </summary>
public static class GameTextCodepoints
{
    /// <summary>The non-ASCII codepoints of the game's texts, in order.</summary>
    public static int[] Collect(IEnumerable<Assembly> assemblies, IEnumerable<string> dataFolders)
    {
        var found = new SortedSet<int>();
        foreach (var assembly in assemblies)
            foreach (var text in Literals(assembly.Location)) Add(found, text);
        foreach (var folder in dataFolders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*.txt", SearchOption.AllDirectories))
            {
                try { Add(found, File.ReadAllText(file, Encoding.UTF8)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        return found.ToArray();
    }

    /// <summary>The game's assemblies and data folders as the App ships them.</summary>
    public static int[] ForTheGame() =>
        Collect([typeof(Tarn.GameBoot).Assembly, typeof(Tarn.Engine.Core.World).Assembly],
            [Tarn.LevelTemplateBuilder.DefaultFolder, Tarn.TutorialTemplates.DefaultFolder]);

    /// <summary>Every string literal of an assembly file (its user-string heap); none when it cannot be read.</summary>
    public static IEnumerable<string> Literals(string assemblyPath)
    {
        if (string.IsNullOrEmpty(assemblyPath) || !File.Exists(assemblyPath)) yield break;
        var texts = new List<string>();
        try
        {
            using var stream = File.OpenRead(assemblyPath);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) yield break;
            var reader = pe.GetMetadataReader();
            int size = reader.GetHeapSize(HeapIndex.UserString);
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < size)
            {
                texts.Add(reader.GetUserString(handle));
                handle = reader.GetNextHandle(handle);
            }
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException) { }
        foreach (var t in texts) yield return t;
    }

    private static void Add(SortedSet<int> found, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            else if (char.IsSurrogate(text[i])) continue;
            if (cp >= 0x80 && !char.IsControl((char)Math.Min(cp, 0xFFFF))) found.Add(cp);
        }
    }
}
