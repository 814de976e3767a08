/*
 * Maps picture keywords to drawing methods and draws the chosen one into a frame the caller
 * supplies. Draw looks the keyword up, wraps the frame in a new PicturePen and hands that pen to
 * the method found; the popup template calls it while building a page. Scenes are put together
 * from the reusable parts Flame, Stove, Pan and Person, which share the read-only colours and take
 * a position. Shapes are laid from back to front, so the order of calls inside a method decides
 * what covers what. Positions count from the middle of the picture, with x to the right and y
 * upward.
 */
namespace Tarn;

/// <summary>
/// The pictures of the tutorial pages, drawn by code from simple shapes and chosen by the page
/// file's keyword. Hazards differ by shape as well as colour: flames are tall ovals with a star
/// spark, crosses are big glyphs, never colour alone.
/// </summary>
public static partial class TutorialPictures
{
    /// <summary>
    /// Half of this is 260 by 200, the range scenes are laid out in. The popup's picture frame is
    /// 580 by 460, which leaves a margin of 30 on each side.
    /// </summary>
    public static readonly Vector2 Size = new(520f, 400f);

    private static readonly Color FlameOuter = UiStyle.Hex(0xFF7A2F);
    private static readonly Color FlameInner = UiStyle.Hex(0xFFD23F);
    private static readonly Color Metal = UiStyle.Hex(0x8C8C8C);
    private static readonly Color MetalDark = UiStyle.Hex(0x4A4A4A);
    private static readonly Color Wood = UiStyle.Hex(0xA8703F);
    private static readonly Color WoodDark = UiStyle.Hex(0x7A4E2A);
    private static readonly Color Skin = UiStyle.Hex(0xF2C29B);
    private static readonly Color Hair = UiStyle.Hex(0x4A3225);
    private static readonly Color Water = UiStyle.Hex(0x5BB8F0);
    private static readonly Color ExtinguisherRed = UiStyle.Hex(0xD93A2B);
    private static readonly Color DinoGreen = UiStyle.Hex(0x6CC04A);
    private static readonly Color DinoDark = UiStyle.Hex(0x4E9A33);
    private static readonly Color SignGreen = UiStyle.Hex(0x2E9E5B);
    private static readonly Color Smoke = UiStyle.Hex(0x9A9A9A, 0.85f);

    /// <summary>
    /// The comparer ignores case, so "Pan_Fire" finds pan_fire. With this indexer form a keyword
    /// entered twice would not throw: the later entry would silently replace the earlier one. The
    /// lambdas fix the extra arguments of drawing methods that take more than a pen, which lets one
    /// Extinguisher method serve both the red and the "K" picture.
    /// </summary>
    private static readonly Dictionary<string, Action<PicturePen>> s_pictures = new(StringComparer.OrdinalIgnoreCase)
    {
        ["pan_fire"] = PanFire,
        ["pan_lid"] = PanLid,
        ["no_water"] = NoWater,
        ["towel_stove"] = TowelStove,
        ["adult_cook"] = AdultCook,
        ["extinguisher"] = p => Extinguisher(p, 0f, ExtinguisherRed, null),
        ["k_extinguisher"] = p => Extinguisher(p, 0f, UiStyle.Hex(0xC0C6CC), "K"),
        ["throw_extinguisher"] = ThrowExtinguisher,
        ["dinosaur"] = p => Dinosaur(p, 0f, 0f, 1f),
        ["door_hand"] = DoorHand,
        ["door_axe"] = DoorAxe,
        ["towel_mouth"] = TowelMouth,
        ["gas_mask"] = GasMask,
        ["loudspeaker"] = Loudspeaker,
        ["roof"] = Roof,
        ["spark_outlet"] = SparkOutlet,
        ["fire_monster"] = FireMonster,
        ["shelter_sign"] = ShelterSign,
        ["shout"] = Shout,
        ["call_119"] = Call119,
        ["low_walk"] = LowWalk,
        ["power_strip"] = PowerStrip,
        ["plug_head"] = PlugHead,
        ["wet_hands"] = WetHands,
        ["dusty_plug"] = DustyPlug,
        ["spark_no_touch"] = SparkNoTouch,
        ["socket_pin"] = SocketPin,
        ["stairs"] = Stairs,
        ["gas_range"] = GasRange,
        ["gas_valve"] = GasValve,
        ["window_open"] = WindowOpen,
        ["no_switch"] = NoSwitch,
        ["boiler"] = Boiler,
        ["yellow_flame"] = YellowFlame,
        ["portable_burner"] = PortableBurner,
        ["candle_curtain"] = CandleCurtain,
        ["candle_holder"] = CandleHolder,
        ["candle_bed"] = CandleBed,
        ["matches"] = Matches,
        ["stop_drop_roll"] = StopDropRoll,
        ["no_hide"] = NoHide,
        ["no_prank"] = NoPrank,
        ["hot_handle"] = HotHandle,
        ["heater_clothes"] = HeaterClothes,
        ["blanket_fold"] = BlanketFold,
        ["heater_wall"] = HeaterWall,
        ["heater_plug"] = HeaterPlug,
        ["close_door"] = CloseDoor,
        ["tent_charcoal"] = TentCharcoal,
        ["fire_pit"] = FirePit,
        ["forest_fire"] = ForestFire,
        ["cable_reel"] = CableReel,
        ["headache_out"] = HeadacheOut,
    };

    /// <summary>Every keyword a page file may use.</summary>
    public static IReadOnlyCollection<string> Keywords => s_pictures.Keys;

    /// <summary>
    /// Follows the same case-blind lookup as Draw, but draws nothing. An empty string is an
    /// ordinary lookup, while null throws.
    /// </summary>
    public static bool IsKnown(string keyword) => s_pictures.ContainsKey(keyword);

    /// <summary>Draws the picture into <paramref name="frame"/>; false when the keyword is unknown.</summary>
    public static bool Draw(string keyword, Transform frame)
    {
        // An unknown keyword returns before a pen is made, so the frame stays untouched and the
        // caller decides how to report it.
        if (!s_pictures.TryGetValue(keyword, out var draw)) return false;
        draw(new PicturePen(frame));
        return true;
    }

    // --- shared parts -------------------------------------------------------------------

    private static void Flame(PicturePen p, float x, float y, float scale)
    {
        // Scale multiplies the offsets as well as the sizes, so the flame keeps its shape around
        // (x, y). The tall oval reaches 65 * scale below y: PanFire passes y = 90 at scale 1,
        // which puts the foot at 25, just above the pan's top edge at 18.
        p.Oval(x, y, 90f * scale, 130f * scale, FlameOuter);
        p.Oval(x - 38f * scale, y - 18f * scale, 50f * scale, 80f * scale, FlameOuter);
        p.Oval(x + 38f * scale, y - 18f * scale, 50f * scale, 80f * scale, FlameOuter);
        // The inner oval comes after the three outer ones, or they would hide it.
        p.Oval(x, y - 18f * scale, 50f * scale, 80f * scale, FlameInner);
        p.Star(x, y + 62f * scale, 34f * scale, FlameInner);
    }

    private static void Stove(PicturePen p, float x, float y)
    {
        // The body spans y - 115 to y - 5 and the top plate y - 15 to y + 7, so the plate must
        // come second to cover the seam. A pan placed 40 above the stove's y has its bottom 5
        // above the plate, as in stove -50 and pan -10.
        p.Rect(x, y - 60f, 360f, 110f, Metal, 14f);
        p.Rect(x, y - 4f, 380f, 22f, MetalDark, 8f);
        p.Circle(x - 110f, y - 60f, 34f, MetalDark);
        p.Circle(x - 40f, y - 60f, 34f, MetalDark);
    }

    private static void Pan(PicturePen p, float x, float y)
    {
        // The handle starts at x + 85, under the body's right edge at x + 100, so it is drawn
        // first to look joined. It ends at x + 215, which is why scenes place the pan left of the
        // middle.
        p.Rect(x + 150f, y + 4f, 130f, 22f, WoodDark, 10f);
        p.Rect(x, y, 200f, 56f, MetalDark, 24f);
        p.Rect(x, y + 24f, 190f, 14f, UiStyle.Hex(0xE8B84A), 7f); // the oil
    }

    private static void Person(PicturePen p, float x, float y, float scale, Color shirt)
    {
        // The legs go first because the shirt overlaps their top 15 units. At scale 1 the figure
        // runs from y - 145 to y + 113, so (x, y) is near the middle of the body and not at the
        // feet.
        p.Rect(x - 20f * scale, y - 110f * scale, 30f * scale, 70f * scale, UiStyle.Hex(0x3B4A6B), 10f * scale);
        p.Rect(x + 20f * scale, y - 110f * scale, 30f * scale, 70f * scale, UiStyle.Hex(0x3B4A6B), 10f * scale);
        p.Rect(x, y - 30f * scale, 100f * scale, 120f * scale, shirt, 30f * scale);
        // Head, then hair, then eyes and mouth: each later shape lies on the head and would vanish
        // if drawn before it.
        p.Circle(x, y + 70f * scale, 84f * scale, Skin);
        p.Rect(x, y + 100f * scale, 80f * scale, 26f * scale, Hair, 13f * scale);
        p.Circle(x - 15f * scale, y + 70f * scale, 10f * scale, UiStyle.Ink);
        p.Circle(x + 15f * scale, y + 70f * scale, 10f * scale, UiStyle.Ink);
        p.Rect(x, y + 46f * scale, 26f * scale, 6f * scale, UiStyle.Ink, 3f * scale);
    }

    // --- kitchen ------------------------------------------------------------------------

    private static void PanFire(PicturePen p)
    {
        Stove(p, 0f, -50f);
        Pan(p, -40f, -10f);
        // The flame shares the pan's x of -40. Moving one without the other would take the fire
        // off the pan.
        Flame(p, -40f, 90f, 1f);
    }

    private static void PanLid(PicturePen p)
    {
        Stove(p, 0f, -50f);
        Pan(p, -40f, -10f);
        // The lid is 230 wide over a 200 wide pan and spans y -1 to 69, so it hides the pan's rim
        // and the oil line.
        p.Oval(-40f, 34f, 230f, 70f, UiStyle.Hex(0x9FB4C0));
        p.Rect(-40f, 74f, 40f, 24f, MetalDark, 10f);
        // a little steam, no flames: the lid has put the fire out
        p.Circle(-70f, 140f, 26f, Smoke);
        p.Circle(-40f, 160f, 32f, Smoke);
        p.Circle(-10f, 140f, 22f, Smoke);
    }

    private static void NoWater(PicturePen p)
    {
        Stove(p, 0f, -50f);
        // The pan stands 20 further left than in PanFire, to leave room for the cup on the right.
        Pan(p, -60f, -10f);
        Flame(p, -60f, 80f, 0.8f);
        // a cup of water tipping in from the right, then a big cross over it all
        p.Rect(150f, 110f, 80f, 100f, Water, 14f);
        p.Rect(150f, 150f, 80f, 20f, UiStyle.White, 8f);
        p.Circle(100f, 60f, 18f, Water);
        p.Circle(80f, 30f, 14f, Water);
        // Drawn last so that it lies over the cup, the drops and the flame; x = 40 is about
        // halfway between the flame at -60 and the cup at 150.
        p.Cross(40f, 60f, 260f);
    }

    private static void TowelStove(PicturePen p)
    {
        Stove(p, -40f, -50f);
        // x = -150 is the stove's x of -40 less 110, which puts this small burner flame right
        // above the left knob.
        p.Circle(-150f, -4f, 40f, FlameOuter);
        p.Circle(-150f, 0f, 22f, FlameInner);
        // The towel's lower edge is at -45, level with the top of the plate at -43, so it appears
        // to lie on the stove.
        p.Rect(120f, 30f, 110f, 150f, UiStyle.White, 10f);
        p.Rect(120f, 60f, 110f, 18f, UiStyle.Secondary, 4f);
        p.Rect(120f, 0f, 110f, 18f, UiStyle.Secondary, 4f);
        p.Cross(120f, 40f, 240f);
    }

    private static void AdultCook(PicturePen p)
    {
        Stove(p, -80f, -60f);
        Pan(p, -100f, -20f);
        // At scale 0.45 the flame is about 57 wide and its foot is near y = 11, a small cooking
        // flame beside the full-size one in PanFire.
        Flame(p, -100f, 40f, 0.45f);
        Person(p, 170f, 20f, 1.15f, UiStyle.Primary);
        // At scale 1.15 the hair ends near y = 150, so the heart at 175 floats just above the
        // head.
        p.Glyph(170f, 175f, 120f, 60f, "♥", 56f, UiStyle.Danger);
    }
}
