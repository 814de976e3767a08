/*
 * Checks the shipped tutorial pages from file to screen: each popup's file is parsed, then the
 * popup is loaded into the booted game of a TutorialKit, opened, paged through and compared with
 * the parsed data. A second pass holds the texts of popups and dialogue against the font atlas,
 * character by character. The remaining tests register a temporary folder with the world's
 * resource store, or hand text straight to the parser, to pin down what missing, extra and faulty
 * page files do. xUnit creates the class anew for each test case, so every case has its own kit
 * and Dispose tears it down.
 */
using Tarn.Engine.Logging;
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.tutorials;

public sealed class TutorialContentTests : IDisposable
{
    private readonly TutorialKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// xUnit reads this without an instance of the class, so the names have to come from static
    /// calls that need no booted game.
    /// </summary>
    public static TheoryData<string> ShippedPopups() => new(TutorialTemplates.ShippedPopupNames());

    private static string PageFile(string name) => Path.Combine(TutorialTemplates.DefaultFolder, name + TutorialPageFile.Extension);

    [Theory]
    [MemberData(nameof(ShippedPopups))]
    public void EveryShippedPopupLoadsWithItsPagesPicturesAndTextThatFits(string name)
    {
        // Parsed here apart from the game's own load, to give the expected values for the built
        // popup below.
        var data = TutorialPageFile.Load(PageFile(name));
        // The name's ending picks the rule: a cause-of-the-fire popup has 2 to 4 pages and need
        // not end on a real-life page, while the others have 1 to 3 and must.
        bool cause = name.EndsWith("_Cause_of_the_fire", StringComparison.Ordinal);
        Assert.InRange(data.Pages.Count, cause ? 2 : 1, cause ? 4 : 3);
        if (!cause) Assert.True(data.Pages[^1].RealLife, $"{name} does not end with its real-life page");

        Assert.True(_k.Create(name).IsCompletedSuccessfully);
        _k.Host.Run(() => _k.Tutorial.Open(name));
        _k.Host.Step();
        var popup = _k.Tutorial.CurrentPopups[name];
        var contents = popup.Transform.Find("Contents")!;
        Assert.Equal(data.Pages.Count, contents.ChildCount);
        Assert.Equal(data.Pages.Count, popup.Transform.Find("Navigator")!.ChildCount);
        Assert.NotNull(popup.Transform.Find("Header/ButtonClose")?.SceneObject.GetComponent<Button>());

        for (int i = 0; i < data.Pages.Count; i++)
        {
            // Open already shows the first page, so Next is called only from the second on: three
            // pages take two calls.
            if (i > 0) _k.Host.Run(_k.Tutorial.OnClickNextButton);
            _k.Host.Step();
            var page = contents.GetChild(i).SceneObject;
            Assert.True(page.ActiveInHierarchy);
            Assert.True(TutorialPictures.IsKnown(data.Pages[i].Picture), $"{name} page {i + 1}: unknown picture '{data.Pages[i].Picture}'");
            Assert.True(page.Transform.Find("Picture")!.ChildCount >= 3, $"{name} page {i + 1} has no picture");
            Assert.Equal(data.Pages[i].RealLife, page.Transform.Find("RealLife") is not null);

            // the lines stay as the file breaks them: none wraps, and all fit in the box
            var text = page.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
            Assert.Equal(data.Pages[i].Text, text.Value);
            // Lines holds the lines as laid out. A text with two line breaks splits into three
            // pieces, so a fourth laid-out line would mean that one had wrapped.
            Assert.Equal(text.Value.Split('\n').Length, text.Lines.Length);
            Assert.True(text.PreferredHeight <= text.RectTransform.Rect.Height,
                $"{name} page {i + 1}: {text.PreferredHeight} high in a box of {text.RectTransform.Rect.Height}");
        }
    }

    [Fact]
    public void EveryTutorialTextIsCoveredByTheFontAtlas()
    {
        var texts = new List<string>();
        foreach (var name in TutorialTemplates.ShippedPopupNames())
        {
            _k.Create(name);
            // A loaded popup stays hidden until it is opened, so its texts are found only with
            // includeInactive.
            texts.AddRange(_k.Tutorial.CurrentPopups[name].GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value));
        }
        texts.AddRange(_k.Init.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value));
        // The ten dialogue lines are asked for by index, because the window's Text components give
        // only what they hold at this moment.
        texts.AddRange(Enumerable.Range(0, 10).Select(_k.Init.DialogScript));
        texts.Add("↑"); // the focus arrow flips to this one

        // Guards against a hollow pass: had no texts been collected, the list of missing
        // characters would be empty too.
        Assert.Contains(texts, t => t.Contains("진짜로 불이 나면", StringComparison.Ordinal));
        var missing = texts.SelectMany(t => t.Where(c => !FontCoverage.Covers(c)).Select(c => $"U+{(int)c:X4} '{c}' in \"{t}\"")).Distinct().ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void TheFontCheckRefusesWhatTheAtlasLacks()
    {
        // Both answers are checked, since a Covers that accepted everything would let the atlas
        // test pass whatever the texts contain.
        Assert.True(FontCoverage.Covers('불'));
        Assert.True(FontCoverage.Covers('…'));
        Assert.False(FontCoverage.Covers('—'));
        Assert.False(FontCoverage.Covers('✕'));
    }

    [Fact]
    public void AMissingPageFileIsALoggedErrorAndThePopupLoadsNothing()
    {
        // The folder is left empty. The name is still recognised, so the load gives null and an
        // error about its page file instead of an exception.
        var folder = Directory.CreateTempSubdirectory("tutorials").FullName;
        try
        {
            var store = _k.World.Resources;
            TutorialTemplates.Register(store, folder);
            Assert.Null(store.Load<SceneObject>("07. Tutorials/Popup_1-3"));
            Assert.True(_k.Game.LogSink.Contains("Tutorial popup Popup_1-3: its page file", LogLevel.Error));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AnExtraPageFileInTheFolderBecomesAPopup()
    {
        var folder = Directory.CreateTempSubdirectory("tutorials").FullName;
        try
        {
            // The file is in place before Register is called; a file added afterwards is not
            // covered here.
            File.WriteAllText(Path.Combine(folder, "Popup_2-1.txt"), "Title = 콘센트\n[Page spark_outlet]\n콘센트를 조심해요.\n[RealLife]\n어른에게 알려요.\n");
            var store = _k.World.Resources;
            TutorialTemplates.Register(store, folder);
            var popup = store.Load<SceneObject>("07. Tutorials/Popup_2-1");
            Assert.NotNull(popup);
            // The [Page] and the [RealLife] section each become a page, hence two.
            Assert.Equal(2, popup.Transform.Find("Contents")!.ChildCount);
            Assert.Equal(0, popup.Transform.Find("Contents/Page1/Picture")!.ChildCount);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData("Title = a\n", 0, "has no pages")]
    [InlineData("Colour = red\n[Page]\nx\n", 1, "unknown setting 'Colour'")]
    [InlineData("hello\n[Page]\nx\n", 1, "before the first page")]
    [InlineData("[Page pan_fire]\n\n[Page]\nx\n", 2, "page 1 has no text")]
    [InlineData("[Page]\nx\n[Page pan_fire\ny\n", 3, "closing ']'")]
    [InlineData("[Picture pan_fire]\nx\n", 1, "[Page keyword]")]
    [InlineData("[Page pan fire]\nx\n", 1, "one picture keyword")]
    public void AFaultyPageFileNamesItsLine(string text, int line, string detail)
    {
        var ex = Assert.Throws<TutorialFormatException>(() => TutorialPageFile.Parse("Popup_1-1", text, "Popup_1-1.txt"));
        Assert.Equal(line, ex.Line);
        Assert.Contains(detail, ex.Message);
    }

    [Fact]
    public void PagesKeepTheirLineBreaksAndDropBlankLinesAround()
    {
        // Covers the trimming in one text: the note and the blank lines around each page go, the
        // two spaces after the second line go, and the break between the two lines stays.
        var data = TutorialPageFile.Parse("p", "# note\nTitle = 제목\n\n[Page dinosaur]\n\n첫 줄\n둘째 줄  \n\n[RealLife call_119]\n119\n", "p.txt");
        Assert.Equal("제목", data.Title);
        Assert.Equal([new TutorialPage("dinosaur", "첫 줄\n둘째 줄", false), new TutorialPage("call_119", "119", true)], data.Pages);
    }
}
