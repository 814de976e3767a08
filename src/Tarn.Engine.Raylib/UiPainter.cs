/*
 * Lays out the UI and hands its draw list, then the GUI list, to one writer that fills the frame;
 * the constructor hooks this into the scene's UI passes. The writer is given the painter as its
 * source of texture ids. Ordinary textures get theirs from the scene system, while the built-in
 * shapes are baked on first request and their ids kept.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.UI;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Turns the UI system's draw list (and the GUI passes) into the frame's UI commands after the 3D
/// scene, measuring text with the window's real font so that layout and drawing agree.
/// </summary>
public sealed class UiPainter : IUiTextureIds
{
    private readonly World _world;
    private readonly SceneRenderSystem _scene;
    private readonly FontMeasurer _measurer;
    private readonly UiFrameWriter _writer;
    /// <summary>
    /// 0 means not baked yet, so a shape is baked again for as long as its id is 0.
    /// </summary>
    private int _star, _arrow, _circle, _hole;

    public UiPainter(World world, SceneRenderSystem scene)
    {
        _world = world;
        _scene = scene;
        _measurer = new FontMeasurer(scene.Renderer.Fonts);
        _writer = new UiFrameWriter(this);
        scene.UiPasses.Add(Paint);
        world.GuiDrawnByRenderer = true;
    }

    private sealed class FontMeasurer(FontAtlas fonts) : Tarn.Engine.UI.ITextMeasurer
    {
        // the layout measures character by character: a space must count, not be trimmed away
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => fonts.MeasureAdvance(text, fontSize);
        public float LineHeight(float fontSize) => fonts.LineHeight(fontSize);
    }

    private void Paint(RenderFrame frame)
    {
        var ui = _world.GetSystem<UiSystem>();
        // Without a UI system the GUI pass still has to run, but nothing is written to the frame.
        if (ui is null) { _world.RunGuiPass(); return; }
        // Set ahead of UpdateLayout, and on each paint, so a UI system added after construction
        // gets it too.
        ui.TextMeasurer = _measurer;
        ui.BuildEveryFrame = false;
        var scene = Rendering.RenderScene.Of(_world);
        ui.Screen.SetSize(scene.ScreenWidth, scene.ScreenHeight);
        ui.UpdateLayout();
        var list = ui.BuildDrawList();
        _writer.Write(list, frame);
        _world.RunGuiPass();
        _writer.Write(ui.GuiList, frame);
    }

    public int TextureId(Tarn.Engine.Rendering.Texture texture) => _scene.TextureId(texture);

    public int Shape(UiShapeTexture shape) => shape switch
    {
        UiShapeTexture.Circle => Circle(),
        UiShapeTexture.Star => Star(),
        UiShapeTexture.Arrow => Arrow(),
        _ => Hole(),
    };

    // shapes drawn once into textures: anti-aliased by coverage sampling
    private int Circle() => _circle != 0 ? _circle : _circle = Bake((x, y) => Vector2.Distance(new(x, y), new(0.5f, 0.5f)) <= 0.5f);
    /// <summary>
    /// The circle's complement: only the four corners are opaque. It also serves any shape value
    /// the switch does not name.
    /// </summary>
    private int Hole() => _hole != 0 ? _hole : _hole = Bake((x, y) => Vector2.Distance(new(x, y), new(0.5f, 0.5f)) > 0.5f);

    private int Star() => _star != 0 ? _star : _star = Bake(static (x, y) => InPolygon(s_starPoints, x, y));

    private static readonly Vector2[] s_starPoints = MakeStar();

    // five points, outer radius 0.5 and inner 0.2, the top point straight up
    private static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? 0.5f : 0.2f;
            // Y grows downward, so subtracting the cosine puts point 0 at (0.5, 0.02).
            pts[i] = new Vector2(0.5f + radius * MathF.Sin(angle), 0.52f - radius * MathF.Cos(angle));
        }
        return pts;
    }

    private static bool InPolygon(Vector2[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            // Even-odd rule: each edge crossed to the right of the point flips the result. The
            // first test skips horizontal edges, so the division never meets a zero height.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private int Arrow() => _arrow != 0 ? _arrow : _arrow = Bake(static (x, y) =>
    {
        // points up: a triangle head over a short shaft
        if (y < 0.55f) return MathF.Abs(x - 0.5f) <= (y - 0.05f) * 0.9f && y >= 0.05f;
        return MathF.Abs(x - 0.5f) <= 0.14f && y <= 0.95f;
    });

    private int Bake(Func<float, float, bool> inside)
    {
        const int n = 128, ss = 4;
        var px = new byte[n * n * 4];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int hits = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                        if (inside((i + (sx + 0.5f) / ss) / n, (j + (sy + 0.5f) / ss) / n)) hits++;
                int o = (j * n + i) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                // Alpha is the share of the 16 samples inside: 8 hits give 255 * 8 / 16 = 127. The
                // colour stays white, so a tint multiplies in unchanged.
                px[o + 3] = (byte)(255 * hits / (ss * ss));
            }
        return _scene.Renderer.RegisterTexture(n, n, px);
    }
}
