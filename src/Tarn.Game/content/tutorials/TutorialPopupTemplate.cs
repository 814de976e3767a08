/*
 * Turns the data of one page file into a tree of scene objects in a single pass. Build makes the
 * root, lays down the backdrop and the card, then passes the root's transform to helpers that add
 * the header, the pages, the dots and the page buttons. No state is kept between calls, and
 * positions are worked out from the size constants around the card's centre. The object names are
 * a contract with the tutorial window, which finds its parts by path, so a renamed child must be
 * renamed there too.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Builds a tutorial popup from its page data: a dimmed backdrop, a cream card, and the children
/// the tutorial window looks up by path: "Header" (title, "ButtonClose"), "Contents" (one child per
/// page: picture and text), "Navigator" (one dot per page) and "Pagination" ("ButtonPrev",
/// "ButtonNext").
/// </summary>
public static class TutorialPopupTemplate
{
    public static readonly Vector2 CardSize = new(1600f, 900f);
    public static readonly Vector2 TextSize = new(900f, 460f);
    public static readonly Vector2 PictureFrameSize = new(580f, 460f);
    public static readonly Vector2 PageButtonSize = new(300f, 120f);
    public const float TextFontSize = 42f;
    public const float TextLineSpacing = 1.25f;
    public const string RealLifeHeading = "진짜로 불이 나면…";

    private static readonly Color DotStrip = UiStyle.Hex(0x7A6455);
    private static readonly Color RealLifeColor = UiStyle.Secondary;

    public static SceneObject Build(TutorialPopupData data)
    {
        var root = SceneObject.CreateTemplate(data.Name);
        root.Layer = Layers.UI;
        root.AddComponent<RectTransform>().Stretch();
        var t = root.Transform;

        UiFactory.Backdrop(t, "Backdrop", UiStyle.Shade);
        // The edge is 12 larger than the card and 6 lower, so both tops meet at 450 while it shows
        // 6 at the sides and 12 below, like a thick lower rim. It must come before the card, which
        // covers the rest.
        UiFactory.Panel(t, "CardEdge", new Vector2(0f, -6f), CardSize + new Vector2(12f, 12f), UiStyle.PanelEdge).RaycastTarget = false;
        UiFactory.Panel(t, "Card", Vector2.Zero, CardSize, UiStyle.Panel).RaycastTarget = false;

        BuildHeader(t, data.Title);
        var contents = UiFactory.Rect(t, "Contents", new Vector2(0f, 20f), new Vector2(CardSize.X - 80f, 520f));
        // Page order is the list's order, and the index names both "Page0" and its "Dot0". An
        // empty list gives no pages and an empty dot strip.
        for (int i = 0; i < data.Pages.Count; i++) BuildPage(contents.Transform, i, data.Pages[i]);
        BuildNavigator(t, data.Pages.Count);
        BuildPagination(t);
        return root;
    }

    private static void BuildHeader(Transform t, string title)
    {
        // 900 / 2 - 80 puts the header's centre at 370. The band sits 10 higher and is 110 tall,
        // so it ends at 435, 15 below the card's top edge.
        float y = CardSize.Y / 2f - 80f;
        var header = UiFactory.Rect(t, "Header", new Vector2(0f, y), new Vector2(CardSize.X, 140f));
        var band = UiFactory.Panel(header.Transform, "Band", new Vector2(0f, 10f), new Vector2(CardSize.X - 60f, 110f), UiStyle.Primary, sprite: UiStyle.PillSprite);
        band.RaycastTarget = false;
        var label = UiFactory.FillLabel(band.Transform, "Title", title, UiStyle.HeadingSize, UiStyle.White);
        label.Wrap = false;
        UiFactory.RoundButton(header.Transform, "ButtonClose", "×", new Vector2(CardSize.X / 2f - 120f, 10f), UiStyle.MinButtonHeight,
            UiStyle.Danger);
    }

    private static void BuildPage(Transform contents, int index, TutorialPage page)
    {
        // Each page fills Contents, so the pages lie on top of one another; nothing here hides the
        // later ones.
        var pageRt = UiFactory.Fill(contents, "Page" + index);
        var p = pageRt.Transform;

        // The picture spans x -760 to -180 and the text -120 to 780, which leaves a gap of 60
        // between the columns.
        var frame = UiFactory.Panel(p, "Picture", new Vector2(-470f, 0f), PictureFrameSize, UiStyle.White);
        frame.RaycastTarget = false;
        // Draw does its work inside the condition. An empty keyword skips it without a warning,
        // and an unknown one is only logged; in both cases the white frame stays empty.
        if (page.Picture.Length > 0 && !TutorialPictures.Draw(page.Picture, frame.Transform))
            KLogger.WriteWarning("[EmWindow_Tutorial] no picture called {0}; the page shows its text only", page.Picture);

        float textY = 0f;
        var textSize = TextSize;
        if (page.RealLife)
        {
            var banner = UiFactory.Panel(p, "RealLife", new Vector2(330f, TextSize.Y / 2f - 40f), new Vector2(TextSize.X, 84f), RealLifeColor,
                sprite: UiStyle.PillSprite);
            banner.RaycastTarget = false;
            UiFactory.FillLabel(banner.Transform, "Heading", RealLifeHeading, UiStyle.BodySize + 4f, UiStyle.White).Wrap = false;
            // The banner covers y 148 to 232. Lowering the text by 50 and cutting its height by
            // 100 moves its top from 230 to 130 and keeps its bottom at -230, so the two do not
            // overlap.
            textY = -50f;
            textSize = new Vector2(TextSize.X, TextSize.Y - 100f);
        }
        var text = UiFactory.Label(p, "Text", page.Text, TextFontSize, UiStyle.Ink, new Vector2(330f, textY), textSize, TextAnchor.MiddleLeft);
        text.LineSpacing = TextLineSpacing;
        text.Wrap = true;
    }

    private static void BuildNavigator(Transform t, int pages)
    {
        const float gap = 56f, dot = 30f;
        // Five pages give a strip 310 wide with dots at -112, -56, 0, 56 and 112; one page gives a
        // strip of 86 with its dot at 0.
        float width = pages * gap + 30f;
        var strip = UiFactory.Panel(t, "Navigator", new Vector2(0f, -CardSize.Y / 2f + 90f), new Vector2(width, 54f), DotStrip,
            sprite: UiStyle.PillSprite);
        strip.RaycastTarget = false;
        float x0 = -(pages - 1) * gap / 2f;
        // The first dot starts lit. The colours come from the window class, so the built state and
        // the window use the same pair.
        for (int i = 0; i < pages; i++)
            UiFactory.Panel(strip.Transform, "Dot" + i, new Vector2(x0 + i * gap, 0f), new Vector2(dot, dot),
                i == 0 ? EmWindow_Tutorial.COLOR_ACTIVATE : EmWindow_Tutorial.COLOR_DEACTIVATE, sprite: UiStyle.CircleSprite).RaycastTarget = false;
    }

    private static void BuildPagination(Transform t)
    {
        var pagination = UiFactory.Fill(t, "Pagination");
        float y = -CardSize.Y / 2f + 90f;
        // 800 - 60 - 150 = 590, which leaves 60 between the button and the card's side; the
        // previous button mirrors it at -590. The y of -360 is also that of the dot strip, so all
        // three line up.
        float x = CardSize.X / 2f - 60f - PageButtonSize.X / 2f;
        // white buttons with orange words: ChangePage greys the one that cannot go further
        UiFactory.Button(pagination.Transform, "ButtonPrev", "← 이전", new Vector2(-x, y), PageButtonSize, UiStyle.White, UiStyle.PrimaryDark);
        UiFactory.Button(pagination.Transform, "ButtonNext", "다음 →", new Vector2(x, y), PageButtonSize, UiStyle.White, UiStyle.PrimaryDark);
    }
}
