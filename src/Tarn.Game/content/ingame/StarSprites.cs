/*
 * Draws the two stars pixel by pixel when the class is initialised and shares them as static
 * sprites. Make tests sample points against a larger and a smaller outline from StarPolygon: the
 * larger sets the opacity, the smaller how much fill colour replaces the edge colour.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The result popup's stars: a won star and an empty one, drawn by code into small textures.</summary>
public static class StarSprites
{
    private const int Size = 128;

    public static readonly Sprite Filled = Make("star_fill", UiStyle.Gold, UiStyle.Hex(0xE09A12));
    public static readonly Sprite Empty = Make("star_back", UiStyle.StarEmpty, UiStyle.Hex(0xB9AEA2));

    private static Sprite Make(string name, Color fill, Color edge)
    {
        var pixels = new byte[Size * Size * 4];
        var outer = StarPolygon(Size * 0.48f);
        var inner = StarPolygon(Size * 0.40f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // four samples a pixel smooth the edge
                float cover = 0f, core = 0f;
                for (int s = 0; s < 4; s++)
                {
                    // The two bits of s pick the quarter points: s = 2 samples (x + 0.25, y +
                    // 0.75).
                    var p = new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1));
                    if (SpriteShapes.InsidePolygon(outer, p)) cover += 0.25f;
                    if (SpriteShapes.InsidePolygon(inner, p)) core += 0.25f;
                }
                // With cover 1 and core 0.5 the colour is halfway; the test avoids 0 / 0 outside
                // the star.
                var c = Color.Lerp(edge, fill, cover > 0f ? core / cover : 0f);
                int i = (y * Size + x) * 4;
                pixels[i] = (byte)(c.R * 255f);
                pixels[i + 1] = (byte)(c.G * 255f);
                pixels[i + 2] = (byte)(c.B * 255f);
                pixels[i + 3] = (byte)(cover * 255f);
            }
        return new Sprite(name, SpriteShape.Texture, texture: Texture.Create(name, Size, Size, pixels));
    }

    /// <summary>
    /// Ten corners 36 degrees apart, alternating tips and notches, the first tip towards smaller y.
    /// The opposite side reaches only about 0.81 of the radius, so the centre is shifted that way.
    /// </summary>
    private static Vector2[] StarPolygon(float radius)
    {
        var points = new Vector2[10];
        var centre = new Vector2(Size / 2f, Size / 2f + radius * 0.06f);
        for (int k = 0; k < 10; k++)
        {
            float r = k % 2 == 0 ? radius : radius * 0.45f;
            float a = -MathF.PI / 2f + k * MathF.PI / 5f;
            points[k] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return points;
    }
}
