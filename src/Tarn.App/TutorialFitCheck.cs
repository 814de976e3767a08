/*
 * Measures tutorial popups once and reports to the console. Attach puts the component on a scene
 * object that survives scene loads; when the frame counter reaches CheckFrame, OnUpdate runs
 * Check. Check builds each popup under one temporary window and walks the children of its
 * "Contents" as pages. The title, width and text helpers print what they find and return a count,
 * which Check adds to its overflow total.
 */
using Tarn.Engine.Core;
using Tarn.Engine.Timing;
using Tarn;

namespace Tarn.App;

/// <summary>
/// The tutorial-fit check: in the real window, with the window's own font, it builds every popup
/// found in the tutorials folder and lays out each page, and prints each text that does not fit
/// its box (a line the file did not break, or more height than the box has), then one summary line.
/// </summary>
public sealed class TutorialFitCheck : Behaviour
{
    /// <summary>
    /// OnUpdate tests for equality, so the check runs once, and Attach has to come before this
    /// frame.
    /// </summary>
    public const int CheckFrame = 10;

    public static void Attach()
    {
        var driver = new SceneObject("TutorialFitCheck");
        driver.KeepAcrossSceneLoads();
        driver.AddComponent<TutorialFitCheck>();
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount == CheckFrame) Check();
    }

    private void Check()
    {
        var template = SceneObject.CreateTemplate("TutorialFitWindow");
        TutorialTemplates.BuildTutorialWindow(template.Transform);
        var window = Instantiate(template);
        // A missing folder gives an empty list, so the summary still prints, with zeros. The
        // ordinal sort keeps the report in the same order between runs.
        var files = Directory.Exists(TutorialTemplates.DefaultFolder)
            ? Directory.GetFiles(TutorialTemplates.DefaultFolder, "Popup_*" + TutorialPageFile.Extension).Order(StringComparer.Ordinal).ToList()
            : [];
        int popups = 0, pages = 0, overflow = 0;
        foreach (var file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var built = TutorialTemplates.BuildFromFile(name, file);
            if (built is null)
            {
                Console.Out.WriteLine($"tutorial fit: {name} could not be built");
                // A popup that cannot be built counts as one overflow, so a broken file cannot
                // pass as a clean total.
                overflow++;
                continue;
            }
            var popup = Instantiate(built, window.Transform);
            popups++;
            overflow += CheckTitle(name, popup);
            var contents = popup.Transform.Find("Contents")!;
            for (int i = 0; i < contents.ChildCount; i++)
            {
                pages++;
                var page = contents.GetChild(i);
                // A page without this text, or without the heading below, adds nothing to overflow
                // but still counts as a page.
                if (page.Find("Text")?.SceneObject.GetComponent<Tarn.Engine.UI.Text>() is { } text)
                    overflow += CheckText($"{name} page {i + 1}", text);
                if (page.Find("RealLife/Heading")?.SceneObject.GetComponent<Tarn.Engine.UI.Text>() is { } heading)
                    overflow += CheckWidth($"{name} page {i + 1} heading", heading, heading.RectTransform.Rect.Width);
            }
            Destroy(popup);
        }
        Destroy(window);
        Console.Out.WriteLine($"tutorial fit popups={popups} pages={pages} overflow={overflow}");
    }

    // the title shares its band with the close button at the right end
    private static int CheckTitle(string name, SceneObject popup)
    {
        var title = popup.Transform.Find("Header/Band/Title")?.SceneObject.GetComponent<Tarn.Engine.UI.Text>();
        if (title is null) return 0;
        // The button's room is taken off twice, once for each side: a band 1000 wide with a
        // minimum button height of 60 leaves 1000 - 2 * 100 = 800.
        float room = title.RectTransform.Rect.Width - 2f * (UiStyle.MinButtonHeight + 40f);
        return CheckWidth(name + " title", title, room);
    }

    private static int CheckWidth(string what, Tarn.Engine.UI.Text text, float room)
    {
        if (text.PreferredWidth <= room) return 0;
        Console.Out.WriteLine($"tutorial fit: {what} is {text.PreferredWidth:0} wide in {room:0}: \"{text.Value}\"");
        return 1;
    }

    private static int CheckText(string what, Tarn.Engine.UI.Text text)
    {
        int bad = 0;
        // The text "a\nb" counts as 2 written lines; if "b" wraps on screen, Lines holds 3 and the
        // page is reported. The height test below is separate, so one text can add 2.
        int written = text.Value.Split('\n').Length;
        if (text.Lines.Length != written)
        {
            Console.Out.WriteLine($"tutorial fit: {what} has {written} lines in its file but {text.Lines.Length} on screen: \"{text.Value.Replace('\n', '/')}\"");
            bad++;
        }
        if (text.PreferredHeight > text.RectTransform.Rect.Height)
        {
            Console.Out.WriteLine($"tutorial fit: {what} is {text.PreferredHeight:0} high in a box of {text.RectTransform.Rect.Height:0}");
            bad++;
        }
        return bad;
    }
}
