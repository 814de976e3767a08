/*
 * Draws tutorial pictures of tools, doors, a dinosaur and a fire monster as stacks of simple
 * shapes on a PicturePen. Rectangles, circles and ovals are placed by their centre, y grows
 * upwards, and a later call covers an earlier one, so the order of calls decides what is seen.
 * Extinguisher can be shifted sideways and Dinosaur placed and scaled, as Roof does; SparkOutlet
 * builds on the Outlet and Sparks helpers of the electricity pictures.
 */
namespace Tarn;

public static partial class TutorialPictures
{
    /// <summary>
    /// Only x moves the picture; its heights are fixed. It reaches from x - 70 (the handle) to x +
    /// 110 (the nozzle), so two of them side by side need 180 between their x values. A null mark
    /// leaves the white label blank.
    /// </summary>
    private static void Extinguisher(PicturePen p, float x, Color body, string? mark)
    {
        // Drawn before the body, which hides the 7 units of hose that lie inside its edge at x +
        // 65.
        p.Rect(x + 70f, 60f, 24f, 160f, MetalDark, 12f);     // hose down the side
        p.Rect(x + 90f, -20f, 40f, 24f, MetalDark, 10f);     // nozzle
        p.Rect(x, -30f, 130f, 260f, body, 40f);
        p.Rect(x, 118f, 50f, 40f, MetalDark, 8f);             // neck
        p.Rect(x - 10f, 150f, 120f, 20f, MetalDark, 10f);     // handle
        p.Circle(x - 44f, 150f, 22f, UiStyle.Gold);           // the safety pin's ring
        p.Circle(x, 40f, 54f, UiStyle.White);                 // pressure gauge
        p.Rect(x + 8f, 44f, 26f, 8f, UiStyle.Success, 4f);
        p.Rect(x, -80f, 100f, 60f, UiStyle.White, 10f);
        if (mark is not null) p.Glyph(x, -80f, 100f, 60f, mark, 52f, UiStyle.Danger);
    }

    private static void ThrowExtinguisher(PicturePen p)
    {
        // trail lines behind a round bottle, then the fire it flies at
        p.Rect(-200f, 40f, 80f, 10f, Smoke, 5f);
        p.Rect(-190f, 10f, 60f, 10f, Smoke, 5f);
        p.Circle(-90f, 30f, 110f, ExtinguisherRed);
        p.Rect(-90f, 98f, 36f, 34f, ExtinguisherRed, 8f);
        p.Rect(-90f, 118f, 44f, 12f, MetalDark, 6f);
        p.Rect(-90f, 30f, 70f, 26f, UiStyle.White, 8f);
        Flame(p, 150f, -30f, 1f);
        p.Star(60f, 40f, 50f, UiStyle.White);
        p.Star(95f, 85f, 34f, UiStyle.White);
    }

    /// <summary>
    /// Offsets and sizes are all multiplied by s, so the figure scales about (x, y). It faces left
    /// and its feet end at y - 130 * s, which a caller must bring to its floor: Roof passes y = -95
    /// and s = 0.42, so they stand at -149.6, inside the floor strip from -160 to -140.
    /// </summary>
    internal static void Dinosaur(PicturePen p, float x, float y, float s)
    {
        p.Oval(x + 120f * s, y - 40f * s, 130f * s, 50f * s, DinoGreen);    // tail
        // The spikes come before the body so that it hides their bases and only the tips show
        // above its back.
        p.Arrow(x - 20f * s, y + 60f * s, 40f * s, 50f * s, DinoDark);       // spikes
        p.Arrow(x + 30f * s, y + 55f * s, 40f * s, 50f * s, DinoDark);
        p.Oval(x, y - 20f * s, 220f * s, 150f * s, DinoGreen);              // body
        p.Rect(x - 50f * s, y - 100f * s, 40f * s, 60f * s, DinoDark, 14f * s);
        p.Rect(x + 50f * s, y - 100f * s, 40f * s, 60f * s, DinoDark, 14f * s);
        p.Oval(x - 90f * s, y + 60f * s, 70f * s, 110f * s, DinoGreen);      // neck
        p.Oval(x - 120f * s, y + 110f * s, 120f * s, 90f * s, DinoGreen);    // head
        p.Circle(x - 140f * s, y + 125f * s, 30f * s, UiStyle.White);
        p.Circle(x - 145f * s, y + 122f * s, 14f * s, UiStyle.Ink);
        p.Oval(x - 110f * s, y - 10f * s, 110f * s, 70f * s, UiStyle.Hex(0xB7E39F)); // belly
        p.Circle(x - 160f * s, y + 190f * s, 28f * s, UiStyle.Hex(0xFFF1A8));  // a worried sweat drop
    }

    private static void DoorHand(PicturePen p)
    {
        p.Rect(-40f, -10f, 240f, 370f, WoodDark, 8f);
        p.Rect(-40f, -14f, 210f, 340f, Wood, 6f);
        p.Rect(-40f, 80f, 150f, 110f, WoodDark, 6f);
        p.Circle(50f, -20f, 36f, UiStyle.Gold);
        // the back of a hand, fingers first, reaching the handle
        p.Rect(175f, -20f, 130f, 80f, Skin, 36f);
        p.Rect(118f, 2f, 70f, 22f, Skin, 11f);
        // The longest finger ends at 112 - 40 = 72, just short of the handle's edge at 50 + 18 =
        // 68.
        p.Rect(112f, -20f, 80f, 22f, Skin, 11f);
        p.Rect(118f, -42f, 70f, 22f, Skin, 11f);
        p.Rect(225f, -20f, 60f, 90f, UiStyle.Secondary, 20f); // sleeve
        p.Glyph(150f, 90f, 140f, 70f, "?", 64f, UiStyle.Primary);
    }

    private static void DoorAxe(PicturePen p)
    {
        p.Rect(-70f, -10f, 240f, 370f, WoodDark, 8f);
        p.Rect(-70f, -14f, 210f, 340f, Wood, 6f);
        p.Circle(20f, 10f, 56f, UiStyle.Gold);                // padlock ring
        // A disc in the door's own colour turns the gold disc into a ring 13 wide; if the door's
        // colour changes, this one must follow.
        p.Circle(20f, 10f, 30f, Wood);
        p.Rect(20f, -30f, 76f, 62f, UiStyle.Gold, 10f);       // padlock body
        p.Circle(20f, -30f, 14f, UiStyle.Ink);
        // the axe leaning beside the door
        p.Rect(170f, -40f, 26f, 300f, Wood, 12f);
        p.Rect(140f, 95f, 90f, 70f, UiStyle.Danger, 10f);
        p.Rect(105f, 95f, 30f, 80f, Metal, 6f);
    }

    private static void GasMask(PicturePen p)
    {
        // Drawn first, so the mask covers its middle and about 30 units show on each side.
        p.Rect(0f, 40f, 320f, 40f, MetalDark, 20f);           // strap
        p.Oval(0f, 20f, 260f, 250f, UiStyle.Hex(0x5E6B5A));
        p.Circle(-60f, 60f, 90f, UiStyle.Hex(0xBFE6F5));
        p.Circle(60f, 60f, 90f, UiStyle.Hex(0xBFE6F5));
        p.Circle(0f, -70f, 110f, MetalDark);                  // filter
        p.Circle(0f, -70f, 70f, Metal);
        p.Rect(0f, -70f, 40f, 10f, MetalDark, 4f);
    }

    private static void Loudspeaker(PicturePen p)
    {
        p.Rect(-140f, -60f, 40f, 100f, MetalDark, 12f);       // grip
        p.Rect(-120f, 0f, 110f, 90f, UiStyle.Primary, 16f);
        // The three orange-to-dark boxes grow from 90 to 150 to 210 in height and overlap a
        // little, which makes the horn flare to the right without gaps.
        p.Rect(-10f, 0f, 120f, 150f, UiStyle.Primary, 20f);
        p.Rect(60f, 0f, 40f, 210f, UiStyle.PrimaryDark, 18f);
        p.Glyph(160f, 0f, 120f, 220f, ")))", 110f, UiStyle.InkSoft);
        // the marker that shows over a waiting dinosaur
        p.Star(160f, 150f, 60f, UiStyle.Gold);
    }

    private static void Roof(PicturePen p)
    {
        p.Rect(0f, -70f, 380f, 220f, UiStyle.Hex(0xFBF3E4), 6f);
        p.Rect(0f, -150f, 380f, 20f, UiStyle.Hex(0xE58F5A), 4f);
        Dinosaur(p, -60f, -95f, 0.42f);
        p.Rect(110f, -110f, 80f, 120f, Wood, 6f);
        // the roof lifted off, so the room shows
        p.Triangle(0f, 160f, 460f, 130f, UiStyle.Hex(0xC8553D));
        // Fills the gap between the room's top edge at 40 and the raised roof, so moving either
        // means moving the arrow.
        p.Glyph(0f, 66f, 60f, 56f, "↑", 48f, UiStyle.InkSoft);
    }

    private static void SparkOutlet(PicturePen p)
    {
        // the outlet with its sparks, and the round blue 톡! button the game shows over them
        Outlet(p, -90f, -40f, 1.3f);
        // Sparks sit on the plate's upper right and lower left corners: at scale 1.3 it spans
        // about -200 to 20 across and -150 to 70 in height.
        Sparks(p, -20f, 60f, 1.1f);
        Sparks(p, -190f, -140f, 0.7f);
        // no hand near the outlet: the pupil taps the button on the screen, never the outlet
        p.Circle(140f, 80f, 160f, UiStyle.Secondary);
        p.Glyph(140f, 80f, 150f, 90f, "톡!", 60f, UiStyle.White);
    }

    private static void FireMonster(PicturePen p)
    {
        p.Oval(0f, -10f, 230f, 280f, FlameOuter);
        p.Oval(-100f, -50f, 110f, 170f, FlameOuter);
        p.Oval(100f, -50f, 110f, 170f, FlameOuter);
        p.Star(0f, 150f, 90f, FlameOuter);
        p.Oval(0f, -40f, 140f, 170f, FlameInner);
        p.Circle(-40f, 20f, 46f, UiStyle.White);
        p.Circle(40f, 20f, 46f, UiStyle.White);
        p.Circle(-36f, 16f, 22f, UiStyle.Ink);
        p.Circle(36f, 16f, 22f, UiStyle.Ink);
        p.Rect(-40f, 56f, 50f, 10f, UiStyle.Ink, 5f);
        p.Rect(40f, 56f, 50f, 10f, UiStyle.Ink, 5f);
        p.Rect(0f, -50f, 70f, 16f, UiStyle.Ink, 8f);
    }
}
