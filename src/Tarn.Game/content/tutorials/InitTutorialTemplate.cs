using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Builds the first-play tutorial: the question whether to begin, the tutorial layer with three
/// focus targets (a ring of dots, an arrow and a dark overlay with a round hole), the dialogue box
/// where the firefighter speaks, its "next" marker and the input blocker. The in-game window's
/// template calls <see cref="Build"/> for its Popup_InitTutorial.Root.
/// </summary>
public static class InitTutorialTemplate
{
    public const string ItemTargetName = LevelItem.InitTutorialObjectName;
    public static readonly Vector2 DialogSize = new(1360f, 300f);
    // left of centre, so the item buttons at the bottom right stay in sight while they are in focus
    public const float DialogX = -220f;
    public const float DialogFontSize = 50f;
    public const float FocusDiameter = 230f;

    // where the targets sit when nothing to follow is linked: the item's usual spot, the bottom-right
    // item button and the top-right help button of the in-game window
    public static readonly Vector2[] FallbackPositions = [new(0f, 120f), new(760f, -390f), new(870f, 430f)];

    private static readonly Color OverlayColor = new(0.08f, 0.06f, 0.05f, 0.68f);

    /// <summary>
    /// The tutorial under <paramref name="parent"/> (a rectangle inside a canvas). The buttons, when
    /// given, are what focus targets 1 and 2 follow; they must lie in the same template so cloning
    /// re-points them.
    /// </summary>
    public static EmWindow_InitTutorial Build(Transform parent, RectTransform? itemButton = null, RectTransform? helpButton = null)
    {
        var rootRt = UiFactory.Fill(parent, "EmWindow_InitTutorial");
        var window = rootRt.SceneObject.AddComponent<EmWindow_InitTutorial>();
        var s = window.Setting;
        var t = rootRt.Transform;

        s.ChooseBeginTutorial = BuildQuestion(t, window);

        var layer = UiFactory.Fill(t, "Tutorial").SceneObject;
        s.Tutorial = layer;
        RectTransform?[] follow = [null, itemButton, helpButton];
        for (int i = 0; i < EmWindow_InitTutorial.FocusTargets; i++)
        {
            var focus = BuildFocus(layer.Transform, i, follow[i]);
            s.Masks[i] = focus.mask;
            s.Circle[i] = focus.circle;
            s.Arrow[i] = focus.arrow;
        }
        BuildDialog(layer.Transform, s);

        // an invisible sheet over everything: presses land on it and go nowhere
        var block = UiFactory.Backdrop(layer.Transform, "Block", new Color(0f, 0f, 0f, 0f));
        s.Block = block.SceneObject;
        block.SceneObject.SetActive(false);

        layer.SetActive(false);
        return window;
    }

    private static SceneObject BuildQuestion(Transform t, EmWindow_InitTutorial window)
    {
        var q = UiFactory.Fill(t, "ChooseBeginTutorial").SceneObject;
        var qt = q.Transform;
        var size = new Vector2(1120f, 620f);
        UiFactory.Backdrop(qt, "Backdrop", UiStyle.Shade);
        UiFactory.Panel(qt, "CardEdge", new Vector2(0f, -6f), size + new Vector2(12f, 12f), UiStyle.PanelEdge).RaycastTarget = false;
        var card = UiFactory.Panel(qt, "Card", Vector2.Zero, size, UiStyle.Panel);
        Firefighter(card.Transform, new Vector2(0f, size.Y / 2f), 150f);
        UiFactory.Label(card.Transform, "Title", "소방관 훈련", UiStyle.HeadingSize, UiStyle.PrimaryDark, new Vector2(0f, 150f), new Vector2(1000f, 80f));
        var message = UiFactory.Label(card.Transform, "Message", "처음 왔다면 소방관 훈련을\n함께 해 볼까요?", 52f, UiStyle.Ink,
            new Vector2(0f, 20f), new Vector2(1000f, 170f));
        message.LineSpacing = 1.15f;
        var buttonSize = new Vector2(400f, 140f);
        UiFactory.Button(card.Transform, "ButtonYes", "네, 할래요", new Vector2(-220f, -200f), buttonSize, UiStyle.Primary)
            .OnClick(window, nameof(EmWindow_InitTutorial.OnClick_YesButton));
        UiFactory.Button(card.Transform, "ButtonNo", "아니요", new Vector2(220f, -200f), buttonSize, UiStyle.Secondary)
            .OnClick(window, nameof(EmWindow_InitTutorial.OnClick_NoButton));
        q.SetActive(false);
        return q;
    }

    private static (SceneObject mask, SceneObject circle, SceneObject arrow) BuildFocus(Transform layer, int index, RectTransform? follow)
    {
        var rt = UiFactory.Rect(layer, "Focus" + index, FallbackPositions[index], new Vector2(FocusDiameter, FocusDiameter));
        var focus = rt.SceneObject.AddComponent<EmTutorialFocus>();
        if (index == 0) focus.WorldTargetName = ItemTargetName;
        focus.UiTarget = follow;

        // the hole: a circle that only shapes the mask, and the dark sheet around it
        var maskImg = UiFactory.Panel(rt.Transform, "Mask", Vector2.Zero, new Vector2(FocusDiameter, FocusDiameter), UiStyle.White,
            sprite: UiStyle.CircleSprite);
        maskImg.RaycastTarget = false;
        maskImg.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var overlayRt = UiFactory.Fill(maskImg.Transform, "Overlay");
        overlayRt.AnchorMin = new Vector2(-20f, -20f); // far past the screen's edges wherever the hole is
        overlayRt.AnchorMax = new Vector2(20f, 20f);
        var overlay = overlayRt.SceneObject.AddComponent<EmWindow_CutoutMaskUI>();
        overlay.Color = OverlayColor;

        var ring = UiFactory.Fill(rt.Transform, "Circle");
        const int dots = 14;
        float radius = FocusDiameter / 2f + 14f;
        for (int d = 0; d < dots; d++)
        {
            float a = d * MathF.Tau / dots;
            UiFactory.Panel(ring.Transform, "Dot" + d, new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius), new Vector2(22f, 22f),
                UiStyle.Gold, sprite: UiStyle.CircleSprite).RaycastTarget = false;
        }

        var arrow = UiFactory.Label(rt.Transform, "Arrow", "↓", 120f, UiStyle.Gold, new Vector2(0f, EmTutorialFocus.ArrowOffset), new Vector2(160f, 160f));
        arrow.Wrap = false;
        focus.ArrowGlyph = arrow;

        maskImg.SceneObject.SetActive(false);
        ring.SceneObject.SetActive(false);
        arrow.SceneObject.SetActive(false);
        return (maskImg.SceneObject, ring.SceneObject, arrow.SceneObject);
    }

    private static void BuildDialog(Transform layer, EmWindow_InitTutorial.NSetting s)
    {
        var y = -540f + DialogSize.Y / 2f + 50f;
        var dialog = UiFactory.Rect(layer, "Dialog", new Vector2(DialogX, y), DialogSize + new Vector2(12f, 12f));
        var edge = dialog.SceneObject.AddComponent<Image>();
        edge.Sprite = UiStyle.PanelSprite;
        edge.Color = UiStyle.PanelEdge;
        var box = UiFactory.Panel(dialog.Transform, "Box", Vector2.Zero, DialogSize, UiStyle.Panel);
        Firefighter(box.Transform, new Vector2(-DialogSize.X / 2f + 150f, 0f), 190f);
        UiFactory.Label(box.Transform, "Speaker", "소방관", UiStyle.SmallSize, UiStyle.PrimaryDark,
            new Vector2(-DialogSize.X / 2f + 150f, -118f), new Vector2(220f, 50f));

        var text = UiFactory.Label(box.Transform, "DialogText", "", DialogFontSize, UiStyle.Ink, new Vector2(110f, 10f),
            new Vector2(DialogSize.X - 380f, DialogSize.Y - 60f), TextAnchor.MiddleLeft);
        text.Wrap = true;
        text.LineSpacing = 1.2f;
        s.DialogText = text;

        var next = UiFactory.Panel(box.Transform, "DialogNextImg", new Vector2(DialogSize.X / 2f - 70f, -DialogSize.Y / 2f + 60f),
            new Vector2(80f, 80f), UiStyle.Primary, sprite: UiStyle.CircleSprite);
        next.RaycastTarget = false;
        UiFactory.FillLabel(next.Transform, "Mark", "▼", 40f, UiStyle.White, inset: 0f);
        next.SceneObject.SetActive(false);
        s.DialogNextImg = next.SceneObject;

        dialog.SceneObject.SetActive(false);
        s.Dialog = dialog.SceneObject;
    }

    // the speaker: a round face under a red helmet with a gold badge
    private static void Firefighter(Transform parent, Vector2 at, float d)
    {
        var face = UiFactory.Panel(parent, "Firefighter", at, new Vector2(d, d), UiStyle.Hex(0xF2C29B), sprite: UiStyle.CircleSprite);
        face.RaycastTarget = false;
        var pen = new PicturePen(face.Transform);
        pen.Rect(0f, d * 0.36f, d * 1.05f, d * 0.42f, UiStyle.Danger, d * 0.2f);
        pen.Rect(0f, d * 0.18f, d * 1.2f, d * 0.1f, UiStyle.Hex(0xB8322A), d * 0.05f);
        pen.Star(0f, d * 0.38f, d * 0.22f, UiStyle.Gold);
        pen.Circle(-d * 0.17f, -d * 0.02f, d * 0.1f, UiStyle.Ink);
        pen.Circle(d * 0.17f, -d * 0.02f, d * 0.1f, UiStyle.Ink);
        pen.Rect(0f, -d * 0.24f, d * 0.28f, d * 0.07f, UiStyle.Hex(0xC4573F), d * 0.035f);
    }
}
