/*
 * Looks for characters in player-facing texts that FontCoverage does not cover. Each check gathers
 * its texts from the shipped files, the in-game texts or the portal's message constants, pairs
 * each with a label saying where it came from, and expects Missing to return nothing. One test
 * feeds in hand-written lines instead, to show that the check does find gaps.
 */
using System.Reflection;

namespace Tarn.Game.Tests.tutorials;

/// <summary>
/// Every character a pupil can be shown from the shipped text files (tutorial pages, level files)
/// and from the in-game texts is in the window's font atlas; comments are for editors and skipped.
/// </summary>
public sealed class ShippedTextFontTests
{
    public static TheoryData<string> ShippedTextFiles() => new(ShippedTexts.Files());

    [Fact]
    public void BothShippedFoldersHoldTheirFiles()
    {
        var files = ShippedTexts.Files();
        // Lower bounds, so new files may be added, while a folder that arrives empty or incomplete
        // does not let the per-file test pass over too little.
        Assert.True(files.Count(f => f.StartsWith("tutorials", StringComparison.Ordinal)) >= 36, string.Join(", ", files));
        Assert.True(files.Count(f => f.StartsWith("levels", StringComparison.Ordinal)) >= 5, string.Join(", ", files));
    }

    [Theory]
    [MemberData(nameof(ShippedTextFiles))]
    public void EveryShownCharacterOfAShippedTextFileIsInTheFontAtlas(string file)
    {
        Assert.Empty(Missing(ShippedTexts.ShownPartsOf(file).Select(l => ($"{file}: \"{l}\"", l))));
    }

    [Fact]
    public void EveryInGameTextIsInTheFontAtlas()
    {
        var texts = ShippedTexts.InGameTextValues().Select(v => v.Text).ToList();
        Assert.Contains(InGameTexts.NextLevel, texts);
        Assert.Contains(texts, t => t.Contains("톡!", StringComparison.Ordinal)); // the help pages' spark tap
        Assert.Empty(Missing(texts.Select(t => ($"InGameTexts: \"{t}\"", t))));
    }

    [Fact]
    public void ThePortalsMessagesToTheLoginFormAreInTheFontAtlasAndSpokenPolitely()
    {
        var api = typeof(Tarn.LocalPortal.LocalPortalServer).Assembly.GetType("Tarn.LocalPortal.PortalApi", throwOnError: true)!;
        // Picks the non-public string constants that contain a Hangul syllable, which leaves out
        // constants without Korean text. A static readonly field is not a literal and would not be
        // collected.
        var messages = api.GetFields(BindingFlags.NonPublic | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(m => m.Any(c => c is >= (char)0xAC00 and <= (char)0xD7A3))
            .Append(NetworkManager.NoConnectionMessage)
            .ToList();
        // Guards the two checks below, which would pass on a nearly empty list.
        Assert.True(messages.Count >= 6, string.Join("\n", messages));
        Assert.Empty(Missing(messages.Select(m => (m, m))));
        // 해요체: no sentence ends in the formal 합니다 form
        Assert.DoesNotContain(messages, m => m.Contains("니다", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCheckSeesWhatACommentHidesAndWhatItDoesNot()
    {
        string[] lines = ["# a comment — skipped", "Title = 불 — 끄기", "W.P.W  # row note — skipped", "[Page]", "줄 ✕"];
        // The dashes in the comments vanish with them, while the one in the title is reported.
        var missing = Missing(ShippedTexts.ShownParts(lines).Select(l => (l, l)));
        Assert.Equal(["U+2014 '—' in Title = 불 — 끄기", "U+2715 '✕' in 줄 ✕"], missing);
    }

    /// <summary>
    /// Goes through each text char by char; Distinct reports a character repeated within one
    /// labelled text only once.
    /// </summary>
    private static List<string> Missing(IEnumerable<(string Where, string Text)> texts) =>
        texts.SelectMany(t => t.Text.Where(c => !FontCoverage.Covers(c)).Select(c => $"U+{(int)c:X4} '{c}' in {t.Where}"))
            .Distinct().ToList();
}
