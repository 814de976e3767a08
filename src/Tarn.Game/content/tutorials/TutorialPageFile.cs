/*
 * Turns tutorial text into a TutorialPopupData, or throws a TutorialFormatException naming the
 * file and, where one applies, the line. Load reads the file and hands its text to Parse, which
 * walks it once. Until the first page line only a title, comments and blank lines are accepted;
 * after it, lines gather in a body until the next page line or the end of the text, when EndPage
 * makes a page of them.
 */
using System.Text;

namespace Tarn;

/// <summary>
/// Reads a tutorial page file (see assets/tutorials/README.md): a "Title = ..." header, then pages
/// started by "[Page keyword]" or "[RealLife keyword]" lines, each followed by its text lines.
/// </summary>
public static class TutorialPageFile
{
    public const string Extension = ".txt";

    public static TutorialPopupData Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TutorialFormatException(Path.GetFileName(path), 0, "cannot be read: " + ex.Message, ex);
        }
        return Parse(name, text, Path.GetFileName(path));
    }

    public static TutorialPopupData Parse(string popupName, string text, string fileName)
    {
        string title = "";
        var pages = new List<TutorialPage>();
        // Null means no page has started yet, which is how header lines are told from page text; a
        // page line without a keyword sets "" instead.
        string? picture = null;
        bool realLife = false;
        var body = new List<string>();
        int lineNo = 0;

        void EndPage()
        {
            if (picture is null) return;
            // blank lines around a page's text are layout in the file, not on screen
            int first = body.FindIndex(l => l.Trim().Length > 0);
            int last = body.FindLastIndex(l => l.Trim().Length > 0);
            // For body lines "", "a", "", "b", "" first is 1 and last is 3, giving "a\n\nb": blank
            // lines inside the text stay.
            var lines = first < 0 ? [] : body.GetRange(first, last - first + 1);
            var pageText = string.Join('\n', lines.Select(l => l.TrimEnd()));
            if (pageText.Length == 0)
                throw new TutorialFormatException(fileName, lineNo, $"page {pages.Count + 1} has no text");
            pages.Add(new TutorialPage(picture, pageText, realLife));
            body.Clear();
        }

        // CRLF is replaced first, so it counts as one line break and lineNo stays right.
        foreach (var raw in text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            // This holds inside pages too, so no text line can begin with '#'.
            if (line.StartsWith('#')) continue;
            if (line.StartsWith('['))
            {
                if (!line.EndsWith(']'))
                    throw new TutorialFormatException(fileName, lineNo, $"'{line}' is not a page line: it needs a closing ']'");
                var parts = line[1..^1].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                bool isPage = parts.Length > 0 && parts[0].Equals("Page", StringComparison.OrdinalIgnoreCase);
                bool isReal = parts.Length > 0 && parts[0].Equals("RealLife", StringComparison.OrdinalIgnoreCase);
                if (!isPage && !isReal)
                    throw new TutorialFormatException(fileName, lineNo, $"'{line}': a page starts with [Page keyword] or [RealLife keyword]");
                if (parts.Length > 2)
                    throw new TutorialFormatException(fileName, lineNo, $"'{line}': one picture keyword at most");
                lineNo--; // a page ending here is reported at its own last line
                EndPage();
                lineNo++;
                picture = parts.Length == 2 ? parts[1] : "";
                realLife = isReal;
                continue;
            }
            if (picture is not null)
            {
                body.Add(raw);
                continue;
            }
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            if (eq < 0)
                throw new TutorialFormatException(fileName, lineNo, $"'{line}' comes before the first page: only 'Title = ...' may stand there");
            var key = line[..eq].Trim();
            if (!key.Equals("Title", StringComparison.OrdinalIgnoreCase))
                throw new TutorialFormatException(fileName, lineNo, $"unknown setting '{key}' (only Title is known)");
            // Cut at the first '=', so a title may contain more of them; a repeated Title line
            // replaces the earlier value.
            title = line[(eq + 1)..].Trim();
        }
        EndPage();
        if (pages.Count == 0) throw new TutorialFormatException(fileName, 0, "has no pages: start one with a line [Page keyword]");
        return new TutorialPopupData(popupName, title, pages);
    }
}
