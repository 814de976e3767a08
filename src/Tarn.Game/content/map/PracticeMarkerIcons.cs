namespace Tarn;

/// <summary>
/// The practice run's marker icons, drawn by code. Each task has its own shape as well as its
/// colour (a flame for fire, a lightning bolt for a spark, a paw for a dinosaur), so they differ
/// for pupils who do not tell the colours apart.
/// </summary>
public static class PracticeMarkerIcons
{
    public static readonly Color FireRed = UiStyle.Hex(0xE5483A);
    public static readonly Color SparkYellow = UiStyle.Hex(0xF2B705);
    public static readonly Color DinosaurColor = UiStyle.Hex(0x2F80ED);

    private static Texture? s_fire, s_spark, s_dinosaur;

    public static Texture Fire => s_fire ??= Make("PracticeMarker_Fire", 64, FireRed, InFlame);
    public static Texture Spark => s_spark ??= Make("PracticeMarker_Spark", 64, SparkYellow, InBolt);
    public static Texture Dinosaur => s_dinosaur ??= Make("PracticeMarker_Dinosaur", 64, DinosaurColor, InPaw);

    public static Color FireColor(eMapObjectType type) => type == eMapObjectType.Spark ? SparkYellow : FireRed;

    // u, v in -1..1, v down
    private static bool InFlame(float u, float v)
    {
        // a drop: round below, pointed above
        float below = MathF.Sqrt(u * u + (v - 0.2f) * (v - 0.2f));
        return below < 0.42f || (v < 0.2f && v > -0.62f && MathF.Abs(u) < 0.42f * (v + 0.62f) / 0.82f);
    }

    private static bool InBolt(float u, float v)
    {
        // a zigzag of two slanted bars
        bool upper = v > -0.65f && v < 0.08f && MathF.Abs(u - (0.1f - (v + 0.65f) * 0.45f)) < 0.16f;
        bool lower = v > -0.08f && v < 0.65f && MathF.Abs(u - (0.12f - (v + 0.08f) * 0.45f)) < 0.16f;
        bool joint = MathF.Abs(v) < 0.1f && u > -0.22f && u < 0.28f;
        return upper || lower || joint;
    }

    private static bool InPaw(float u, float v)
    {
        static bool Disc(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r;
        return Disc(u, v, 0f, 0.22f, 0.3f) || Disc(u, v, -0.38f, -0.18f, 0.14f) || Disc(u, v, -0.13f, -0.42f, 0.14f)
            || Disc(u, v, 0.13f, -0.42f, 0.14f) || Disc(u, v, 0.38f, -0.18f, 0.14f);
    }

    // a coloured disc with a white rim and the white shape inside
    private static Texture Make(string name, int n, Color color, Func<float, float, bool> shape)
    {
        var rgba = new byte[n * n * 4];
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x - c) / (n / 2f), v = (y - c) / (n / 2f);
                float r = MathF.Sqrt(u * u + v * v);
                Color col = r > 1f ? new Color(0f, 0f, 0f, 0f)
                    : r > 0.86f || shape(u / 0.8f, v / 0.8f) ? Color.White
                    : color;
                int i = (y * n + x) * 4;
                rgba[i] = (byte)(col.R * 255f);
                rgba[i + 1] = (byte)(col.G * 255f);
                rgba[i + 2] = (byte)(col.B * 255f);
                rgba[i + 3] = (byte)(col.A * 255f);
            }
        return Texture.Create(name, n, n, rgba);
    }
}
