using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The level selection's star pictures, drawn once by code: a gold star with a dark rim for an
/// earned star, a pale one with a soft rim for a star still to earn. They differ in brightness,
/// not only in hue, so every pupil can tell them apart.
/// </summary>
public static class LobbyStarSprites
{
    private const int Size = 128;
    private const int Samples = 4;

    private static readonly Lazy<Sprite> s_on = new(() => Make("lobby_star_on", UiStyle.Gold, UiStyle.Hex(0xC9741A)));
    private static readonly Lazy<Sprite> s_off = new(() => Make("lobby_star_off", UiStyle.Hex(0xF4EBDF), UiStyle.Hex(0xC7B6A3)));

    public static Sprite On => s_on.Value;
    public static Sprite Off => s_off.Value;

    private static Sprite Make(string name, Color fill, Color rim)
    {
        var outer = StarPolygon(1f);
        var inner = StarPolygon(0.8f);
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int inStar = 0, inFill = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size);
                        if (!SpriteShapes.InsidePolygon(outer, p)) continue;
                        inStar++;
                        if (SpriteShapes.InsidePolygon(inner, p)) inFill++;
                    }
                float n = Samples * Samples;
                float coverage = inStar / n;
                float fillShare = inStar == 0 ? 0f : inFill / (float)inStar;
                var c = Color.Lerp(rim, fill, fillShare);
                int i = (y * Size + x) * 4;
                rgba[i] = ToByte(c.R);
                rgba[i + 1] = ToByte(c.G);
                rgba[i + 2] = ToByte(c.B);
                rgba[i + 3] = ToByte(coverage);
            }
        return new Sprite(name, SpriteShape.Texture, texture: Texture.Create(name, Size, Size, rgba));
    }

    // a plump five-pointed star in unit coordinates, point up (y grows downwards in the texture)
    private static Vector2[] StarPolygon(float scale)
    {
        var points = new Vector2[10];
        var centre = new Vector2(0.5f, 0.53f);
        for (int k = 0; k < 10; k++)
        {
            float radius = (k % 2 == 0 ? 0.48f : 0.22f) * scale;
            float angle = -MathF.PI / 2f + k * MathF.PI / 5f;
            points[k] = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
