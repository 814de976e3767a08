/*
 * Converts UI draw commands into rectangles, images, text and clip changes on a RenderFrame. The
 * constructor registers Paint as a UI pass of the scene; Paint lays out the UI, sends its draw
 * list through Convert, runs the GUI pass, then sends the GUI list the same way. Convert picks a
 * drawing method by command kind and keeps _clips in step with the clips it pushes on the frame,
 * which DrawCutout relies on. Shapes without a texture of their own are baked into white textures
 * on first use and tinted by the command's colour.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.UI;
using EngineColor = Tarn.Engine.Rendering.Color;
using UiFill = Tarn.Engine.UI.FillMethod;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Turns the UI system's draw list (and the GUI passes) into the frame's UI commands after the 3D
/// scene, measuring text with the window's real font so that layout and drawing agree.
/// </summary>
public sealed class UiPainter
{
    private readonly World _world;
    private readonly SceneRenderSystem _scene;
    private readonly FontMeasurer _measurer;
    /// <summary>
    /// Caches the substring for each wrapped line, keyed by full text, start and length, so an
    /// unchanged line allocates nothing on later frames.
    /// </summary>
    private readonly Dictionary<(string, int, int), string> _lineTexts = new();
    /// <summary>
    /// Texture ids of the baked shapes; 0 means not baked yet.
    /// </summary>
    private int _star, _arrow, _circle, _hole;
    /// <summary>
    /// Mirrors the clips pushed on the frame, innermost last, in the UI's own Rect type so
    /// DrawCutout can compare them with a hole.
    /// </summary>
    private readonly List<Rect> _clips = new();

    public UiPainter(World world, SceneRenderSystem scene)
    {
        _world = world;
        _scene = scene;
        _measurer = new FontMeasurer(scene.Renderer.Fonts);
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
        // Without a UI system the GUI pass still runs, but nothing is converted.
        if (ui is null) { _world.RunGuiPass(); return; }
        // The measurer and the screen size must be in place before UpdateLayout, or lines would be
        // broken for another font or window size.
        ui.TextMeasurer = _measurer;
        ui.BuildEveryFrame = false;
        var scene = Rendering.RenderScene.Of(_world);
        ui.Screen.SetSize(scene.ScreenWidth, scene.ScreenHeight);
        ui.UpdateLayout();
        var list = ui.BuildDrawList();
        // A push left unmatched in the previous frame must not carry over into this one.
        _clips.Clear();
        for (int i = 0; i < list.Count; i++) Convert(frame, in list[i]);
        _world.RunGuiPass();
        // Read only after RunGuiPass; converting it second puts GUI commands behind the UI's in
        // the frame's order.
        var gui = ui.GuiList;
        for (int i = 0; i < gui.Count; i++) Convert(frame, in gui[i]);
        // Texts that keep changing, such as counters, would grow the cache without end. Clearing
        // it here is harmless to the frame, which holds its own references to the strings.
        if (_lineTexts.Count > 4096) _lineTexts.Clear();
    }

    private void Convert(RenderFrame f, in UiDrawCommand c)
    {
        var r = ToRect(c.Rect);
        var col = ToVector(c.Color);
        // Fully transparent commands are dropped, but clip commands must pass whatever their
        // colour, or pushes and pops would no longer pair up.
        if (c.Color.A <= 0f && c.Kind is not (UiDrawKind.PushClip or UiDrawKind.PopClip)) return;
        switch (c.Kind)
        {
            case UiDrawKind.Rect:
                f.AddRoundedRect(r, c.CornerRadius, col);
                break;
            case UiDrawKind.Sprite:
                DrawSprite(f, in c, r, col);
                break;
            case UiDrawKind.Filled:
                DrawFilled(f, in c, r, col);
                break;
            case UiDrawKind.Cutout:
                DrawCutout(f, in c, r, col);
                break;
            case UiDrawKind.Text:
                DrawText(f, in c, r, col);
                break;
            case UiDrawKind.PushClip:
                f.PushClip(r);
                _clips.Add(c.Rect);
                break;
            case UiDrawKind.PopClip:
                f.PopClip();
                if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                break;
            case UiDrawKind.Texture:
                DrawGuiTexture(f, in c, col);
                break;
        }
    }

    private void DrawSprite(RenderFrame f, in UiDrawCommand c, RectF r, Vector4 col)
    {
        switch (c.Shape)
        {
            case SpriteShape.Panel:
                // With no radius given, a panel rounds by 12% of its shorter side: 200 by 50 gets
                // 6.
                f.AddRoundedRect(r, c.CornerRadius > 0 ? c.CornerRadius : MathF.Min(r.Width, r.Height) * 0.12f, col);
                break;
            case SpriteShape.RoundedRect:
                f.AddRoundedRect(r, c.CornerRadius, col);
                break;
            case SpriteShape.Circle:
            // The condition applies to Icon alone: a Circle ignores any texture, while an Icon
            // with one falls to the default case.
            case SpriteShape.Icon when c.Texture is null:
                f.AddImage(Circle(), default, r, col);
                break;
            case SpriteShape.Star:
                f.AddImage(Star(), default, r, col);
                break;
            case SpriteShape.Arrow:
                f.AddImage(Arrow(), default, r, col);
                break;
            default:
                if (c.Texture is not null) f.AddImage(_scene.TextureId(c.Texture), default, r, col);
                else f.AddRoundedRect(r, c.CornerRadius, col);
                break;
        }
    }

    private void DrawFilled(RenderFrame f, in UiDrawCommand c, RectF r, Vector4 col)
    {
        // The command's own texture wins over its shape; 0 means there is no image to cut.
        int tex = c.Texture is not null ? _scene.TextureId(c.Texture)
            : c.Shape is SpriteShape.Circle ? Circle()
            : c.Shape is SpriteShape.Star ? Star() : 0;
        var method = c.FillMethod switch
        {
            UiFill.Horizontal => Rendering.Frames.FillMethod.Horizontal,
            UiFill.Vertical => Rendering.Frames.FillMethod.Vertical,
            _ => Rendering.Frames.FillMethod.Radial360,
        };
        // origin 0 fills from the left or the bottom; radial fills run clockwise unless told otherwise
        bool reversed = c.FillMethod == UiFill.Radial360 ? !c.FillClockwise : c.FillOrigin != 0;
        // A plain rectangle filled along one axis needs no image: it is drawn as a smaller rounded
        // rectangle.
        if (tex == 0 && method != Rendering.Frames.FillMethod.Radial360)
        {
            var part = r;
            float a = Math.Clamp(c.FillAmount, 0f, 1f);
            if (method == Rendering.Frames.FillMethod.Horizontal)
            {
                float w = r.Width * a;
                // At 0.25 of a 200 wide bar the part is 50 wide, starting at r.X, or at r.X + 150
                // when reversed.
                part = new RectF(reversed ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Height * a;
                // Y grows downwards, so filling from the bottom moves the top edge down by the
                // unfilled height.
                part = new RectF(r.X, reversed ? r.Y : r.Y + r.Height - h, r.Width, h);
            }
            // A nearly empty bar is thinner than its corners, so the radius is held to half the
            // part's shorter side.
            f.AddRoundedRect(part, MathF.Min(c.CornerRadius, MathF.Min(part.Width, part.Height) / 2f), col);
            return;
        }
        // A radial fill without a texture or star shape sweeps the baked circle.
        f.AddFilledImage(tex == 0 ? Circle() : tex, default, r, col, method, c.FillAmount, reversed);
    }

    private void DrawCutout(RenderFrame f, in UiDrawCommand c, RectF r, Vector4 col)
    {
        if (!c.HasHole) { f.AddRoundedRect(r, 0f, col); return; }
        // the mask that makes the hole also clips its subtree to the hole: the overlay must draw outside it
        bool lift = _clips.Count > 0 && _clips[^1] == c.Hole;
        if (lift) f.PopClip();
        DrawAroundHole(f, in c, r, col);
        // Restores the lifted clip so the matching PopClip command still finds it; _clips is left
        // untouched throughout.
        if (lift) f.PushClip(ToRect(c.Hole));
    }

    private void DrawAroundHole(RenderFrame f, in UiDrawCommand c, RectF r, Vector4 col)
    {
        var h = ToRect(c.Hole);
        // The hole's edges are limited to the overlay, and four bands then cover the rest without
        // overlapping, so a translucent colour is not blended twice. For a 100 by 100 overlay with
        // a 40 by 50 hole at (20, 30): 100 by 30 above, 100 by 20 below, 20 by 50 left, 40 by 50
        // right.
        float left = MathF.Max(r.X, h.X), right = MathF.Min(r.X + r.Width, h.X + h.Width);
        float top = MathF.Max(r.Y, h.Y), bottom = MathF.Min(r.Y + r.Height, h.Y + h.Height);
        f.AddRoundedRect(new RectF(r.X, r.Y, r.Width, MathF.Max(0, top - r.Y)), 0, col);
        f.AddRoundedRect(new RectF(r.X, bottom, r.Width, MathF.Max(0, r.Y + r.Height - bottom)), 0, col);
        f.AddRoundedRect(new RectF(r.X, top, MathF.Max(0, left - r.X), MathF.Max(0, bottom - top)), 0, col);
        f.AddRoundedRect(new RectF(right, top, MathF.Max(0, r.X + r.Width - right), MathF.Max(0, bottom - top)), 0, col);
        // The bands leave a rectangular opening; this image fills its corners, leaving the
        // inscribed ellipse open.
        if (c.HoleShape == UiShape.Ellipse) f.AddImage(Hole(), default, h, col);
    }

    private void DrawText(RenderFrame f, in UiDrawCommand c, RectF r, Vector4 col)
    {
        if (c.Text is null || c.Lines is null) return;
        var lines = c.TextLines;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length <= 0) continue;
            string text = LineText(c.Text, line.Start, line.Length);
            // Line offsets are relative to the command's rectangle. Without a line height, 1.25
            // times the font size is used: 16 gives 20.
            var box = new RectF(r.X + line.X, r.Y + line.Y, line.Width + c.FontSize, c.LineHeight > 0 ? c.LineHeight : c.FontSize * 1.25f);
            f.AddText(text, box, c.FontSize, col);
        }
    }

    private void DrawGuiTexture(RenderFrame f, in UiDrawCommand c, Vector4 col)
    {
        if (c.Texture is null) return;
        var m = c.Matrix;
        var a = Vector2.Transform(new Vector2(c.Rect.X, c.Rect.Y), m);
        var b = Vector2.Transform(new Vector2(c.Rect.X + c.Rect.Width, c.Rect.Y + c.Rect.Height), m);
        var p = Vector2.Transform(new Vector2(c.Rect.X + c.Rect.Width, c.Rect.Y), m);
        var q = Vector2.Transform(new Vector2(c.Rect.X, c.Rect.Y + c.Rect.Height), m);
        // Rotation or a negative scale can make any corner the extreme one, so all four are
        // compared; width and height then never come out negative.
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(p, q));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(p, q));
        var tex = c.Texture;
        // Uv is in fractions of the texture, the source rectangle in texels: 0.5 of a 64 wide
        // texture is 32.
        var src = new RectF(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, c.Uv.Width * tex.Width, c.Uv.Height * tex.Height);
        f.AddImage(_scene.TextureId(tex), src, new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), col);
    }

    private string LineText(string text, int start, int length)
    {
        if (start == 0 && length == text.Length) return text;
        var key = (text, start, length);
        if (!_lineTexts.TryGetValue(key, out var s))
        {
            s = text.Substring(start, length);
            _lineTexts[key] = s;
        }
        return s;
    }

    private static RectF ToRect(Rect r) => new(r.X, r.Y, r.Width, r.Height);
    private static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    // shapes drawn once into textures: anti-aliased by coverage sampling
    private int Circle() => _circle != 0 ? _circle : _circle = Bake((x, y) => Vector2.Distance(new(x, y), new(0.5f, 0.5f)) <= 0.5f);
    /// <summary>
    /// The circle's complement: opaque only in the corners of the square.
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
            // Even points are tips, odd ones notches. Subtracting the cosine points the first tip
            // up, at (0.5, 0.02), since y runs down.
            pts[i] = new Vector2(0.5f + radius * MathF.Sin(angle), 0.52f - radius * MathF.Cos(angle));
        }
        return pts;
    }

    /// <summary>
    /// Even-odd test: each edge crossed by a ray from the point towards positive x flips the
    /// result. Starting j at the last point closes the outline.
    /// </summary>
    private static bool InPolygon(Vector2[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            // The first comparison counts a shared corner once and skips horizontal edges, so the
            // division never meets a zero height.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// The head's half-width grows from 0 at y = 0.05 to nearly 0.45 at y = 0.55, where the shaft,
    /// 0.28 wide, takes over.
    /// </summary>
    private int Arrow() => _arrow != 0 ? _arrow : _arrow = Bake(static (x, y) =>
    {
        // points up: a triangle head over a short shaft
        if (y < 0.55f) return MathF.Abs(x - 0.5f) <= (y - 0.05f) * 0.9f && y >= 0.05f;
        return MathF.Abs(x - 0.5f) <= 0.14f && y <= 0.95f;
    });

    /// <summary>
    /// Samples a shape given over the unit square, y down, at 16 evenly spaced points per pixel,
    /// and registers the result as a texture.
    /// </summary>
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
                // White everywhere, so the tint alone sets the colour and the shape lives in
                // alpha: 8 hits of 16 give 127.
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)(255 * hits / (ss * ss));
            }
        return _scene.Renderer.RegisterTexture(n, n, px);
    }
}
