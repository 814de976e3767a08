using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The tasks' icons, told apart by shape as well as colour (red and green are the colour-blind pair): a
/// flame for fires, a dinosaur for rescues, a lightning bolt for sparks. White silhouettes with a dark
/// edge, drawn by code; the image's colour tints them.
/// </summary>
public static class TaskIconSprites
{
    private const int Size = 96;

    public static readonly Sprite Flame = Make("task_flame", Flamelike);
    public static readonly Sprite Dinosaur = Make("task_dinosaur", Dinosaurlike);
    public static readonly Sprite Lightning = Make("task_lightning", Boltlike);

    // the shapes, in the unit square with y down; the practice markers draw the same ones
    internal static bool Flamelike(Vector2 p) =>
        // a round base with three tongues, the middle one tallest: no water drop
        SpriteShapes.Circle(p, new Vector2(0.5f, 0.68f), 0.28f)
        || SpriteShapes.InsidePolygon([new(0.5f, 0.02f), new(0.61f, 0.3f), new(0.76f, 0.12f), new(0.8f, 0.42f), new(0.8f, 0.66f),
            new(0.2f, 0.66f), new(0.2f, 0.42f), new(0.26f, 0.2f), new(0.38f, 0.34f)], p);

    internal static bool Dinosaurlike(Vector2 p) =>
        SpriteShapes.Ellipse(p, new Vector2(0.46f, 0.58f), 0.28f, 0.19f)
        || SpriteShapes.Circle(p, new Vector2(0.78f, 0.24f), 0.13f)
        || SpriteShapes.InsidePolygon([new(0.64f, 0.5f), new(0.68f, 0.26f), new(0.82f, 0.3f), new(0.78f, 0.56f)], p)
        || SpriteShapes.InsidePolygon([new(0.24f, 0.5f), new(0.26f, 0.68f), new(0.02f, 0.74f)], p)
        || SpriteShapes.Rect(p, 0.3f, 0.68f, 0.42f, 0.94f) || SpriteShapes.Rect(p, 0.54f, 0.68f, 0.66f, 0.94f)
        || SpriteShapes.InsidePolygon([new(0.3f, 0.42f), new(0.36f, 0.3f), new(0.42f, 0.4f)], p)
        || SpriteShapes.InsidePolygon([new(0.44f, 0.4f), new(0.5f, 0.28f), new(0.56f, 0.4f)], p);

    internal static bool Boltlike(Vector2 p) =>
        SpriteShapes.InsidePolygon([new(0.6f, 0.03f), new(0.2f, 0.56f), new(0.46f, 0.56f), new(0.34f, 0.97f), new(0.82f, 0.4f), new(0.55f, 0.4f), new(0.74f, 0.03f)], p);

    private static Sprite Make(string name, Func<Vector2, bool> inside)
    {
        var pixels = new byte[Size * Size * 4];
        const float Edge = 0.045f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float cover = 0f, core = 0f;
                for (int s = 0; s < 4; s++)
                {
                    var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / Size, (y + 0.25f + 0.5f * (s >> 1)) / Size);
                    if (!inside(p)) continue;
                    cover += 0.25f;
                    // well inside when the points around are inside too: the rim is drawn dark
                    if (inside(p + new Vector2(Edge, 0f)) && inside(p - new Vector2(Edge, 0f)) && inside(p + new Vector2(0f, Edge)) && inside(p - new Vector2(0f, Edge)))
                        core += 0.25f;
                }
                float light = cover > 0f ? 0.25f + 0.75f * core / cover : 0f;
                int i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = (byte)(light * 255f);
                pixels[i + 3] = (byte)(cover * 255f);
            }
        return new Sprite(name, SpriteShape.Texture, texture: Texture.Create(name, Size, Size, pixels));
    }

}
