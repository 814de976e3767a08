/*
 * Builds the parts of the in-level window that stay on screen, plus a world-space marker for the
 * exit. The Build methods that take the window create their objects below the given transform and
 * store on it the labels, icons and gauges that change during play; fixed captions are not stored.
 * Presses are wired to the window's own methods by name, so this class holds layout and no game
 * logic. These methods do not read each other's results, but the minimap and the item buttons
 * share one colour table indexed by item type.
 */
using Tarn.Engine.UI;

namespace Tarn;

// The always-shown parts: information, task counters, minimap, pause and help, joystick, items.
public static partial class MainGameWindowTemplate
{
    /// <summary>Where the task panel's parent sits: closed, the panel's right 300 units stay on screen.</summary>
    private const float ClearPanelAnchorX = 170f;
    /// <summary>
    /// The panel's centre lies 250 left of its parent at 170, so at -80. Half the width, 380, puts
    /// its right edge at 300, which is the strip left showing. Changing the width, the parent's
    /// position or the -250 moves that edge.
    /// </summary>
    private const float ClearPanelWidth = 760f;

    /// <summary>
    /// Indexed by eItemType, so the order must follow the enum, as it must in
    /// InGameTexts.ItemLabels. The loops below run to eItemType.Max; a new item type without an
    /// entry here would throw an index error while the window is built.
    /// </summary>
    private static readonly Color[] s_itemColors =
    [
        UiStyle.Danger,                 // extinguisher: red like the real one
        UiStyle.Secondary,              // liquid extinguisher
        UiStyle.Primary,                // throwable extinguisher
        UiStyle.Hex(0xE0A800),          // loudspeaker
        UiStyle.Hex(0x2FA58C),          // gas mask
        UiStyle.Hex(0x8A5A3C),          // fire axe
    ];

    private static void BuildInformation(Transform t, EmWindow_MainGame w)
    {
        // translucent where they lie over the scene, so what is behind them still shows
        var card = Panel(t, "Information", new Vector2(30f, -30f), new Vector2(470f, 170f), UiStyle.Panel.WithAlpha(0.78f), TopLeft);
        var badge = Panel(card.Transform, "LevelBadge", new Vector2(20f, 0f), new Vector2(170f, 130f), UiStyle.Primary, new Vector2(0f, 0.5f),
            sprite: UiStyle.PillSprite);
        // The window keeps this label and the score and timer labels so it can rewrite them; "1-1"
        // and "0" are only what they show until then.
        w.Information.Level = UiFactory.FillLabel(badge.Transform, "Level", "1-1", 60f, UiStyle.White, inset: 4f);
        Label(card.Transform, "ScoreLabel", InGameTexts.ScoreLabel, UiStyle.SmallSize, UiStyle.InkSoft, new Vector2(110f, 35f), new Vector2(240f, 50f));
        w.Information.Score = Label(card.Transform, "Score", "0", 58f, UiStyle.Ink, new Vector2(110f, -25f), new Vector2(240f, 70f));

        // the timer sits over the far end of the room: small and translucent
        var timer = Panel(t, "TimerCard", new Vector2(0f, -24f), new Vector2(280f, 140f), UiStyle.Panel.WithAlpha(0.78f), new Vector2(0.5f, 1f));
        Label(timer.Transform, "TimerLabel", InGameTexts.TimeLabel, UiStyle.SmallSize, UiStyle.InkSoft, new Vector2(0f, 40f), new Vector2(260f, 44f));
        w.Information.Timer = Label(timer.Transform, "Timer", "0", 72f, UiStyle.PrimaryDark, new Vector2(0f, -16f), new Vector2(260f, 86f));
    }

    private static void BuildClearConditions(Transform t, EmWindow_MainGame w)
    {
        // An empty parent of zero size, so the panel's centre anchor falls exactly on this point
        // and the panel's own position is a plain offset from it.
        var anchor = Rect(t, "ClearConditionAnchor", new Vector2(ClearPanelAnchorX, -215f), Vector2.Zero, TopLeft);
        var root = Panel(anchor.Transform, "ClearConditionRoot", new Vector2(-250f, 0f), new Vector2(ClearPanelWidth, 470f),
            UiStyle.Panel.WithAlpha(0.78f), Centre, pivot: new Vector2(0.5f, 1f));
        // The button sits on the panel itself, so the panel's whole surface, including the strip
        // left showing when closed, answers a press.
        root.SceneObject.AddComponent<Button>().OnClick(w, nameof(EmWindow_MainGame.OnClick_ClearConditionWindow)).TargetGraphic = root;
        var c = w.ClearConditionWindow;
        c.ClearConditionRoot = root.SceneObject;
        // the header sits on the part that stays on screen when the panel is closed
        UiFactory.Label(root.Transform, "Header", InGameTexts.TasksHeader, UiStyle.SmallSize, UiStyle.InkSoft, new Vector2(230f, -12f),
            new Vector2(280f, 46f), anchor: new Vector2(0.5f, 1f));
        // Rows are 130 high and their centres 150 apart, which leaves 20 between them.
        c.FiresCount = Row(root.Transform, "FiresCount", InGameTexts.FiresTask, UiStyle.Danger, TaskIconSprites.Flame, -120f, PracticeMarkerIcons.Fire);
        c.DinosCount = Row(root.Transform, "DinosCount", InGameTexts.DinosTask, UiStyle.Success, TaskIconSprites.Dinosaur, -270f, PracticeMarkerIcons.Dinosaur);
        c.SparksCount = Row(root.Transform, "SparksCount", InGameTexts.SparksTask, UiStyle.Gold, TaskIconSprites.Lightning, -420f, PracticeMarkerIcons.Spark);
    }

    // one counter row: the task's words on the left (seen when the panel is open), its icon and "done / total" on the right
    private static SceneObject Row(Transform root, string name, string task, Color color, Sprite icon, float y, Texture safeIcon)
    {
        // placed from the panel's top edge, where its pivot is
        var row = Rect(root, name, new Vector2(0f, y), new Vector2(720f, 130f), new Vector2(0.5f, 1f), Centre);
        // Centred 150 left of the row's middle, the words lie on the side that is off screen while
        // the panel is closed. The icon and count stand on the right for the same reason.
        Label(row.Transform, "Task", task, UiStyle.BodySize, UiStyle.Ink, new Vector2(-150f, 0f), new Vector2(400f, 120f), TextAnchor.MiddleLeft);
        var shape = Panel(row.Transform, "Icon", new Vector2(120f, 0f), new Vector2(96f, 96f), color, Centre, sprite: icon, blocks: false);
        // the colour-vision-safe palette swaps in its own high-contrast shape
        shape.SceneObject.AddComponent<EmColourSafeIcon>().SafeSprite = new Sprite(safeIcon.Name, SpriteShape.Texture, texture: safeIcon);
        Label(row.Transform, "Count", "0 / 0", 50f, UiStyle.Ink, new Vector2(250f, 0f), new Vector2(180f, 110f));
        return row.SceneObject;
    }

    private static void BuildMiniMap(Transform t, EmWindow_MainGame w)
    {
        // The frame is 40 larger than the map each way, so a dark border of 20 shows all round.
        var frame = Panel(t, "MiniMapFrame", new Vector2(-30f, -180f), new Vector2(420f, 360f), UiStyle.Ink.WithAlpha(0.72f), TopRight, blocks: false);
        var map = Panel(frame.Transform, "MiniMap", Vector2.Zero, new Vector2(380f, 320f), UiStyle.Panel.WithAlpha(0.18f), Centre, blocks: false);
        map.SceneObject.AddComponent<EmWindow_MiniMap>();
        w.MiniMap = map.SceneObject;
        // Icons and templates both fill the map, so an icon's position means the same place in
        // either layer.
        var icons = UiFactory.Fill(map.Transform, "MiniMap_Icons");
        w.MiniMap_Icons = icons.SceneObject;

        // Holds one pattern icon per item type, named after the enum value, and one for dinosaurs.
        // The whole group is switched off, which hides the patterns without having to switch off
        // each one.
        var templates = UiFactory.Fill(map.Transform, "MiniMap_IconTemplates");
        for (int i = 0; i < (int)eItemType.Max; i++)
            Icon(templates.Transform, $"Icon_{(eItemType)i}", s_itemColors[i], 30f, UiStyle.CircleSprite);
        Icon(templates.Transform, "Icon_Dinosaur", UiStyle.Success, 44f, TaskIconSprites.Dinosaur);
        templates.SceneObject.SetActive(false);
        w.MiniMap_IconTemplates = templates.SceneObject;

        // Starts hidden, unlike the player's icon, and stays so until it is switched on through
        // the window.
        var exit = Icon(icons.Transform, "MiniMap_Exit", UiStyle.Success, 44f, UiStyle.PanelSprite);
        exit.SetActive(false);
        w.MiniMap_Exit = exit;
        w.MiniMap_Player = Icon(icons.Transform, "MiniMap_Player", UiStyle.Primary, 40f, UiStyle.CircleSprite);
        // The rate is worked out from the map's own size, 380 by 320, not the frame's, so a change
        // to the map's size carries over into the scale.
        w.MinimapRate = MiniMapRates.ForShippedLevels(map.RectTransform.SizeDelta);
    }

    // icons sit on the map's lower-left corner: the level's origin
    private static SceneObject Icon(Transform parent, string name, Color color, float size, Sprite sprite) =>
        Panel(parent, name, Vector2.Zero, new Vector2(size, size), color, BottomLeft, pivot: Centre, sprite: sprite, blocks: false).SceneObject;

    private static void BuildTopButtons(Transform t, EmWindow_MainGame w)
    {
        Round(t, "ButtonPause", "II", new Vector2(-30f, -30f), 130f, UiStyle.Secondary, TopRight)
            .OnClick(w, nameof(EmWindow_MainGame.OnClick_Pause));
        // Placed 150 further left than the pause button; with both 130 wide, 20 is left between
        // them.
        Round(t, "ButtonHelp", "?", new Vector2(-180f, -30f), 130f, UiStyle.Success, TopRight)
            .OnClick(w, nameof(EmWindow_MainGame.OpenHelpPopup));
    }

    private static void BuildJoystick(Transform t, EmWindow_MainGame w)
    {
        var pad = Panel(t, "VirtualJoystick", new Vector2(50f, 40f), new Vector2(340f, 340f), UiStyle.White.WithAlpha(0.35f), BottomLeft,
            sprite: UiStyle.CircleSprite);
        var handle = Panel(pad.Transform, "Handle", Vector2.Zero, new Vector2(150f, 150f), UiStyle.Primary.WithAlpha(0.9f), Centre,
            sprite: UiStyle.CircleSprite, blocks: false);
        // The stick sits on the pad, not on the handle, so a press anywhere on the pad can start
        // it. At the full radius of 120, the 150-wide handle reaches 195 from the centre, 25 past
        // the pad's edge.
        var stick = pad.SceneObject.AddComponent<Joystick>();
        stick.Radius = 120f;
        stick.DeadZone = 0.1f;
        stick.Handle = handle.RectTransform;
        w.VirtualJoystick = stick;
    }

    // two rows of three, the extinguisher in the corner where the thumb rests
    private static void BuildItems(Transform t, EmWindow_MainGame w)
    {
        // Three columns and two rows of 220 by 220 fill 660 by 440 exactly.
        var area = Rect(t, "ItemWindow", new Vector2(-30f, 30f), new Vector2(660f, 440f), BottomRight);
        for (int i = 0; i < (int)eItemType.Max; i++)
        {
            // Counts from the bottom right corner leftwards, then up. Item 0 lands at (-110, 110);
            // item 4 has column 1 and row 1 and lands at (-330, 330). A seventh item would start a
            // third row above this area.
            int column = i % 3, row = i / 3;
            var centre = new Vector2(-110f - column * 220f, 110f + row * 220f);
            BuildItemButton(area.Transform, w, (eItemType)i, centre);
        }
    }

    private static void BuildItemButton(Transform area, EmWindow_MainGame w, eItemType type, Vector2 centre)
    {
        int i = (int)type;
        // Pivoted at its centre, so the position worked out by the caller is the middle of the
        // slot. At 210 wide in a 220 cell it leaves 10 to its neighbour.
        var slot = Rect(area, $"Item_{type}", centre, new Vector2(210f, 210f), BottomRight, Centre);
        // an item the pupil does not hold fades, so the scene behind shows and the usable ones stand out
        w.ItemWindow.ItemSlots[i] = slot.SceneObject.AddComponent<CanvasGroup>();
        Panel(slot.Transform, "Ring", Vector2.Zero, new Vector2(206f, 206f), UiStyle.Ink.WithAlpha(0.45f), Centre, sprite: UiStyle.CircleSprite, blocks: false);
        // Made after the ring and before the button face, so it covers the one and lies under the
        // other. The face is 172 wide against 206, so the gauge shows as a band 17 wide around it.
        var gauge = Panel(slot.Transform, "Gauge", Vector2.Zero, new Vector2(206f, 206f), UiStyle.Gold, Centre, sprite: UiStyle.CircleSprite, blocks: false);
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillOrigin = FillOrigins.RadialTop;
        // Starts empty; raising the amount towards 1 sweeps the gold band round from the top.
        gauge.FillAmount = 0f;
        w.ItemWindow.ItemGuage[i] = gauge;

        var face = Panel(slot.Transform, "Button", Vector2.Zero, new Vector2(172f, 172f), s_itemColors[i], Centre, sprite: UiStyle.CircleSprite);
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Each item gets the click as well as the down and up calls, whatever its type, and all
        // three pass the index i. The window therefore decides which items act on a tap and which
        // while held.
        button.OnClick(w, nameof(EmWindow_MainGame.OnClick_UseItem), i);
        var trigger = face.SceneObject.AddComponent<EmPointerTrigger>();
        trigger.OnDown.AddPersistentCall(w, nameof(EmWindow_MainGame.OnMouseDown_Item), i);
        trigger.OnUp.AddPersistentCall(w, nameof(EmWindow_MainGame.OnMouseUp_Item), i);
        UiFactory.FillLabel(face.Transform, "Text", InGameTexts.ItemLabels[i], 34f, UiStyle.White, inset: 10f);

        // At 68 right and 68 up, the badge's centre is about 96 from the slot's centre, so it
        // straddles the ring's edge at a radius of 103.
        var badge = Panel(slot.Transform, "CountBadge", new Vector2(68f, 68f), new Vector2(76f, 76f), UiStyle.White, Centre,
            sprite: UiStyle.CircleSprite, blocks: false);
        w.ItemWindow.ItemCounts[i] = UiFactory.FillLabel(badge.Transform, "Count", "0", 42f, UiStyle.Ink, inset: 0f);
    }

    // a world-space marker over the shelter: a green cone pointing down with a ball on top
    private static void BuildExitIndicator(Transform t, EmWindow_MainGame w)
    {
        var marker = new SceneObject("Indicator_Exit", t);
        var glow = Material.Glowing(UiStyle.Success, UiStyle.Success * 0.6f);
        var cone = Primitives.Create(PrimitiveType.Cone, "Arrow", marker.Transform, glow);
        // The half turn about x points the cone's tip down; the ball then sits 1.1 above, over its
        // broad end.
        cone.Transform.LocalRotation = MathUtil.FromEulerDegrees(180f, 0f, 0f);
        cone.Transform.LocalScale = new Vector3(0.9f, 1.1f, 0.9f);
        var ball = Primitives.Create(PrimitiveType.Sphere, "Ball", marker.Transform, glow);
        ball.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        ball.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        // Hidden at first; the window holds the marker, so it can be switched on when the exit is
        // to be shown.
        marker.SetActive(false);
        w.Indicator.Exit = marker;
    }
}
