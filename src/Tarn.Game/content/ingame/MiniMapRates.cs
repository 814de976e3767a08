namespace Tarn;

/// <summary>
/// The minimap's rate per level (five per stage, six stages): chosen so the level fills the map,
/// since the window's scale is size ÷ map side × rate. A level file's own MinimapRate multiplies it.
/// </summary>
public static class MiniMapRates
{
    public const int Stages = 6;
    public const int LevelsPerStage = 5;

    /// <summary>Share of the map a level's longer side may take, leaving a margin for the icons.</summary>
    public const float Fill = 0.92f;

    /// <summary>A level 32 × 26 units, for stages not shipped yet.</summary>
    private static readonly (int X, int Z) s_typical = (32, 26);

    public static List<float> ForShippedLevels(Vector2 mapSize) => ForFolder(LevelTemplateBuilder.DefaultFolder, mapSize);

    public static List<float> ForFolder(string folder, Vector2 mapSize)
    {
        var rates = new List<float>(Stages * LevelsPerStage);
        for (int s = 1; s <= Stages; s++)
            for (int l = 1; l <= LevelsPerStage; l++)
            {
                var path = System.IO.Path.Combine(folder, $"Level{s:00}-{l:00}.txt");
                LevelData? level = null;
                try { if (File.Exists(path)) level = LevelFile.Load(path); }
                catch (LevelFormatException) { }
                rates.Add(level is null
                    ? Rate(s_typical.X, s_typical.Z, mapSize)
                    : Rate(level.SizeX, level.SizeZ, mapSize) * level.Settings.MinimapRate);
            }
        return rates;
    }

    /// <summary>The rate that makes the level's extent fit the map: scale = fit, so rate = fit × side ÷ size.</summary>
    public static float Rate(int sizeX, int sizeZ, Vector2 mapSize)
    {
        if (sizeX <= 0 || sizeZ <= 0) return 1f;
        float fit = MathF.Min(mapSize.X / sizeX, mapSize.Y / sizeZ) * Fill;
        return sizeX >= sizeZ ? fit * mapSize.X / sizeX : fit * mapSize.Y / sizeZ;
    }
}
