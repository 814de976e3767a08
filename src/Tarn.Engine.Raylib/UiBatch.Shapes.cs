using System.Numerics;
using Raylib_cs;

namespace Tarn.Engine.Raylib;

// The triangles of each kind of UI command, point for point those of raylib's shape calls.
internal sealed partial class UiBatch
{
    private const float Deg = MathF.PI / 180f;

    public uint Tessellate(in UiCommand c, UiVertexWriter w)
    {
        switch (c.Kind)
        {
            case UiCommandKind.RoundedRect:
                RoundedRect(c.Rect, c.Radius, Pack(c.Color), w);
                return 0;
            case UiCommandKind.Image:
                return Image(in c, w);
            case UiCommandKind.FilledImage:
                return FilledImage(in c, w);
            case UiCommandKind.Circle:
                Ring(c.Rect.X, c.Rect.Y, 0f, c.Radius, c.StartAngle - 90f, c.EndAngle - 90f, Pack(c.Color), w);
                return 0;
            case UiCommandKind.Ring:
                Ring(c.Rect.X, c.Rect.Y, c.InnerRadius, c.Radius, c.StartAngle - 90f, c.EndAngle - 90f, Pack(c.Color), w);
                return 0;
            case UiCommandKind.Text:
                if (c.Text is null) return 0;
                Color col = ColorUtil.ToColor(c.Color);
                _fonts.Tessellate(c.Text, c.Rect, c.FontSize, col, c.Align, c.VerticalAlign, w);
                return _fonts.Texture.Id;
            default:
                return 0;
        }
    }

    private static uint Pack(Vector4 color)
    {
        Color c = ColorUtil.ToColor(color);
        return UiVertex.Pack(c.R, c.G, c.B, c.A);
    }

    private Vector2 White()
    {
        Rectangle r = _fonts.WhiteRect;
        Texture2D t = _fonts.Texture;
        return new Vector2((r.X + r.Width * 0.5f) / t.Width, (r.Y + r.Height * 0.5f) / t.Height);
    }

    // raylib's rounded rectangle, its corners fans of the same points; the five rectangles between
    // them are three here (the middle column and two sides), which cover the same pixels once each
    private void RoundedRect(RectF r, float radius, uint rgba, UiVertexWriter w)
    {
        Vector2 uv = White();
        float minSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0 || minSide <= 0 || r.Width < 1 || r.Height < 1)
        {
            if (r.Width > 0 && r.Height > 0) w.Quad(r.X, r.Y, r.Right, r.Bottom, uv.X, uv.Y, uv.X, uv.Y, rgba);
            return;
        }
        float roundness = MathF.Min(1f, 2f * radius / minSide);
        int segments = Math.Clamp((int)(radius / 2), 4, 16);
        float rad = r.Width > r.Height ? r.Height * roundness / 2 : r.Width * roundness / 2;
        if (rad <= 0f) return;
        float step = 90f / segments;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        float ix0 = x0 + rad, iy0 = y0 + rad, ix1 = x1 - rad, iy1 = y1 - rad;
        // corners: centres top-left, top-right, bottom-right, bottom-left, starting angles as raylib's;
        // each gives its centre, its first rim point and its last
        var (tl, tlFirst, tlLast) = Corner(ix0, iy0, 180f);   // rim from the left edge to the top edge
        var (tr, trFirst, trLast) = Corner(ix1, iy0, 270f);   // top edge to right edge
        var (br, brFirst, brLast) = Corner(ix1, iy1, 0f);     // right edge to bottom edge
        var (bl, blFirst, blLast) = Corner(ix0, iy1, 90f);    // bottom edge to left edge
        if (ix1 > ix0)
        {
            // middle column: top edge to bottom edge between the corner centres
            w.Triangle(tlLast, blFirst, brLast);
            w.Triangle(tlLast, brLast, trFirst);
        }
        if (iy1 > iy0)
        {
            // left and right sides, between the corners
            w.Triangle(blLast, bl, tl);
            w.Triangle(blLast, tl, tlFirst);
            w.Triangle(tr, br, brFirst);
            w.Triangle(tr, brFirst, trLast);
        }

        (int Centre, int First, int Last) Corner(float cx, float cy, float angle)
        {
            int centre = w.Vertex(cx, cy, uv.X, uv.Y, rgba);
            int first = w.Vertex(cx + MathF.Cos(angle * Deg) * rad, cy + MathF.Sin(angle * Deg) * rad, uv.X, uv.Y, rgba);
            int prev = first;
            for (int i = 1; i <= segments; i++)
            {
                float a = (angle + step * i) * Deg;
                int next = w.Vertex(cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad, uv.X, uv.Y, rgba);
                w.Triangle(centre, next, prev);
                prev = next;
            }
            return (centre, first, prev);
        }
    }

    // raylib's circle sector and ring: as many segments as keep the edge within half a pixel
    private void Ring(float cx, float cy, float inner, float outer, float start, float end, uint rgba, UiVertexWriter w)
    {
        if (start == end) return;
        if (outer < inner) (outer, inner) = (inner, outer);
        if (outer <= 0f) outer = 0.1f;
        if (end < start) (start, end) = (end, start);
        int minSegments = (int)MathF.Ceiling((end - start) / 90f);
        float th = MathF.Acos(2f * MathF.Pow(1f - 0.5f / outer, 2f) - 1f);
        int segments = (int)((end - start) * MathF.Ceiling(2f * MathF.PI / th) / 360f);
        if (segments <= 0) segments = Math.Max(1, minSegments);
        float step = (end - start) / segments;
        Vector2 uv = White();
        for (int i = 0; i < segments; i++)
        {
            float a0 = (start + step * i) * Deg, a1 = (start + step * (i + 1)) * Deg;
            float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0), c1 = MathF.Cos(a1), s1 = MathF.Sin(a1);
            if (inner <= 0f)
            {
                w.Triangle(cx, cy, cx + c1 * outer, cy + s1 * outer, cx + c0 * outer, cy + s0 * outer, uv.X, uv.Y, rgba);
                continue;
            }
            w.Triangle(cx + c0 * outer, cy + s0 * outer, cx + c0 * inner, cy + s0 * inner, cx + c1 * inner, cy + s1 * inner, uv.X, uv.Y, rgba);
            w.Triangle(cx + c0 * outer, cy + s0 * outer, cx + c1 * inner, cy + s1 * inner, cx + c1 * outer, cy + s1 * outer, uv.X, uv.Y, rgba);
        }
    }

    /// <summary>How texel coordinates of an image map to the batch's texture coordinates, and the texture it needs.</summary>
    private readonly record struct UvMap(uint TextureId, float U0, float V0, float Su, float Sv)
    {
        public float U(float texelX) => U0 + texelX * Su;
        public float V(float texelY) => V0 + texelY * Sv;
    }

    private (UvMap map, Rectangle src) ImageSource(in UiCommand c)
    {
        if (c.TextureId != 0 && _texture(c.TextureId) is { } tex)
        {
            Rectangle src = c.Source.Width > 0 && c.Source.Height > 0
                ? new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height)
                : new Rectangle(0, 0, tex.Width, tex.Height);
            // a sprite copied onto the page is drawn with the other sprites, in one draw
            if (_page.TryGet(c.TextureId, out var at))
                return (new UvMap(_page.Texture.Id, at.X / (float)SpritePage.Size, at.Y / (float)SpritePage.Size,
                    1f / SpritePage.Size, 1f / SpritePage.Size), src);
            return (new UvMap(tex.Id, 0f, 0f, 1f / tex.Width, 1f / tex.Height), src);
        }
        // no texture: a plain colour, sampling nothing
        Texture2D atlas = _fonts.Texture;
        return (new UvMap(0, 0f, 0f, 1f / atlas.Width, 1f / atlas.Height), _fonts.WhiteRect);
    }

    private uint Image(in UiCommand c, UiVertexWriter w)
    {
        var (map, src) = ImageSource(in c);
        Quad(in map, src, c.Rect, Pack(c.Color), w);
        return map.TextureId;
    }

    private static void Quad(in UvMap map, Rectangle src, RectF d, uint rgba, UiVertexWriter w) =>
        w.Quad(d.X, d.Y, d.X + d.Width, d.Y + d.Height,
            map.U(src.X), map.V(src.Y), map.U(src.X + src.Width), map.V(src.Y + src.Height), rgba);

    private uint FilledImage(in UiCommand c, UiVertexWriter w)
    {
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f) return 0;
        var (map, src) = ImageSource(in c);
        uint rgba = Pack(c.Color);
        RectF d = c.Rect;
        if (c.Fill != FillMethod.Radial360)
        {
            // crop source and destination by the same fraction
            Rectangle s = src;
            if (c.Fill == FillMethod.Horizontal)
            {
                float keep = d.Width * amount;
                if (c.FillReversed) { d.X += d.Width - keep; s.X += s.Width * (1 - amount); }
                d.Width = keep; s.Width *= amount;
            }
            else
            {
                // vertical fills from the bottom up unless reversed
                float keep = d.Height * amount;
                if (!c.FillReversed) { d.Y += d.Height - keep; s.Y += s.Height * (1 - amount); }
                d.Height = keep; s.Height *= amount;
            }
            Quad(in map, s, d, rgba, w);
            return map.TextureId;
        }

        // radial: clockwise from 12 o'clock, one triangle per 45-degree octant of the unit square,
        // where each octant's boundary is a single straight edge
        float sweep = amount * 360f;
        for (int k = 0; k < 8; k++)
        {
            float a0 = k * 45f, a1 = MathF.Min((k + 1) * 45f, sweep);
            if (a1 <= a0) break;
            Vector2 p0 = SquareEdge(a0, c.FillReversed), p1 = SquareEdge(a1, c.FillReversed);
            w.Triangle(Emit(0.5f, 0.5f), Emit(p0.X, p0.Y), Emit(p1.X, p1.Y));
        }
        return map.TextureId;

        int Emit(float nu, float nv) =>
            w.Vertex(d.X + nu * d.Width, d.Y + nv * d.Height, map.U(src.X + nu * src.Width), map.V(src.Y + nv * src.Height), rgba);
    }

    private static Vector2 SquareEdge(float degrees, bool counterClockwise)
    {
        float r = degrees * MathF.PI / 180f;
        float dx = MathF.Sin(r) * (counterClockwise ? -1f : 1f), dy = -MathF.Cos(r);
        float s = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * s, 0.5f + dy * s);
    }
}
