/*
 * Supplies the widgets that float over things on the map, such as the health bar, door sign and
 * spark button, and two marker textures computed pixel by pixel. RegisterHud gives the store one
 * builder per path, and each builder starts with HudRoot, which makes the template root and its
 * widget component, then hangs panels and labels under it. Parts that the widget changes later are
 * assigned to its fields. The textures stand apart from this: they are drawn on first use and then
 * kept in static fields.
 */
using Tarn.Engine.Assets;
using Tarn.Engine.UI;

namespace Tarn;

// The game's HUD widget templates under "06. Gui/", in the game's UI style, and the off-screen
// marker textures drawn by code.
public static partial class MapContent
{
    public const string DoorText = "도끼로 문을 부숴요!";
    public const string SparkText = "톡!";
    public const string SparkHint = "눌러서 꺼요";
    public const string DinosaurText = "여기 있어요!";
    public const string IndicatorText = "모이는 곳";

    private static Texture? s_shelterIcon;
    private static Texture? s_markerArrow;

    /// <summary>
    /// Drawn at the first read and kept, so later readers get the same texture and must not treat
    /// it as their own to change or release.
    /// </summary>
    public static Texture ShelterIconTexture => s_shelterIcon ??= MakeShelterIcon(64);

    public static Texture MarkerArrowTexture => s_markerArrow ??= MakeArrow(32, 64);

    /// <summary>
    /// Only the builders are handed over here; no widget is made until a builder is run, and each
    /// run makes a new template.
    /// </summary>
    private static void RegisterHud(ResourceStore store)
    {
        store.Register(PlayerHudPath, () => BuildPlayerHud());
        store.Register(DoorHudPath, () => BuildDoorHud());
        store.Register(SparkHudPath, () => BuildSparkHud());
        store.Register(DinosaurHudPath, () => BuildDinosaurHud());
        store.Register(IndicatorHudPath, () => BuildIndicatorHud());
        store.Register(SignHudPath, () => BuildSignHud());
    }

    /// <summary>
    /// The caller names the widget type, and the new component comes back through hud so that the
    /// caller can bind its parts. The rectangle is centred on its parent with the given size;
    /// offsetY goes to the widget's OffsetYPos, and is a far smaller number than the sizes (2.7
    /// against 170 for the player).
    /// </summary>
    private static SceneObject HudRoot<T>(string name, Vector2 size, float offsetY, out T hud) where T : KHeadUpDisplay, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = Layers.UI;
        root.AddComponent<RectTransform>().Place(UiFactory.Center, UiFactory.Center, Vector2.Zero, size);
        hud = root.AddComponent<T>();
        hud.OffsetYPos = offsetY;
        return root;
    }

    /// <summary>A rounded health bar above the firefighter.</summary>
    public static SceneObject BuildPlayerHud()
    {
        var root = HudRoot<EmHeadUpDisplay_Player>("EmHeadUpDisplay_Player", new Vector2(170f, 30f), 2.7f, out var hud);
        var back = UiFactory.Panel(root.Transform, "Back", Vector2.Zero, new Vector2(170f, 30f), UiStyle.Ink.WithAlpha(0.75f), sprite: UiStyle.PillSprite);
        back.RaycastTarget = false;
        // The fill is 12 narrower and 10 lower than its back, so a dark edge of 6 units at the
        // sides and 5 above and below stays visible.
        var fill = UiFactory.Panel(back.Transform, "HpGuage", Vector2.Zero, new Vector2(158f, 20f), UiStyle.Success, sprite: UiStyle.PillSprite);
        // A filled image is cut off by FillAmount and not resized: at 0.5 the left 79 of its 158
        // units would show. It starts full, and the widget gets the image so that it can change
        // the amount.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigins.Left;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        hud.HpGuage = fill;
        return root;
    }

    /// <summary>A big sign over a locked door: an axe badge and the words telling the pupil to use the axe.</summary>
    public static SceneObject BuildDoorHud()
    {
        var root = HudRoot<EmHeadUpDisplay_Door>("EmHeadUpDisplay_Door", new Vector2(460f, 120f), 2.4f, out var hud);
        var panel = UiFactory.Panel(root.Transform, "Panel", Vector2.Zero, new Vector2(460f, 120f), UiStyle.Panel);
        panel.RaycastTarget = false;
        // The badge covers x from -210 to -120 and the words start at -115, so a wider badge or
        // label would make them touch.
        var badge = UiFactory.Panel(panel.Transform, "AxeBadge", new Vector2(-165f, 0f), new Vector2(90f, 90f), UiStyle.Danger, sprite: UiStyle.CircleSprite);
        badge.RaycastTarget = false;
        // The axe is two plain boxes, and the blade comes second so that it draws over the handle.
        UiFactory.Panel(badge.Transform, "Handle", new Vector2(-4f, 6f), new Vector2(12f, 60f), UiStyle.Hex(0x8A5A2B)).RaycastTarget = false;
        UiFactory.Panel(badge.Transform, "Blade", new Vector2(10f, -16f), new Vector2(34f, 24f), UiStyle.White).RaycastTarget = false;
        // The label is stored in the widget, so the words can be changed after the template is
        // built.
        hud.TextName = UiFactory.Label(panel.Transform, "TextName", DoorText, UiStyle.BodySize, UiStyle.Ink, new Vector2(50f, 0f), new Vector2(330f, 100f));
        return root;
    }

    /// <summary>A round, finger-sized tap button over a spark, bound to the widget's <c>OnClickIcon</c>.</summary>
    public static SceneObject BuildSparkHud()
    {
        var root = HudRoot<EmHeadUpDisplay_Touch>("EmHeadUpDisplay_Spark", new Vector2(200f, 190f), 1.4f, out var hud);
        // The 130-unit button reaches from y = -95 to 35 and the hint pill from 37 to 87, so the
        // two stay apart inside the 190-unit root.
        var button = UiFactory.RoundButton(root.Transform, "Icon", SparkText, new Vector2(0f, -30f), 130f, UiStyle.Secondary);
        button.OnClick(hud, nameof(EmHeadUpDisplay_Touch.OnClickIcon));
        // white words on a dark pill: readable on the cream floor
        var pill = UiFactory.Panel(root.Transform, "HintBack", new Vector2(0f, 62f), new Vector2(200f, 50f), UiStyle.Ink.WithAlpha(0.85f), sprite: UiStyle.PillSprite);
        // The pill and the hint only inform; without hit testing they cannot take a press, which
        // leaves the round icon as the part to tap.
        pill.RaycastTarget = false;
        var hint = UiFactory.Label(root.Transform, "Hint", SparkHint, UiStyle.SmallSize, UiStyle.White, new Vector2(0f, 60f), new Vector2(200f, 44f));
        hint.RaycastTarget = false;
        return root;
    }

    /// <summary>A round call-out over a dinosaur that heard the loudspeaker; the widget pulses it once.</summary>
    public static SceneObject BuildDinosaurHud()
    {
        var root = HudRoot<EmHeadUpDisplay_Dinosaur>("EmHeadUpDisplay_Dinosaur", new Vector2(220f, 90f), 2.3f, out var hud);
        // This is the one HUD template here that sets KeepOnScreen; the others leave the widget's
        // own default.
        hud.KeepOnScreen = true;
        var bubble = UiFactory.Panel(root.Transform, "Bubble", Vector2.Zero, new Vector2(220f, 90f), UiStyle.Gold, sprite: UiStyle.PillSprite);
        bubble.RaycastTarget = false;
        UiFactory.FillLabel(bubble.Transform, "Text", DinosaurText, UiStyle.SmallSize, UiStyle.Ink, inset: 6f);
        return root;
    }

    /// <summary>The exit indicator: the meeting place's words with a pin under them.</summary>
    public static SceneObject BuildIndicatorHud()
    {
        // Nothing in this widget has to be bound, so the plain base class is enough and the out
        // value is dropped.
        var root = HudRoot<KHeadUpDisplay>("EmHeadUpDisplay_Indicator", new Vector2(240f, 130f), 3f, out _);
        var panel = UiFactory.Panel(root.Transform, "Panel", new Vector2(0f, -20f), new Vector2(240f, 80f), UiStyle.Success, sprite: UiStyle.PillSprite);
        panel.RaycastTarget = false;
        UiFactory.FillLabel(panel.Transform, "Text", IndicatorText, UiStyle.BodySize, UiStyle.White, inset: 6f);
        // The panel covers y from -60 to 20 and the pin from 30 to 60, which leaves 10 units
        // between them.
        UiFactory.Panel(root.Transform, "Pin", new Vector2(0f, 45f), new Vector2(30f, 30f), UiStyle.Success, sprite: UiStyle.CircleSprite).RaycastTarget = false;
        return root;
    }

    /// <summary>The words of a sign (set by the sign when it makes the widget).</summary>
    public static SceneObject BuildSignHud()
    {
        var root = HudRoot<KHeadUpDisplay>("EmHeadUpDisplay_Sign", new Vector2(240f, 64f), 2.4f, out _);
        var panel = UiFactory.Panel(root.Transform, "Panel", Vector2.Zero, new Vector2(240f, 64f), UiStyle.Success.WithAlpha(0.9f), sprite: UiStyle.PillSprite);
        panel.RaycastTarget = false;
        // The empty label is already placed and styled, so only its words have to be filled in.
        UiFactory.FillLabel(panel.Transform, "Text", "", UiStyle.SmallSize, UiStyle.White, inset: 4f);
        return root;
    }

    // a green disc with a white person: the meeting place
    private static Texture MakeShelterIcon(int n)
    {
        var rgba = new byte[n * n * 4];
        // The middle lies between two pixels: for n = 64 it is 31.5, which keeps the disc
        // symmetrical.
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - c, dy = y - c;
                // Distance is measured in radii, so 1 is the disc's edge whatever the size. A
                // corner pixel at n = 64 gives about 1.39 and stays transparent.
                float r = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
                // Rows count downwards, so a negative dy is above the middle. At n = 64 the head
                // is a circle of radius 6.4 centred 10.9 above it, and the body a box from 3.2
                // above to 16 below, which leaves a thin green gap as a neck.
                bool head = MathF.Sqrt(dx * dx + (dy + n * 0.17f) * (dy + n * 0.17f)) < n * 0.1f;
                bool body = MathF.Abs(dx) < n * 0.12f && dy > -n * 0.05f && dy < n * 0.25f;
                // The first match wins: outside the disc comes before everything else, then the
                // figure, then the white ring over the outer 14 percent of the radius, and green
                // fills the rest.
                Color col = r > 1f ? new Color(0f, 0f, 0f, 0f)
                    : head || body ? Color.White
                    : r > 0.86f ? Color.White
                    : s_safeGreen;
                Put(rgba, (y * n + x) * 4, col);
            }
        return Texture.Create("OffscreenMarker_Shelter", n, n, rgba);
    }

    // a triangle pointing up (towards y = 0, the top of the texture)
    private static Texture MakeArrow(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Half the triangle's width on this row, growing from 0 at the top to w / 2 on the
                // last row. The division needs h to be at least 2.
                float half = (w / 2f) * (y / (float)(h - 1));
                // Tested at the pixel's centre. At 32 by 64, row 0 has no pixel inside, row 32 has
                // a half width of about 8.1 and fills 16 pixels, and row 63 is filled completely.
                bool inside = MathF.Abs(x + 0.5f - w / 2f) <= half;
                // Pixels outside are white with zero alpha, so the colour does not darken where
                // the edge is blended with its neighbours.
                Put(rgba, (y * w + x) * 4, inside ? Color.White : new Color(1f, 1f, 1f, 0f));
            }
        return Texture.Create("OffscreenMarker_Arrow", w, h, rgba);
    }

    /// <summary>
    /// Here i is the byte offset of the pixel, already multiplied by 4, and the bytes i to i + 3
    /// are written in the order R, G, B, A.
    /// </summary>
    private static void Put(byte[] rgba, int i, Color c)
    {
        // Clamping comes before the cast, because a value outside 0 to 1 would not fit a byte. The
        // cast drops the fraction, so 0.5 becomes 127.
        rgba[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        rgba[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        rgba[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        rgba[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f);
    }
}
