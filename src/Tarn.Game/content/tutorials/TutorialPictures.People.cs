/*
 * Draws tutorial pictures of people and of what they do or look for in a fire, each from fixed
 * coordinates on a PicturePen with later shapes covering earlier ones. Shout adds the shared
 * Person and Flame helpers; the other pictures are built from plain shapes and glyphs alone.
 */
namespace Tarn;

public static partial class TutorialPictures
{
    /// <summary>
    /// The towel spans y -110 to 10, so it hides the face below the eyes, whose lower edge is at
    /// 37, and leaves a strip of chin.
    /// </summary>
    private static void TowelMouth(PicturePen p)
    {
        p.Circle(0f, 10f, 280f, Skin);
        p.Rect(0f, 130f, 240f, 70f, Hair, 35f);
        p.Circle(-50f, 50f, 26f, UiStyle.Ink);
        p.Circle(50f, 50f, 26f, UiStyle.Ink);
        // the wet towel over nose and mouth, with drops to show it is wet
        p.Rect(0f, -50f, 300f, 120f, UiStyle.White, 30f);
        p.Rect(0f, -30f, 300f, 16f, Water, 6f);
        p.Rect(0f, -70f, 300f, 16f, Water, 6f);
        p.Circle(-110f, -140f, 22f, Water);
        p.Circle(-60f, -160f, 16f, Water);
        p.Circle(120f, -145f, 20f, Water);
    }

    private static void ShelterSign(PicturePen p)
    {
        // The pole reaches up to -20 and the board, drawn next, starts at -50, so the two join
        // without a gap.
        p.Rect(0f, -110f, 26f, 180f, Metal, 8f);
        p.Rect(0f, 50f, 400f, 200f, SignGreen, 24f);
        p.Rect(0f, 50f, 376f, 176f, UiStyle.Hex(0x3DB871), 18f);
        p.Glyph(30f, 80f, 320f, 80f, "모이는 곳", 62f, UiStyle.White);
        // people gathering: three small figures under the words
        p.Circle(-120f, 20f, 34f, UiStyle.White);
        p.Rect(-120f, -18f, 34f, 40f, UiStyle.White, 12f);
        p.Circle(-70f, 20f, 34f, UiStyle.White);
        p.Rect(-70f, -18f, 34f, 40f, UiStyle.White, 12f);
        p.Circle(-20f, 20f, 34f, UiStyle.White);
        p.Rect(-20f, -18f, 34f, 40f, UiStyle.White, 12f);
        p.Glyph(110f, 0f, 120f, 70f, "→", 64f, UiStyle.White);
    }

    private static void Shout(PicturePen p)
    {
        Person(p, -120f, -30f, 1f, UiStyle.Secondary);
        p.Rect(90f, 110f, 280f, 130f, UiStyle.White, 40f);
        p.Rect(-10f, 60f, 40f, 40f, UiStyle.White, 10f);       // the bubble's tail
        p.Glyph(90f, 110f, 260f, 110f, "불이야!", 64f, UiStyle.Danger);
        Flame(p, 170f, -100f, 0.6f);
    }

    private static void Call119(PicturePen p)
    {
        p.Rect(0f, 0f, 200f, 350f, MetalDark, 34f);
        p.Rect(0f, 10f, 170f, 280f, UiStyle.Hex(0xE9F6FF), 16f);
        p.Glyph(0f, 60f, 170f, 100f, "119", 80f, UiStyle.Danger);
        p.Rect(0f, -60f, 120f, 50f, UiStyle.Success, 25f);      // the call button
        p.Circle(0f, -155f, 28f, Metal);
        p.Glyph(170f, 120f, 90f, 80f, "♪", 64f, UiStyle.Secondary);
    }

    /// <summary>
    /// The smoke's lowest edge is at 105 and the head's top at -58; that wide gap carries the
    /// lesson, so keep it when moving either.
    /// </summary>
    private static void LowWalk(PicturePen p)
    {
        // smoke stays up high; clean air is down by the floor
        p.Oval(-150f, 150f, 200f, 90f, Smoke);
        p.Oval(0f, 160f, 240f, 100f, Smoke);
        p.Oval(150f, 150f, 200f, 90f, Smoke);
        p.Rect(0f, -170f, 500f, 16f, UiStyle.InkSoft, 8f);
        p.Rect(-40f, -100f, 140f, 60f, UiStyle.Secondary, 28f);  // bent body
        p.Circle(50f, -90f, 64f, Skin);
        // Must follow the head, since it covers the lower half of the face.
        p.Rect(50f, -110f, 70f, 28f, UiStyle.White, 12f);        // towel over the mouth
        p.Rect(-90f, -145f, 26f, 50f, UiStyle.Hex(0x3B4A6B), 10f);
        p.Rect(0f, -145f, 26f, 50f, UiStyle.Hex(0x3B4A6B), 10f);
        p.Glyph(170f, -100f, 120f, 80f, "→", 70f, UiStyle.Success);
    }
}
