using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

public enum GuiScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

/// <summary>
/// Immediate-mode drawing for GUI passes (a component's OnGui): window pixels, origin top-left,
/// y down. Each call records a command in the current world's <see cref="UiSystem.GuiList"/>,
/// drawn by the backend after every canvas. <see cref="Matrix"/> maps the given rectangle's
/// points (row vectors, as System.Numerics does) and <see cref="Color"/> tints everything drawn.
/// Both are reset when a frame begins.
/// </summary>
public static class Gui
{
    private static UiSystem System => UiSystem.Of(World.Require());

    public static Matrix3x2 Matrix
    {
        get => System.Gui.Matrix;
        set => System.Gui.Matrix = value;
    }

    public static Color Color
    {
        get => System.Gui.Color;
        set => System.Gui.Color = value;
    }

    public static void DrawTexture(Rect rect, Texture? texture) => DrawTexture(rect, texture, GuiScaleMode.StretchToFill, true, 0f, Color.White);

    public static void DrawTexture(Rect rect, Texture? texture, Color tint) => DrawTexture(rect, texture, GuiScaleMode.StretchToFill, true, 0f, tint);

    /// <summary>Draws a texture in a rectangle; the tint multiplies <see cref="Color"/>. A missing texture is logged once and skipped.</summary>
    public static void DrawTexture(Rect rect, Texture? texture, GuiScaleMode scaleMode, bool alphaBlend, float imageAspect, Color tint)
    {
        var system = System;
        if (texture is null)
        {
            if (!system.Gui.ReportedMissingTexture)
            {
                system.Gui.ReportedMissingTexture = true;
                Log.Error("Gui.DrawTexture was given no texture; nothing is drawn (reported once).");
            }
            return;
        }
        var (fitted, uv) = Fit(rect, texture, scaleMode, imageAspect);
        ref var cmd = ref system.GuiList.Add(UiDrawKind.Texture);
        cmd.Rect = fitted;
        cmd.Uv = uv;
        cmd.Texture = texture;
        cmd.Color = system.Gui.Color * tint;
        cmd.Matrix = system.Gui.Matrix;
        cmd.AlphaBlend = alphaBlend;
    }

    /// <summary>Where a point of GUI space lands in window pixels under the current matrix.</summary>
    public static Vector2 Transform(Vector2 p) => Vector2.Transform(p, Matrix);

    private static (Rect Rect, Rect Uv) Fit(Rect r, Texture t, GuiScaleMode mode, float imageAspect)
    {
        var full = new Rect(0f, 0f, 1f, 1f);
        if (mode == GuiScaleMode.StretchToFill || r.Width <= 0f || r.Height <= 0f) return (r, full);
        float aspect = imageAspect > 0f ? imageAspect : t.Height > 0 ? (float)t.Width / t.Height : 1f;
        if (aspect <= 0f) return (r, full);
        float rectAspect = r.Width / r.Height;
        if (mode == GuiScaleMode.ScaleToFit)
        {
            float w = rectAspect > aspect ? r.Height * aspect : r.Width;
            float h = rectAspect > aspect ? r.Height : r.Width / aspect;
            return (new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h), full);
        }
        // crop: fill the rectangle and show the middle part of the texture
        if (rectAspect > aspect)
        {
            float v = aspect / rectAspect;
            return (r, new Rect(0f, (1f - v) * 0.5f, 1f, v));
        }
        float u = rectAspect / aspect;
        return (r, new Rect((1f - u) * 0.5f, 0f, u, 1f));
    }
}
