/*
 * Translates a UiDrawList, command by command and in list order, into calls on a RenderFrame.
 * Write is the entry point: Convert picks a handler by command kind, and the handlers emit rounded
 * rectangles, images, filled images, text and clip changes. Backend texture ids come from the
 * IUiTextureIds passed in. The stack of open clips lasts for one Write and lets a cut-out step
 * outside its own mask, while the cache of line strings carries over between calls. Both are plain
 * mutable collections without locking, so one writer must not run Write on two threads at once.
 */
using System.Numerics;
using Tarn.Engine.Rendering.Frames;
using EngineColor = Tarn.Engine.Rendering.Color;
using FrameFill = Tarn.Engine.Rendering.Frames.FillMethod;

namespace Tarn.Engine.UI;

/// <summary>The shapes the UI draws from textures made once by the backend.</summary>
public enum UiShapeTexture { Circle, Star, Arrow, Hole }

/// <summary>Where the UI's textures live in the backend.</summary>
public interface IUiTextureIds
{
    /// <summary>The backend's id of an engine texture, uploaded on first use.</summary>
    int TextureId(Rendering.Texture texture);

    int Shape(UiShapeTexture shape);
}

/// <summary>
/// Turns the UI system's draw lists into a frame's UI commands: sprites into images of the
/// backend's textures, fills, the cut-out overlay, text line by line.
/// </summary>
public sealed class UiFrameWriter(IUiTextureIds textures)
{
    private readonly IUiTextureIds _textures = textures;
    /// <summary>
    /// Keyed by full text, start and length. The string part compares by content, so an equal text
    /// built anew still finds its cached lines.
    /// </summary>
    private readonly Dictionary<(string, int, int), string> _lineTexts = new();
    /// <summary>
    /// Mirrors the clips pushed on the frame, innermost last, in the UI's own Rect type so that
    /// DrawCutout can compare them with a hole directly.
    /// </summary>
    private readonly List<Rect> _clips = new();

    /// <summary>Appends the commands of <paramref name="list"/> to the frame's UI list.</summary>
    public void Write(UiDrawList list, RenderFrame frame)
    {
        _clips.Clear();
        for (int i = 0; i < list.Count; i++) Convert(frame, in list[i]);
        _clips.Clear();
        // the line strings are kept so unchanged text is the same string each frame; bound them
        if (_lineTexts.Count > 4096) _lineTexts.Clear();
    }

    private void Convert(RenderFrame f, in UiDrawCommand c)
    {
        var r = ToRect(c.Rect);
        var col = ToVector(c.Color);
        // Fully transparent commands are dropped, but clip commands must pass whatever their
        // colour: Add leaves a new command's colour at its default, and skipping a push or a pop
        // would unbalance the frame's clips.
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
                // Without a radius of its own a panel gets 12% of its shorter side: 200 by 50
                // gives 6.
                f.AddRoundedRect(r, c.CornerRadius > 0 ? c.CornerRadius : MathF.Min(r.Width, r.Height) * 0.12f, col);
                break;
            case SpriteShape.RoundedRect:
                f.AddRoundedRect(r, c.CornerRadius, col);
                break;
            case SpriteShape.Circle:
            // The guard covers only Icon: one without a texture becomes a circle, one with a
            // texture falls to the default case.
            case SpriteShape.Icon when c.Texture is null:
                f.AddImage(_textures.Shape(UiShapeTexture.Circle), default, r, col);
                break;
            case SpriteShape.Star:
                f.AddImage(_textures.Shape(UiShapeTexture.Star), default, r, col);
                break;
            case SpriteShape.Arrow:
                f.AddImage(_textures.Shape(UiShapeTexture.Arrow), default, r, col);
                break;
            default:
                if (c.Texture is not null) f.AddImage(_textures.TextureId(c.Texture), default, r, col);
                else f.AddRoundedRect(r, c.CornerRadius, col);
                break;
        }
    }

    private void DrawFilled(RenderFrame f, in UiDrawCommand c, RectF r, Vector4 col)
    {
        // The command's own texture wins over its shape; 0 stands for no texture and selects the
        // paths below that work without one.
        int tex = c.Texture is not null ? _textures.TextureId(c.Texture)
            : c.Shape is SpriteShape.Circle ? _textures.Shape(UiShapeTexture.Circle)
            : c.Shape is SpriteShape.Star ? _textures.Shape(UiShapeTexture.Star) : 0;
        var method = c.FillMethod switch
        {
            FillMethod.Horizontal => FrameFill.Horizontal,
            FillMethod.Vertical => FrameFill.Vertical,
            _ => FrameFill.Radial360,
        };
        // origin 0 fills from the left or the bottom; radial fills run clockwise unless told otherwise
        bool reversed = c.FillMethod == FillMethod.Radial360 ? !c.FillClockwise : c.FillOrigin != 0;
        // A straight fill without a texture is just a shorter rectangle. With X 10, width 200 and
        // amount 0.25 it is 50 wide, starting at 10, or at 160 when reversed.
        if (tex == 0 && method != FrameFill.Radial360)
        {
            var part = r;
            float a = Math.Clamp(c.FillAmount, 0f, 1f);
            if (method == FrameFill.Horizontal)
            {
                float w = r.Width * a;
                part = new RectF(reversed ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Height * a;
                // Y grows downwards, so a fill from the bottom starts at the lower edge minus its
                // height, and a reversed one hangs from the top.
                part = new RectF(r.X, reversed ? r.Y : r.Y + r.Height - h, r.Width, h);
            }
            // The radius is held to half the part's shorter side, so a nearly empty bar never gets
            // corners larger than itself.
            f.AddRoundedRect(part, MathF.Min(c.CornerRadius, MathF.Min(part.Width, part.Height) / 2f), col);
            return;
        }
        // Only a radial fill gets here without a texture, and it is cut from the circle shape.
        f.AddFilledImage(tex == 0 ? _textures.Shape(UiShapeTexture.Circle) : tex, default, r, col, method, c.FillAmount, reversed);
    }

    private void DrawCutout(RenderFrame f, in UiDrawCommand c, RectF r, Vector4 col)
    {
        if (!c.HasHole) { f.AddRoundedRect(r, 0f, col); return; }
        // the mask that makes the hole also clips its subtree to the hole: the overlay must draw outside it
        bool lift = _clips.Count > 0 && _clips[^1] == c.Hole;
        if (lift) f.PopClip();
        DrawAroundHole(f, in c, r, col);
        // Restores the lifted clip, because the mask's own PopClip command is still to come. The
        // stack in _clips stays untouched throughout.
        if (lift) f.PushClip(ToRect(c.Hole));
    }

    private void DrawAroundHole(RenderFrame f, in UiDrawCommand c, RectF r, Vector4 col)
    {
        var h = ToRect(c.Hole);
        float left = MathF.Max(r.X, h.X), right = MathF.Min(r.X + r.Width, h.X + h.Width);
        float top = MathF.Max(r.Y, h.Y), bottom = MathF.Min(r.Y + r.Height, h.Y + h.Height);
        // Four strips surround the hole without overlapping, so a translucent colour is not
        // blended twice. A 100 by 100 overlay at the origin with a 20 by 20 hole at (40, 30) gives
        // a top strip 30 high, a bottom one 50 high, and side strips 40 wide and 20 high. Max
        // turns a strip negative in size into an empty one when the hole reaches past the
        // overlay's edge.
        f.AddRoundedRect(new RectF(r.X, r.Y, r.Width, MathF.Max(0, top - r.Y)), 0, col);
        f.AddRoundedRect(new RectF(r.X, bottom, r.Width, MathF.Max(0, r.Y + r.Height - bottom)), 0, col);
        f.AddRoundedRect(new RectF(r.X, top, MathF.Max(0, left - r.X), MathF.Max(0, bottom - top)), 0, col);
        f.AddRoundedRect(new RectF(right, top, MathF.Max(0, r.X + r.Width - right), MathF.Max(0, bottom - top)), 0, col);
        if (c.HoleShape == UiShape.Ellipse) f.AddImage(_textures.Shape(UiShapeTexture.Hole), default, h, col);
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
            // Line offsets are relative to the command's rectangle. The box is one font size wider
            // than the line's width, and without a line height it is 1.25 font sizes high, so size
            // 20 gives 25.
            var box = new RectF(r.X + line.X, r.Y + line.Y, line.Width + c.FontSize, c.LineHeight > 0 ? c.LineHeight : c.FontSize * 1.25f);
            f.AddText(text, box, c.FontSize, col);
        }
    }

    private void DrawGuiTexture(RenderFrame f, in UiDrawCommand c, Vector4 col)
    {
        if (c.Texture is null) return;
        var m = c.Matrix;
        // All four corners are transformed because a rotation can make any of them the extreme
        // one. The image fills their upright bounding box: a 100 by 20 rectangle turned by 90
        // degrees is drawn 20 by 100.
        var a = Vector2.Transform(new Vector2(c.Rect.X, c.Rect.Y), m);
        var b = Vector2.Transform(new Vector2(c.Rect.X + c.Rect.Width, c.Rect.Y + c.Rect.Height), m);
        var p = Vector2.Transform(new Vector2(c.Rect.X + c.Rect.Width, c.Rect.Y), m);
        var q = Vector2.Transform(new Vector2(c.Rect.X, c.Rect.Y + c.Rect.Height), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(p, q));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(p, q));
        var tex = c.Texture;
        // Uv holds fractions of the texture, scaled here to its pixels: X 0.5 and width 0.5 on a
        // texture 64 wide select 32 pixels starting at 32.
        var src = new RectF(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, c.Uv.Width * tex.Width, c.Uv.Height * tex.Height);
        f.AddImage(_textures.TextureId(tex), src, new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), col);
    }

    private string LineText(string text, int start, int length)
    {
        // A line spanning the whole text needs neither a copy nor a cache entry.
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
}
