namespace Tarn;

// electricity and heaters: outlets, plugs, power strips, heaters, the electric blanket
public static partial class TutorialPictures
{
    private static readonly Color Plastic = UiStyle.Hex(0xF4F4F0);
    private static readonly Color Cord = UiStyle.Hex(0x3A3A3A);
    private static readonly Color Dust = UiStyle.Hex(0x8A7F72);
    private static readonly Color HeaterGlow = UiStyle.Hex(0xFF5A1F);

    // a Korean wall outlet: a square plate with a round recess and two round holes
    private static void Outlet(PicturePen p, float x, float y, float s)
    {
        p.Rect(x, y, 170f * s, 170f * s, UiStyle.Hex(0xC9C9C4), 22f * s);
        p.Rect(x, y, 156f * s, 156f * s, Plastic, 18f * s);
        p.Circle(x, y, 110f * s, UiStyle.Hex(0xE2E2DC));
        p.Circle(x - 26f * s, y, 22f * s, MetalDark);
        p.Circle(x + 26f * s, y, 22f * s, MetalDark);
    }

    // a plug head seen from the side, its pins pointing down at (x, y - ...)
    private static void Plug(PicturePen p, float x, float y, float s, Color body)
    {
        p.Rect(x - 14f * s, y - 50f * s, 10f * s, 34f * s, Metal, 4f * s);
        p.Rect(x + 14f * s, y - 50f * s, 10f * s, 34f * s, Metal, 4f * s);
        p.Rect(x, y, 64f * s, 72f * s, body, 14f * s);
    }

    // a plug pushed into an outlet, seen from the front, its cord hanging down
    private static void PlugIn(PicturePen p, float x, float y, float s, float cordToX, float cordToY)
    {
        p.Line(x, y - 40f * s, cordToX, cordToY, 12f * s, Cord);
        p.Circle(x, y, 100f * s, UiStyle.Hex(0xBDBDB6));
        p.Circle(x, y, 84f * s, Plastic);
        p.Rect(x, y, 50f * s, 10f * s, UiStyle.Hex(0xBDBDB6), 5f * s);
    }

    private static void Sparks(PicturePen p, float x, float y, float s)
    {
        p.Star(x, y, 60f * s, FlameInner);
        p.Star(x + 46f * s, y + 30f * s, 36f * s, FlameOuter);
        p.Star(x - 40f * s, y + 36f * s, 30f * s, FlameOuter);
    }

    private static void Hand(PicturePen p, float x, float y, float s)
    {
        p.Rect(x, y, 90f * s, 70f * s, Skin, 30f * s);
        p.Rect(x - 52f * s, y + 14f * s, 50f * s, 18f * s, Skin, 9f * s);
        p.Rect(x - 56f * s, y - 6f * s, 56f * s, 18f * s, Skin, 9f * s);
        p.Rect(x - 52f * s, y - 26f * s, 50f * s, 18f * s, Skin, 9f * s);
        p.Rect(x + 62f * s, y, 50f * s, 76f * s, UiStyle.Secondary, 16f * s); // sleeve
    }

    // a power strip lying flat, with its sockets on top
    private static void Strip(PicturePen p, float x, float y, float w, int sockets)
    {
        p.Rect(x, y, w, 60f, UiStyle.Hex(0xDADAD4), 18f);
        float gap = w / sockets;
        for (int i = 0; i < sockets; i++)
            p.Circle(x - w / 2f + gap * (i + 0.5f), y, 36f, MetalDark);
    }

    private static void Heater(PicturePen p, float x, float y, float s, bool on)
    {
        p.Rect(x, y - 120f * s, 120f * s, 20f * s, MetalDark, 8f * s);   // feet
        p.Rect(x, y, 170f * s, 230f * s, UiStyle.Hex(0xE8E2D6), 24f * s);
        p.Rect(x, y + 10f * s, 130f * s, 170f * s, MetalDark, 10f * s);
        var bar = on ? HeaterGlow : UiStyle.Hex(0x6E6E6E);
        for (int i = 0; i < 3; i++) p.Rect(x, y + 60f * s - i * 50f * s, 110f * s, 18f * s, bar, 9f * s);
        if (on) p.Star(x, y + 110f * s, 30f * s, FlameInner);
    }

    private static void PowerStrip(PicturePen p)
    {
        Outlet(p, -190f, 80f, 0.7f);
        Strip(p, 20f, -120f, 340f, 4);
        p.Line(-160f, 60f, -140f, -110f, 12f, Cord);
        for (int i = 0; i < 4; i++)
        {
            float x = -85f + i * 85f;
            Plug(p, x, -60f, 0.8f, i % 2 == 0 ? Plastic : UiStyle.Hex(0x3A3A3A));
            p.Line(x, -30f, x + (i - 1.5f) * 30f, 150f, 10f, Cord);
        }
        Strip(p, 150f, 30f, 160f, 2);      // and a strip plugged into the strip
        p.Star(-40f, -150f, 40f, FlameOuter);
        p.Star(60f, -160f, 30f, FlameInner);
        p.Cross(40f, 0f, 300f);
    }

    private static void PlugHead(PicturePen p)
    {
        Outlet(p, 150f, 0f, 1f);
        Plug(p, 20f, 0f, 1.3f, Plastic);                 // pulled out sideways: drawn beside the outlet
        p.Rect(-40f, 0f, 30f, 20f, Cord, 8f);
        p.Line(-50f, 0f, -230f, -60f, 14f, Cord);
        Hand(p, 20f, 20f, 0.9f);
        p.Okay(-150f, 130f, 120f);
        // small: pulling the cord, crossed out
        p.Line(-250f, -150f, -120f, -150f, 12f, Cord);
        p.Rect(-180f, -150f, 60f, 40f, Skin, 16f);
        p.Cross(-180f, -150f, 110f);
    }

    private static void WetHands(PicturePen p)
    {
        Outlet(p, 140f, 20f, 1f);
        Hand(p, -80f, 20f, 1.2f);
        p.Circle(-120f, -50f, 26f, Water);
        p.Circle(-70f, -80f, 20f, Water);
        p.Circle(-150f, -110f, 18f, Water);
        p.Circle(-40f, -130f, 16f, Water);
        p.Cross(40f, 10f, 300f);
    }

    private static void DustyPlug(PicturePen p)
    {
        Outlet(p, 0f, 30f, 1.3f);
        PlugIn(p, 0f, 30f, 1.3f, 40f, -190f);
        // grey fluff gathering in the gap, and a spark from it
        p.Circle(-60f, -10f, 34f, Dust);
        p.Circle(-30f, -20f, 26f, Dust);
        p.Circle(50f, -14f, 30f, Dust);
        p.Circle(80f, 0f, 22f, Dust);
        Sparks(p, 150f, -40f, 1f);
        // the dry cloth an adult wipes it with
        p.Rect(-190f, -130f, 120f, 80f, UiStyle.Hex(0xF7E27A), 14f);
        p.Rect(-190f, -110f, 120f, 10f, UiStyle.Gold, 4f);
    }

    private static void SparkNoTouch(PicturePen p)
    {
        Outlet(p, -90f, 20f, 1.1f);
        Sparks(p, -40f, 110f, 1.2f);
        Sparks(p, -170f, -70f, 0.8f);
        Hand(p, 140f, 10f, 1f);
        p.Cross(120f, 10f, 220f);
    }

    private static void SocketPin(PicturePen p)
    {
        Outlet(p, -60f, 0f, 1.3f);
        // chopsticks heading into the holes
        p.Line(-90f, 0f, 200f, 150f, 14f, Wood);
        p.Line(-30f, 0f, 220f, 110f, 14f, Wood);
        // a hairpin
        p.Line(120f, -120f, 240f, -60f, 8f, UiStyle.Ink);
        p.Line(120f, -140f, 240f, -80f, 8f, UiStyle.Ink);
        p.Cross(0f, 0f, 300f);
    }

    private static void HeaterClothes(PicturePen p)
    {
        Heater(p, -110f, 0f, 1.1f, true);
        // a shirt hanging right next to it
        p.Rect(110f, 20f, 150f, 170f, UiStyle.Secondary, 18f);
        p.Rect(40f, 80f, 60f, 60f, UiStyle.Secondary, 14f);
        p.Rect(180f, 80f, 60f, 60f, UiStyle.Secondary, 14f);
        p.Rect(110f, 110f, 60f, 20f, UiStyle.White, 8f);
        p.Rect(110f, 140f, 200f, 10f, MetalDark, 5f);
        p.Star(20f, 20f, 40f, FlameOuter);
        p.Cross(40f, 10f, 300f);
    }

    private static void BlanketFold(PicturePen p)
    {
        // an electric blanket folded in three: stacked layers with the wire showing
        var cloth = UiStyle.Hex(0xF08FA6);
        var fold = UiStyle.Hex(0xD9708A);
        for (int i = 0; i < 3; i++)
        {
            float y = -80f + i * 50f;
            p.Rect(0f, y, 340f, 46f, i % 2 == 0 ? cloth : fold, 18f);
            p.Rect(0f, y, 300f, 6f, UiStyle.Hex(0xB24A62), 3f);
        }
        p.Rect(210f, -110f, 70f, 40f, UiStyle.White, 10f);    // its switch box
        p.Line(240f, -110f, 260f, -180f, 10f, Cord);
        p.Star(-100f, 70f, 46f, FlameOuter);
        p.Star(60f, 80f, 36f, FlameInner);
        p.Cross(0f, 0f, 300f);
    }

    private static void HeaterWall(PicturePen p)
    {
        Outlet(p, 150f, 60f, 0.9f);
        PlugIn(p, 150f, 60f, 0.9f, 40f, -150f);   // straight into the wall
        Heater(p, -60f, -30f, 1f, true);
        p.Okay(160f, -100f, 120f);
        // small: into a strip, crossed out
        Strip(p, -190f, 160f, 110f, 2);
        p.Cross(-190f, 160f, 100f);
    }

    private static void HeaterPlug(PicturePen p)
    {
        Heater(p, -130f, -10f, 1f, false);
        Outlet(p, 150f, 60f, 0.9f);
        Plug(p, 60f, -80f, 1f, Plastic);        // pulled out, lying below the outlet
        p.Line(10f, -120f, -40f, -130f, 10f, Cord);
        Hand(p, 100f, -70f, 0.8f);
        p.Okay(150f, 170f, 80f);
    }
}
