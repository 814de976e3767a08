namespace Tarn;

/// <summary>
/// The practice run's marker icons, drawn by code. Each task has its own shape as well as its
/// colour (the task panel's flame, lightning bolt and dinosaur), so they differ
/// for pupils who do not tell the colours apart.
/// </summary>
public static class PracticeMarkerIcons
{
    public static readonly Color FireRed = UiStyle.Hex(0xE5483A);
    public static readonly Color SparkYellow = UiStyle.Hex(0xF2B705);
    public static readonly Color DinosaurColor = UiStyle.Hex(0x2F80ED);

    private static Texture? s_fire, s_spark, s_dinosaur;

    public static Texture Fire => s_fire ??= Make("PracticeMarker_Fire", 64, FireRed, TaskIconSprites.Flamelike);
    public static Texture Spark => s_spark ??= Make("PracticeMarker_Spark", 64, SparkYellow, TaskIconSprites.Boltlike);
    public static Texture Dinosaur => s_dinosaur ??= Make("PracticeMarker_Dinosaur", 64, DinosaurColor, TaskIconSprites.Dinosaurlike);

    public static Color FireColor(eMapObjectType type) => type == eMapObjectType.Spark ? SparkYellow : FireRed;

    // a coloured disc with a white rim and the white shape inside
    private static Texture Make(string name, int n, Color color, Func<Vector2, bool> shape)
    {
        var rgba = new byte[n * n * 4];
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x - c) / (n / 2f), v = (y - c) / (n / 2f);
                float r = MathF.Sqrt(u * u + v * v);
                Color col = r > 1f ? new Color(0f, 0f, 0f, 0f)
                    : r > 0.86f || shape(new Vector2(u / 1.3f + 0.5f, v / 1.3f + 0.5f)) ? Color.White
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
