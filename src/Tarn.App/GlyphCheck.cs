using System.Globalization;
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Raylib;
using Tarn.Engine.Timing;
using Tarn.Engine.UI;
using Tarn;

namespace Tarn.App;

/// <summary>
/// The glyph check (<c>--check glyphs</c>): over the game it shows a line of characters that none of
/// the game's texts holds (so the font atlas has to add them on their first use, a rare syllable from
/// the fallback font among them) above a line of as many characters no font has (drawn as boxes), and
/// prints what the atlas held before and after, with both lines' screen rectangles, for the run's
/// own screenshot to be compared. A small block of 2,500 more syllables, drawn first, makes the atlas
/// grow, so the sample is placed in the grown texture.
/// </summary>
public sealed class GlyphCheck : Behaviour
{
    public const string Sample = "뷁똠햏쀍휑é";
    public const int ShowFrame = 5;
    public const int ReportFrame = 15;

    public FontAtlas? Atlas;

    private Text? _sample, _boxes;
    private int _heightBefore;

    public static void Attach(FontAtlas? atlas)
    {
        var driver = new SceneObject("GlyphCheck");
        driver.KeepAcrossSceneLoads();
        driver.AddComponent<GlyphCheck>().Atlas = atlas;
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount == ShowFrame) Show();
        if (Time.FrameCount == ReportFrame) Report();
    }

    private void Show()
    {
        if (Atlas is null)
        {
            Console.Out.WriteLine("glyphs no-atlas (the glyph check needs a window)");
            return;
        }
        foreach (var cp in Codepoints(Sample))
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"glyph U+{cp:X4} loaded-before={Atlas.IsLoaded(cp)}"));
        _heightBefore = Atlas.AtlasHeight;
        var template = SceneObject.CreateTemplate("GlyphCheckWindow");
        var canvas = UiFactory.Canvas(template.Transform, "GlyphCheckCanvas", sortOrder: 2000);
        UiFactory.Backdrop(canvas.Transform, "Paper", UiStyle.White);
        // private-use codepoints: no font has them, so each draws as the atlas's box
        string boxes = string.Concat(Enumerable.Range(0, Codepoints(Sample).Count()).Select(i => (char)(0xE000 + i)));
        var flood = UiFactory.Label(canvas.Transform, "Flood", Flood(), 12f, UiStyle.InkSoft, new Vector2(0f, 420f), new Vector2(1900f, 200f));
        flood.Wrap = true;
        UiFactory.Label(canvas.Transform, "Sample", Sample, 120f, UiStyle.Ink, new Vector2(0f, 150f), new Vector2(1600f, 200f));
        UiFactory.Label(canvas.Transform, "Boxes", boxes, 120f, UiStyle.Ink, new Vector2(0f, -150f), new Vector2(1600f, 200f));
        var live = Instantiate(template);
        live.KeepAcrossSceneLoads();
        _sample = live.Transform.Find("GlyphCheckCanvas/Sample")?.SceneObject.GetComponent<Text>();
        _boxes = live.Transform.Find("GlyphCheckCanvas/Boxes")?.SceneObject.GetComponent<Text>();
    }

    private void Report()
    {
        if (Atlas is null || _sample is null || _boxes is null) return;
        foreach (var cp in Codepoints(Sample))
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"glyph U+{cp:X4} drawn={Atlas.IsLoaded(cp)}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"glyphs added-on-demand={Atlas.AddedOnDemand} atlas-height={_heightBefore}->{Atlas.AtlasHeight} sample={Rect(_sample)} boxes={Rect(_boxes)} font={Atlas.FontPath}"));
    }

    // syllables from the end of the block, which the game's texts hardly use, the sample's left out
    private static string Flood()
    {
        var chars = new List<char>(2500);
        for (int c = 0xD7A3; chars.Count < 2500; c--)
            if (!Sample.Contains((char)c)) chars.Add((char)c);
        return new string(chars.ToArray());
    }

    private static string Rect(Text text)
    {
        var r = text.GetComponent<RectTransform>()!.ScreenRect;
        return string.Create(CultureInfo.InvariantCulture, $"{r.X:0},{r.Y:0},{r.Width:0},{r.Height:0}");
    }

    private static IEnumerable<int> Codepoints(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { yield return char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            else yield return s[i];
        }
    }
}
