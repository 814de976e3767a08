/*
 * Checks how anchors, pivots, offsets, scale and parenting turn into rectangles, in canvas units
 * and in screen pixels. Each layout test builds its own headless UI through UiKit, places
 * rectangles under a canvas and compares CanvasRect or ScreenRect with numbers worked out by hand.
 * Positions and offsets given to a rectangle run y up, while the rectangles read back run y down
 * from the top left, so expected Y values are flipped. At 16:9 sizes the canvas measures 1920 by
 * 1080 units.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Compares each component by absolute difference, since scaling by 1280/1920 leaves rounding
    /// errors. A NaN on either side fails too, because a comparison with NaN is false.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance &&
                    MathF.Abs(expected.Y - actual.Y) < tolerance &&
                    MathF.Abs(expected.Width - actual.Width) < tolerance &&
                    MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    // canvas rectangles (canvas units, y down) are the same at both 16:9 sizes; pixels scale by w/1920
    [Theory]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 200f, 100f, 960f, 440f)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 200f, 100f, 960f, 440f)]
    [InlineData(1280, 720, 0f, 1f, 0f, 1f, 10f, -20f, 300f, 40f, 10f, 20f)]
    [InlineData(1920, 1080, 0f, 1f, 0f, 1f, 10f, -20f, 300f, 40f, 10f, 20f)]
    [InlineData(1280, 720, 1f, 0f, 1f, 0f, -5f, 5f, 50f, 60f, 1865f, 1015f)]
    [InlineData(1920, 1080, 1f, 0f, 0.5f, 0.5f, -5f, 5f, 50f, 60f, 1890f, 1045f)]
    [InlineData(1280, 720, 0.5f, 1f, 0.5f, 1f, 0f, 0f, 400f, 80f, 760f, 0f)]
    public void AnchorsAndPivotsPlaceTheRectangle(int w, int h, float ax, float ay, float px, float py,
        float posX, float posY, float sizeX, float sizeY, float expX, float expY)
    {
        var ui = new UiKit(w, h);
        var canvas = ui.Canvas();
        var rt = UiKit.Rect(canvas, "r", new Vector2(posX, posY), new Vector2(sizeX, sizeY), new Vector2(ax, ay), new Vector2(px, py));

        // First row: the centre anchor is at (960, 540) and the offset puts the pivot at (1060,
        // 590) measured y up. Half the size to each side gives a left edge of 960 and a top of 640
        // y up, which is 1080 - 640 = 440 y down.
        AssertRect(new Rect(expX, expY, sizeX, sizeY), rt.CanvasRect);
        float s = w / 1920f;
        AssertRect(new Rect(expX * s, expY * s, sizeX * s, sizeY * s), rt.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void StretchedAnchorsWithOffsets(int w, int h)
    {
        var ui = new UiKit(w, h);
        var canvas = ui.Canvas();
        var panel = UiKit.Rect(canvas, "panel", Vector2.Zero, Vector2.Zero);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // The pivot is deliberately off centre: with offsets given, the edges must depend on the
        // anchors and offsets alone.
        panel.Pivot = new Vector2(0.2f, 0.7f);
        panel.OffsetMin = new Vector2(10f, 20f);
        panel.OffsetMax = new Vector2(-30f, -40f);

        Assert.Equal(new Vector2(10f, 20f), panel.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), panel.OffsetMax);
        // Left is 10 and right 1920 - 30 = 1890, so the width is 1880. The top sits 40 below the
        // canvas top and the bottom 20 above its foot, so the height is 1080 - 60 = 1020.
        AssertRect(new Rect(10f, 40f, 1880f, 1020f), panel.CanvasRect);

        // a horizontal band across the panel's upper half, 8 units in from each side
        var band = UiKit.Rect(panel, "band", Vector2.Zero, Vector2.Zero);
        band.AnchorMin = new Vector2(0f, 0.5f);
        band.AnchorMax = new Vector2(1f, 1f);
        band.OffsetMin = new Vector2(8f, 0f);
        band.OffsetMax = new Vector2(-8f, 0f);
        // The band's anchors are fractions of the panel, not of the canvas: the panel's left edge
        // 10 plus 8 gives 18, and half of its 1020 height gives 510.
        AssertRect(new Rect(18f, 40f, 1864f, 510f), band.CanvasRect);
        float s = w / 1920f;
        AssertRect(new Rect(18f * s, 40f * s, 1864f * s, 510f * s), band.ScreenRect);
    }

    [Fact]
    public void CachedRectanglesFollowParentChangesResizesAndReparenting()
    {
        var ui = new UiKit(1280, 720);
        var canvas = ui.Canvas();
        var parent = UiKit.Rect(canvas, "parent", Vector2.Zero, new Vector2(400f, 200f));
        var child = UiKit.Rect(parent, "child", Vector2.Zero, new Vector2(50f, 50f), anchor: Vector2.Zero, pivot: Vector2.Zero);
        // The parent spans 760 to 1160 across and 440 to 640 down, so a 50 unit child in its
        // bottom left corner starts at 640 - 50 = 590. Reading the value before each change
        // matters, because only a rectangle already computed can go stale.
        AssertRect(new Rect(760f, 590f, 50f, 50f), child.CanvasRect);

        parent.AnchoredPosition = new Vector2(100f, 0f);
        AssertRect(new Rect(860f, 590f, 50f, 50f), child.CanvasRect);

        ui.Ui.Screen.SetSize(1920, 1080);
        // At 1920 by 1080 the scale is 1, so pixels equal canvas units.
        AssertRect(new Rect(860f, 590f, 50f, 50f), child.ScreenRect);

        var other = UiKit.Rect(canvas, "other", Vector2.Zero, new Vector2(100f, 100f), anchor: Vector2.Zero, pivot: Vector2.Zero);
        // With false the child keeps its local placement instead of its place on screen, so it
        // lands in the new parent's bottom left corner: 1080 - 50 = 1030.
        child.Transform.SetParent(other.Transform, false);
        AssertRect(new Rect(0f, 1030f, 50f, 50f), child.CanvasRect);
    }

    [Fact]
    public void LocalScaleScalesAboutThePivotAndCarriesToChildren()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        var parent = UiKit.Rect(canvas, "parent", Vector2.Zero, new Vector2(200f, 100f));
        var child = UiKit.Rect(parent, "child", Vector2.Zero, new Vector2(20f, 20f), anchor: Vector2.One, pivot: Vector2.One);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        // Unscaled, the parent spans 860 to 1060 by 490 to 590. Doubling about its centre pivot
        // moves each edge outwards, to 760 to 1160 by 440 to 640, and the child stays in the top
        // right corner at twice its size.
        AssertRect(new Rect(760f, 440f, 400f, 200f), parent.CanvasRect);
        AssertRect(new Rect(1120f, 440f, 40f, 40f), child.CanvasRect);
    }

    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(0, 0)]
    [InlineData(1, 5000)]
    public void OddWindowSizesGiveFiniteRectangles(int w, int h)
    {
        var ui = new UiKit(w, h);
        var canvas = ui.Canvas();
        var rt = UiKit.Rect(canvas, "r", Vector2.Zero, new Vector2(100f, 100f));
        var r = rt.ScreenRect;
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height), r.ToString());
        Assert.True(canvas.ScaleFactor > 0f);
        // the balanced match: scale is the geometric mean of the width and height ratios
        float sw = Math.Max(w, 1) / 1920f, sh = Math.Max(h, 1) / 1080f;
        // A zero side counts as one pixel, so a 0 by 0 window has the scale sqrt(1/1920 * 1/1080)
        // = 1/1440 and a canvas of 1440 by 1440 units, with no division by zero.
        Assert.Equal(MathF.Sqrt(sw * sh), canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(Math.Max(w, 1), Math.Max(h, 1)) / canvas.ScaleFactor, canvas.Size);
    }

    [Fact]
    public void ScreenToLocalInvertsTheLayout()
    {
        var ui = new UiKit(1280, 720);
        var canvas = ui.Canvas();
        var rt = UiKit.Rect(canvas, "r", new Vector2(300f, -100f), new Vector2(200f, 200f), pivot: new Vector2(0f, 0f));
        var screenCorner = new Vector2(rt.ScreenRect.XMax, rt.ScreenRect.YMin); // top-right on screen
        var local = rt.ScreenToLocal(screenCorner);
        // Local coordinates are canvas units from the pivot, y up. With the pivot at the bottom
        // left, the top right corner is (200, 200), although the square is only about 133 pixels
        // wide on this screen.
        Assert.Equal(200f, local.X, 2);
        Assert.Equal(200f, local.Y, 2);
    }

    [Fact]
    public void ClonedRectanglesKeepTheirLayout()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        var template = SceneObject.CreateTemplate("tpl");
        var rt = template.AddComponent<RectTransform>();
        // The template is laid out before it has a canvas above it; the clone's rectangle can only
        // come from the copied values and its new parent. The y offset of -40 from the top left
        // anchor becomes 40 down.
        rt.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -40f), new Vector2(120f, 60f));

        var clone = EngineObject.Instantiate(template, canvas.Transform).GetComponent<RectTransform>()!;
        AssertRect(new Rect(30f, 40f, 120f, 60f), clone.CanvasRect);
    }
}
