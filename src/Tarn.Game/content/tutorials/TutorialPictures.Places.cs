/*
 * Draws the tutorial pictures for gas, candles, fire play, escape and the outdoors on a
 * PicturePen, centred near (0, 0) with y growing upwards. The helpers at the top take a position
 * and a scale s, and the picture methods place them among shapes with fixed coordinates. Later
 * calls paint over earlier ones, so backgrounds come first and a Cross that forbids something
 * comes after what it strikes out. Details laid on a helper's drawing do not follow it: moving or
 * scaling the helper means working out their numbers again.
 */
namespace Tarn;

// gas, candles and play with fire, getting out, and the outdoors
public static partial class TutorialPictures
{
    private static readonly Color GasBlue = UiStyle.Hex(0x3D7BFF);
    private static readonly Color GasBlueLight = UiStyle.Hex(0x9CC3FF);
    private static readonly Color GasCloud = UiStyle.Hex(0xB9D98A, 0.8f);
    private static readonly Color Wax = UiStyle.Hex(0xFFF3D6);
    private static readonly Color Curtain = UiStyle.Hex(0xC86B8A);
    private static readonly Color Leaf = UiStyle.Hex(0x3F9B4A);
    private static readonly Color LeafDark = UiStyle.Hex(0x2E7A3A);
    private static readonly Color Stone = UiStyle.Hex(0x9A948C);
    private static readonly Color Charcoal = UiStyle.Hex(0x2B2B2B);
    private static readonly Color TentCloth = UiStyle.Hex(0xF0A13C);

    /// <summary>
    /// The feet of the three tongues lie almost level, about 28 * s below y, while the middle one
    /// rises higher, to y + 39 * s. The pale core goes last, or the blue would cover it.
    /// </summary>
    private static void BlueFlame(PicturePen p, float x, float y, float s)
    {
        p.Oval(x - 30f * s, y, 26f * s, 56f * s, GasBlue);
        p.Oval(x, y + 6f * s, 30f * s, 66f * s, GasBlue);
        p.Oval(x + 30f * s, y, 26f * s, 56f * s, GasBlue);
        p.Oval(x, y - 6f * s, 16f * s, 36f * s, GasBlueLight);
    }

    /// <summary>
    /// The wax ends at y - 70 * s, but a wide holder takes the foot down to y - 94 * s, so the flag
    /// changes which y makes the candle stand on a surface. The flame's tip is at y + 139 * s in
    /// both cases.
    /// </summary>
    private static void Candle(PicturePen p, float x, float y, float s, bool wideHolder)
    {
        if (wideHolder)
        {
            // The holder is painted before the wax, so the candle appears to stand in its cup.
            p.Rect(x, y - 82f * s, 150f * s, 24f * s, UiStyle.Gold, 12f * s);
            p.Rect(x, y - 64f * s, 80f * s, 20f * s, UiStyle.Gold, 8f * s);
        }
        p.Rect(x, y, 44f * s, 140f * s, Wax, 10f * s);
        p.Rect(x, y + 76f * s, 6f * s, 16f * s, UiStyle.Ink, 2f * s);
        p.Oval(x, y + 110f * s, 34f * s, 58f * s, FlameOuter);
        p.Oval(x, y + 102f * s, 16f * s, 30f * s, FlameInner);
    }

    /// <summary>
    /// The head end is on the left. The legs end at y - 90 * s and the pillow's top is at y + 59 *
    /// s, the two heights a caller needs to set the bed down or lay someone in it.
    /// </summary>
    private static void Bed(PicturePen p, float x, float y, float s)
    {
        p.Rect(x - 150f * s, y + 20f * s, 24f * s, 150f * s, WoodDark, 8f * s);   // head board
        p.Rect(x, y - 20f * s, 320f * s, 70f * s, Wood, 10f * s);
        p.Rect(x, y + 22f * s, 300f * s, 30f * s, UiStyle.White, 12f * s);
        p.Rect(x + 30f * s, y + 30f * s, 240f * s, 40f * s, UiStyle.Hex(0x8FB9E8), 16f * s); // blanket
        p.Rect(x - 110f * s, y + 44f * s, 70f * s, 30f * s, UiStyle.Hex(0xFBE9C8), 12f * s);  // pillow
        p.Rect(x - 140f * s, y - 70f * s, 20f * s, 40f * s, WoodDark, 6f * s);
        p.Rect(x + 140f * s, y - 70f * s, 20f * s, 40f * s, WoodDark, 6f * s);
    }

    /// <summary>
    /// The trunk's foot is at y - 110 * s. The crowns come after the trunk and hide its top, and
    /// the darker upper crown overlaps the lower one.
    /// </summary>
    private static void Tree(PicturePen p, float x, float y, float s)
    {
        p.Rect(x, y - 70f * s, 30f * s, 80f * s, WoodDark, 6f * s);
        p.Arrow(x, y + 10f * s, 150f * s, 120f * s, Leaf);
        p.Arrow(x, y + 70f * s, 120f * s, 100f * s, LeafDark);
    }

    /// <summary>
    /// The cloth ends at y - 110 * s and its peak is at y + 110 * s; the ground strip covers the
    /// lower edge.
    /// </summary>
    private static void Tent(PicturePen p, float x, float y, float s)
    {
        p.Arrow(x, y, 300f * s, 220f * s, TentCloth);
        p.Arrow(x, y - 30f * s, 110f * s, 150f * s, UiStyle.Hex(0x8A4E12));   // the door flap
        p.Rect(x, y - 114f * s, 330f * s, 12f * s, WoodDark, 6f * s);
    }

    private static void Phone119(PicturePen p, float x, float y, float s)
    {
        p.Rect(x, y, 120f * s, 210f * s, MetalDark, 22f * s);
        p.Rect(x, y + 6f * s, 100f * s, 168f * s, UiStyle.Hex(0xE9F6FF), 10f * s);
        // The text size is scaled along with its box; left fixed, the number would not fit the
        // screen at other scales.
        p.Glyph(x, y + 30f * s, 100f * s, 60f * s, "119", 46f * s, UiStyle.Danger);
        p.Rect(x, y - 40f * s, 70f * s, 30f * s, UiStyle.Success, 15f * s);
    }

    // --- gas ------------------------------------------------------------------------------

    private static void GasRange(PicturePen p)
    {
        p.Rect(0f, -90f, 440f, 150f, Metal, 16f);
        p.Rect(0f, -10f, 460f, 26f, MetalDark, 10f);
        p.Circle(-110f, -90f, 60f, MetalDark);                 // knobs
        p.Circle(110f, -90f, 60f, MetalDark);
        p.Rect(-110f, -70f, 10f, 40f, UiStyle.White, 4f);
        p.Rect(110f, -70f, 10f, 40f, UiStyle.White, 4f);
        BlueFlame(p, -110f, 40f, 1.4f);
        BlueFlame(p, 110f, 40f, 1.4f);
        // These bars span y 2 to 14 and the flames start near 1, so painting them afterwards hides
        // the flames' feet.
        p.Rect(-110f, 8f, 150f, 12f, UiStyle.Ink, 5f);
        p.Rect(110f, 8f, 150f, 12f, UiStyle.Ink, 5f);
    }

    private static void GasValve(PicturePen p)
    {
        p.Rect(0f, 0f, 500f, 50f, UiStyle.Gold, 20f);          // the yellow gas pipe
        p.Rect(0f, 0f, 90f, 90f, MetalDark, 16f);
        // the lever turned across the pipe: closed
        p.Rect(0f, 60f, 40f, 180f, ExtinguisherRed, 16f);
        // Painted over the lever as its pivot, which is why the lever reaches 30 below the pipe's
        // middle instead of ending there.
        p.Circle(0f, 0f, 40f, Metal);
        Hand(p, 90f, 120f, 0.9f);
        p.Okay(-170f, 110f, 110f);
    }

    /// <summary>
    /// The frame's inside is split in two: sky from 10 to 160, and panes on the left from -160.
    /// Painting the wall, frame, sky and panes in another order would cover the opening.
    /// </summary>
    private static void WindowOpen(PicturePen p)
    {
        // the wall, the window's frame, one pane slid aside: the right half is open to the sky
        p.Rect(0f, 0f, 560f, 440f, UiStyle.Hex(0xF1E3C8), 0f);
        p.Rect(0f, 30f, 340f, 300f, UiStyle.White, 8f);
        p.Rect(85f, 30f, 150f, 270f, UiStyle.Hex(0x8FD3FF), 2f);       // open: sky
        p.Rect(-85f, 30f, 150f, 270f, UiStyle.Hex(0xBFE6F5), 2f);      // two panes stacked on the left
        // Set 15 to the right of the pane behind it, so that both edges show and the window reads
        // as slid open.
        p.Rect(-70f, 30f, 150f, 270f, UiStyle.Hex(0xD6F0FA, 0.8f), 2f);
        p.Rect(-10f, 30f, 14f, 276f, UiStyle.White, 2f);
        p.Circle(130f, 120f, 60f, UiStyle.White);                      // a cloud outside
        p.Circle(100f, 110f, 44f, UiStyle.White);
        // gas drifting out through the opening
        p.Oval(-60f, -170f, 220f, 60f, GasCloud);
        p.Oval(110f, -40f, 150f, 60f, GasCloud);
        p.Glyph(200f, -40f, 100f, 70f, "→", 64f, UiStyle.InkSoft);
    }

    private static void NoSwitch(PicturePen p)
    {
        p.Oval(-150f, -100f, 200f, 90f, GasCloud);
        p.Oval(0f, -120f, 240f, 90f, GasCloud);
        p.Rect(-40f, 40f, 150f, 220f, Plastic, 18f);
        p.Rect(-40f, 40f, 100f, 160f, UiStyle.Hex(0xE2E2DC), 12f);
        p.Rect(-40f, 70f, 70f, 70f, UiStyle.White, 10f);       // the switch
        // Hand points left and its longest finger ends 84 from its x, here at 120 - 84 = 36. That
        // is just off the plate's right edge at 35, so the hand reaches for the switch without
        // touching it.
        Hand(p, 120f, 80f, 1f);
        p.Cross(20f, 40f, 260f);
    }

    private static void Boiler(PicturePen p)
    {
        p.Rect(-80f, 40f, 220f, 300f, UiStyle.White, 18f);
        p.Rect(-80f, 40f, 200f, 280f, UiStyle.Hex(0xEDEDED), 14f);
        p.Rect(-80f, 120f, 130f, 50f, MetalDark, 10f);          // its display
        p.Rect(-80f, 120f, 40f, 20f, UiStyle.Success, 6f);
        // The pipes' tops are at -110, exactly the casing's lower edge; a change to the casing's
        // height or position must move them too.
        p.Rect(-120f, -150f, 24f, 80f, Metal, 8f);               // pipes
        p.Rect(-80f, -150f, 24f, 80f, UiStyle.Gold, 8f);
        p.Rect(-40f, -150f, 24f, 80f, Metal, 8f);
        // a ball: not a place to play
        p.Circle(150f, -110f, 110f, UiStyle.Danger);
        p.Rect(150f, -110f, 110f, 14f, UiStyle.White, 7f);
        // Centred on the ball, not on the picture, so that playing is crossed out and the boiler
        // is not.
        p.Cross(150f, -110f, 200f);
    }

    /// <summary>
    /// The orange flame is the counterpart to the blue one in GasRange, so its colours carry the
    /// meaning. The ovals go from large to small, since the largest would hide the others if drawn
    /// last.
    /// </summary>
    private static void YellowFlame(PicturePen p)
    {
        p.Rect(-100f, -100f, 260f, 80f, Metal, 12f);
        p.Rect(-100f, -50f, 280f, 20f, MetalDark, 8f);
        p.Oval(-100f, 20f, 80f, 130f, FlameOuter);
        p.Oval(-100f, 0f, 44f, 80f, FlameInner);
        p.Oval(-100f, 40f, 30f, 50f, UiStyle.Danger);
        // the bad air it gives, and a head that aches
        p.Oval(100f, 110f, 200f, 90f, Smoke);
        p.Oval(160f, 150f, 120f, 70f, Smoke);
        p.Circle(150f, -40f, 120f, Skin);
        p.Rect(150f, 20f, 100f, 26f, Hair, 13f);
        p.Rect(130f, -40f, 16f, 8f, UiStyle.Ink, 4f);
        p.Rect(170f, -40f, 16f, 8f, UiStyle.Ink, 4f);
        p.Rect(150f, -80f, 30f, 8f, UiStyle.Ink, 4f);
        p.Star(220f, 20f, 40f, UiStyle.Gold);
    }

    private static void PortableBurner(PicturePen p)
    {
        p.Rect(0f, -120f, 260f, 90f, UiStyle.Hex(0x5A5A66), 14f);
        p.Circle(-90f, -120f, 40f, MetalDark);
        p.Rect(0f, -70f, 200f, 16f, MetalDark, 6f);
        BlueFlame(p, 0f, -40f, 0.9f);
        // a pot much wider than the stand
        p.Rect(0f, 40f, 460f, 120f, Metal, 20f);
        p.Rect(0f, 104f, 480f, 20f, MetalDark, 10f);
        p.Rect(-250f, 60f, 40f, 20f, MetalDark, 8f);
        p.Rect(250f, 60f, 40f, 20f, MetalDark, 8f);
        p.Cross(0f, 0f, 300f);
    }

    // --- candles and fire play -------------------------------------------------------------

    private static void CandleCurtain(PicturePen p)
    {
        // Strips 44 wide at steps of 40 overlap by 4, so no gap shows between them, and the
        // alternating colours read as folds. They cover x 78 to 242, inside the rail's 60 to 260.
        for (int i = 0; i < 4; i++) p.Rect(100f + i * 40f, 40f, 44f, 340f, i % 2 == 0 ? Curtain : UiStyle.Hex(0xA9506F), 14f);
        p.Rect(160f, 214f, 200f, 14f, WoodDark, 6f);
        Candle(p, -40f, -60f, 1f, false);
        // Placed across the curtain's left edge at 78, on the side where the candle stands.
        Flame(p, 90f, 30f, 0.5f);                              // the curtain catching
        p.Cross(20f, 0f, 300f);
    }

    private static void CandleHolder(PicturePen p)
    {
        Candle(p, -60f, 0f, 1.3f, true);
        p.Okay(150f, 60f, 150f);
        p.Rect(0f, -150f, 440f, 16f, WoodDark, 6f);             // the table
    }

    private static void CandleBed(PicturePen p)
    {
        Bed(p, -40f, -60f, 0.9f);
        // The head is fitted to the pillow by hand: with the bed at y = -60 and scale 0.9, the
        // pillow's top is at -60 + 59 * 0.9 = -6.9 and the head's lowest point at 20 - 30 = -10,
        // so it rests there.
        p.Circle(-130f, 20f, 60f, Skin);                         // asleep
        p.Glyph(-60f, 110f, 100f, 60f, "z z", 44f, UiStyle.InkSoft);
        p.Rect(190f, -90f, 90f, 100f, WoodDark, 8f);             // the bedside table
        Candle(p, 190f, 10f, 0.6f, false);
        p.Cross(60f, 0f, 300f);
    }

    private static void Matches(PicturePen p)
    {
        p.Rect(-110f, -40f, 200f, 120f, UiStyle.Hex(0xE9C46A), 10f);   // the box
        p.Rect(-110f, -40f, 200f, 30f, UiStyle.Hex(0x8A5A2B), 4f);
        for (int i = 0; i < 3; i++)
        {
            float x = -150f + i * 50f;
            p.Line(x, 40f, x + 30f, 150f, 10f, Wood);
            // Drawn at the stick's upper end, so the + 30 and the 150 must match the line above;
            // for i = 2 both give (-20, 150).
            p.Circle(x + 30f, 150f, 24f, UiStyle.Danger);
        }
        // a lighter
        p.Rect(150f, -30f, 80f, 160f, UiStyle.Secondary, 14f);
        p.Rect(150f, 66f, 70f, 30f, Metal, 6f);
        p.Cross(20f, 20f, 300f);
    }

    /// <summary>
    /// The three steps stand at x -180, 0 and 190, each with its number below the floor line. Only
    /// the first uses Person, which stands upright; the lying figures are put together from a box
    /// and a circle.
    /// </summary>
    private static void StopDropRoll(PicturePen p)
    {
        // 1 stop (standing), 2 drop (hands over the face), 3 roll (lying, with a turning arrow)
        Person(p, -180f, 30f, 0.6f, UiStyle.Secondary);
        p.Glyph(-180f, -150f, 60f, 60f, "1", 48f, UiStyle.PrimaryDark);
        p.Rect(0f, -50f, 150f, 50f, UiStyle.Secondary, 20f);
        p.Circle(-80f, -40f, 56f, Skin);
        p.Rect(-80f, -40f, 40f, 30f, Skin, 10f);
        // Darker than the face and drawn after it; in the same skin colour the hands would not be
        // seen.
        p.Rect(-80f, -30f, 56f, 20f, UiStyle.Hex(0xE0A87F), 8f);      // hands over eyes and mouth
        p.Glyph(0f, -150f, 60f, 60f, "2", 48f, UiStyle.PrimaryDark);
        p.Rect(190f, -50f, 150f, 50f, UiStyle.Secondary, 20f);
        p.Circle(110f, -50f, 56f, Skin);
        p.Glyph(190f, 40f, 120f, 80f, "↓↑", 56f, UiStyle.Success);
        p.Glyph(190f, -150f, 60f, 60f, "3", 48f, UiStyle.PrimaryDark);
        p.Rect(0f, -90f, 520f, 10f, UiStyle.InkSoft, 5f);
    }

    /// <summary>
    /// The bed's frame ends at 20 - 55 * 1.1 = -40.5. The dark box from -90 to -30 is painted after
    /// the bed and overlaps that edge, so no background shows between them, and the eyes lie inside
    /// it.
    /// </summary>
    private static void NoHide(PicturePen p)
    {
        Bed(p, -40f, 20f, 1.1f);
        // eyes peeking out from under the bed
        p.Rect(-40f, -60f, 300f, 60f, UiStyle.Hex(0x3B3030), 6f);
        p.Circle(-60f, -60f, 24f, UiStyle.White);
        p.Circle(-20f, -60f, 24f, UiStyle.White);
        p.Circle(-60f, -62f, 10f, UiStyle.Ink);
        p.Circle(-20f, -62f, 10f, UiStyle.Ink);
        p.Cross(-40f, -30f, 220f);
        p.Glyph(200f, -140f, 140f, 90f, "→", 80f, UiStyle.Success);
    }

    private static void NoPrank(PicturePen p)
    {
        Phone119(p, -60f, 0f, 1.5f);
        p.Rect(150f, 120f, 180f, 90f, UiStyle.White, 30f);
        p.Glyph(150f, 120f, 170f, 80f, "장난", 52f, UiStyle.InkSoft);
        p.Cross(-10f, 0f, 300f);
    }

    private static void HotHandle(PicturePen p)
    {
        p.Rect(-80f, -10f, 240f, 370f, WoodDark, 8f);
        p.Rect(-80f, -14f, 210f, 340f, Wood, 6f);
        p.Circle(10f, -20f, 40f, UiStyle.Danger);                // the handle, hot
        p.Glyph(10f, 40f, 80f, 60f, "~~", 44f, UiStyle.Danger);
        p.Rect(110f, -20f, 90f, 60f, Skin, 26f);                  // the back of a hand, just touching
        p.Rect(170f, -20f, 46f, 70f, UiStyle.Secondary, 16f);
        // Kept small and centred on the handle, so it forbids the touch and leaves the green arrow
        // to the other way out unmarked.
        p.Cross(10f, -20f, 120f);
        p.Glyph(170f, 120f, 160f, 90f, "→", 80f, UiStyle.Success);   // another way out
    }

    private static void CloseDoor(PicturePen p)
    {
        // Drawn before the door, which covers the smoke's right side from x = -180 on, so the
        // smoke seems held back behind it. The phone is on the clear side.
        p.Oval(-210f, 60f, 110f, 250f, Smoke);
        p.Rect(-80f, -10f, 200f, 360f, WoodDark, 8f);
        p.Rect(-80f, -14f, 176f, 336f, UiStyle.Hex(0xC9CFD6), 6f); // a closed flat door
        p.Circle(-10f, -20f, 30f, UiStyle.Gold);
        Phone119(p, 170f, 0f, 1.1f);
    }

    private static void Stairs(PicturePen p)
    {
        var step = UiStyle.Hex(0xC7B8A0);
        for (int i = 0; i < 5; i++)
        {
            // Each step is a column standing on y = -170, which is why half its height is added to
            // the centre. For i = 0, h is 40 and the centre -150; for i = 4, h is 200 and the
            // centre -70, so the tops climb from -130 to 30.
            float h = 40f + i * 40f;
            p.Rect(-180f + i * 40f, -170f + h / 2f, 40f, h, step, 2f);
        }
        p.Rect(-100f, 160f, 140f, 56f, SignGreen, 10f);
        p.Glyph(-100f, 160f, 130f, 50f, "계단", 40f, UiStyle.White);
        p.Glyph(-160f, 60f, 90f, 80f, "↓", 70f, UiStyle.Success);
        // the lift, crossed out
        p.Rect(160f, 0f, 170f, 300f, Metal, 8f);
        // The two door panels end at 158 and 200 - 38 = 162, and the 4 units of lift case between
        // them form the door seam.
        p.Rect(120f, -10f, 76f, 270f, UiStyle.Hex(0xB8BEC4), 2f);
        p.Rect(200f, -10f, 76f, 270f, UiStyle.Hex(0xB8BEC4), 2f);
        p.Glyph(160f, 170f, 100f, 40f, "▲▼", 30f, UiStyle.Ink);
        p.Cross(160f, 0f, 240f);
    }

    // --- outdoors -------------------------------------------------------------------------

    private static void TentCharcoal(PicturePen p)
    {
        Tent(p, -20f, 10f, 1.3f);
        // The grill's width of 150 roughly fills the door flap, which is 110 * 1.3 = 143 wide at
        // its foot, so the fire reads as being inside the tent.
        p.Rect(-20f, -110f, 150f, 50f, Charcoal, 10f);           // the charcoal grill inside
        p.Circle(-60f, -96f, 26f, HeaterGlow);
        p.Circle(-20f, -92f, 22f, FlameInner);
        p.Circle(20f, -96f, 26f, HeaterGlow);
        p.Oval(-20f, 150f, 160f, 70f, Smoke);
        p.Cross(-20f, 0f, 320f);
    }

    private static void FirePit(PicturePen p)
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees go once round. The radius is 140 across but 50 in height,
            // so the ring looks seen at a slant: i = 0 gives (140, -60) and i = 2 gives (0, -10).
            float a = i * MathF.PI / 4f;
            p.Circle(MathF.Cos(a) * 140f, -60f + MathF.Sin(a) * 50f, 60f, Stone);
        }
        // Painted over the stones' inner edges, so that the pit has no gaps along its rim.
        p.Oval(0f, -60f, 230f, 80f, Charcoal);
        p.Circle(-40f, -60f, 22f, HeaterGlow);
        p.Circle(20f, -50f, 18f, FlameInner);
        p.Circle(50f, -70f, 20f, HeaterGlow);
        // water poured on the embers
        p.Rect(150f, 130f, 90f, 100f, Metal, 12f);
        p.Rect(150f, 170f, 90f, 16f, MetalDark, 6f);
        p.Line(110f, 90f, 30f, 0f, 18f, Water);
        p.Circle(-10f, -10f, 16f, Water);
    }

    private static void ForestFire(PicturePen p)
    {
        // Position and scale are paired so that each trunk ends near y = -150: -40 - 110, -20 -
        // 132 and -50 - 99. A tree given a new scale needs a new y to stay on the ground.
        Tree(p, -200f, -40f, 1f);
        Tree(p, -70f, -20f, 1.2f);
        Tree(p, 50f, -50f, 0.9f);
        Flame(p, -70f, 60f, 0.9f);
        p.Oval(-120f, 170f, 240f, 70f, Smoke);
        Phone119(p, 190f, -10f, 1.2f);
        // Comes last, so that the ground from -158 to -142 covers the uneven trunk ends.
        p.Rect(0f, -150f, 520f, 16f, UiStyle.Hex(0x7A5A3A), 6f);
    }

    private static void CableReel(PicturePen p)
    {
        p.Rect(-110f, -150f, 160f, 20f, MetalDark, 8f);
        p.Circle(-110f, 0f, 240f, UiStyle.Hex(0xE8553F));
        p.Circle(-110f, 0f, 170f, Cord);
        p.Circle(-110f, 0f, 70f, Metal);
        p.Rect(-110f, 0f, 30f, 30f, MetalDark, 6f);
        // the cable unrolled all the way, in a long loose line
        p.Line(10f, -20f, 80f, -120f, 12f, Cord);
        // Each length of cable starts where the one before ended, so the three lines read as one;
        // move a shared point in both calls.
        p.Line(80f, -120f, 200f, -100f, 12f, Cord);
        p.Line(200f, -100f, 230f, 40f, 12f, Cord);
        Plug(p, 230f, 80f, 0.8f, Plastic);
        p.Okay(130f, 140f, 110f);
    }

    /// <summary>
    /// The smoke's lower edge at 100 just clears the tent's peak at 110 * 0.9 = 99, so it seems to
    /// rise from the tent. The person stands outside, and the arrow leads further away.
    /// </summary>
    private static void HeadacheOut(PicturePen p)
    {
        Tent(p, -140f, 0f, 0.9f);
        Person(p, 120f, -20f, 0.9f, UiStyle.Secondary);
        // The hands lie 44 to either side of the person's x of 120 and must be drawn after Person
        // to show in front of the head.
        p.Rect(76f, 44f, 26f, 56f, Skin, 12f);                    // hands on the aching head
        p.Rect(164f, 44f, 26f, 56f, Skin, 12f);
        p.Star(60f, 110f, 36f, UiStyle.Gold);
        p.Oval(-140f, 130f, 150f, 60f, Smoke);
        p.Glyph(220f, -140f, 100f, 80f, "→", 70f, UiStyle.Success);
    }
}
