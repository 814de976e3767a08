/*
 * Checks what the UI layer makes of its widgets: an ordered list of draw commands, wrapped and
 * aligned text lines, and the textures recorded by OnGui. The draw-list tests build a canvas
 * through UiKit, step the host or call BuildDrawList, and read commands by index, so the hierarchy
 * set up in a test decides which index belongs to which widget. The text tests call TextLayout
 * directly with a headless measurer, whose fixed widths let coordinates be worked out by hand. The
 * GUI tests use a small behaviour that draws two textures per pass.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class DrawListTests
{
    private static List<string> Names(UiDrawList list)
    {
        var names = new List<string>();
        // A command whose Source is not a Component gets an empty name rather than causing an
        // exception.
        foreach (var c in list.AsSpan()) names.Add($"{c.Kind}:{(c.Source as Component)?.SceneObject.Name}");
        return names;
    }

    [Fact]
    public void CanvasesDrawInSortOrderAndWidgetsInHierarchyOrder()
    {
        var ui = new UiKit();
        var top = ui.Canvas("top", sortOrder: 2);
        var bottom = ui.Canvas("bottom", sortOrder: -1);
        var panel = UiKit.Image(top, "panel", Vector2.Zero, new Vector2(300f, 300f));
        var label = UiKit.Rect(panel, "label", Vector2.Zero, new Vector2(200f, 50f)).SceneObject.AddComponent<Text>();
        label.Value = "불이야!";
        UiKit.Image(top, "icon", Vector2.Zero, new Vector2(30f, 30f));
        UiKit.Image(bottom, "background", Vector2.Zero, new Vector2(1920f, 1080f));

        ui.Host.Step(); // the list is built at the drawing point of the frame

        // The lower sort order comes first although that canvas was created second. Within top, a
        // child follows its parent and precedes the parent's next sibling, so label sits between
        // panel and icon.
        Assert.Equal(["Rect:background", "Rect:panel", "Text:label", "Rect:icon"], Names(ui.Ui.DrawList));
        var text = ui.Ui.DrawList[2];
        Assert.Equal("불이야!", text.LineText(0));
        Assert.Equal(label.RectTransform.ScreenRect, text.Rect);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheHierarchyAndZeroHidesTheSubtree()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        var outer = UiKit.Rect(canvas, "outer", Vector2.Zero, new Vector2(400f, 400f));
        var outerGroup = outer.SceneObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = UiKit.Image(outer, "inner", Vector2.Zero, new Vector2(200f, 200f));
        inner.Color = new Color(1f, 0f, 0f, 0.8f);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var free = UiKit.Image(outer, "free", Vector2.Zero, new Vector2(10f, 10f));
        var freeGroup = free.SceneObject.AddComponent<CanvasGroup>();
        freeGroup.IgnoreParentGroups = true;

        var list = ui.Ui.BuildDrawList();
        // 0.8 from the image times 0.5 from its own group times 0.5 from the outer one is 0.2. The
        // outer object has no graphic, so inner is command 0.
        Assert.Equal(0.2f, list[0].Color.A, 5);
        Assert.Equal(1f, list[0].Color.R);
        Assert.Equal(1f, list[1].Color.A);

        // Zero is stronger than IgnoreParentGroups: free escaped the 0.5 above but disappears now,
        // since the whole subtree is skipped.
        outerGroup.Alpha = 0f;
        Assert.Equal(0, ui.Ui.BuildDrawList().Count);
    }

    [Fact]
    public void ButtonTintFollowsItsState()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        var button = UiKit.Button(canvas, "button", Vector2.Zero, new Vector2(100f, 100f));
        button.Colors.Pressed = new Color(0.5f, 0.5f, 0.5f, 1f);
        button.Colors.Disabled = new Color(0.25f, 0.25f, 0.25f, 0.5f);

        Assert.Equal(Color.White, ui.Ui.BuildDrawList()[0].Color);
        ui.PressAt(ui.Px(canvas, 0f, 0f));
        // DrawList is read as PressAt left it, whereas the checks before and after rebuild it
        // themselves.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), ui.Ui.DrawList[0].Color);
        ui.ReleaseAt(ui.Px(canvas, 0f, 0f));
        button.Interactable = false;
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.5f), ui.Ui.BuildDrawList()[0].Color);
    }

    [Fact]
    public void CutoutOverlayDrawsAroundTheMaskAndOnlyCatchesThePointerOutsideIt()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        var target = UiKit.Button(canvas, "target", new Vector2(300f, 0f), new Vector2(80f, 80f));
        int clicks = 0;
        target.OnClick.AddListener(() => clicks++);
        var focus = UiKit.Image(canvas, "focus", new Vector2(300f, 0f), new Vector2(120f, 120f));
        focus.Sprite = new Sprite("circle", SpriteShape.Circle);
        focus.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var overlay = UiKit.Rect(focus, "overlay", Vector2.Zero, Vector2.Zero);
        // Anchors are fractions of the parent, here the 120-unit focus, so the overlay spans 40 ×
        // 120 = 4800 units around x = 300 and follows the hole when focus moves.
        overlay.AnchorMin = new Vector2(-20f, -20f); // far beyond the screen on every side
        overlay.AnchorMax = new Vector2(20f, 20f);
        var dim = overlay.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.6f);
        dim.CutoutMask = true;
        var blocked = UiKit.Button(canvas, "blocked", new Vector2(-300f, 0f), new Vector2(80f, 80f));
        blocked.Transform.SetAsFirstSibling(); // behind the overlay
        int blockedClicks = 0;
        blocked.OnClick.AddListener(() => blockedClicks++);

        var list = ui.Ui.BuildDrawList();
        // With ShowMaskGraphic off, focus has no Rect command of its own and appears just as the
        // clip pair around the overlay.
        Assert.Equal(["Rect:blocked", "Rect:target", "PushClip:focus", "Cutout:overlay", "PopClip:focus"], Names(list));
        var cut = list[3];
        Assert.True(cut.HasHole);
        Assert.Equal(UiShape.Ellipse, cut.HoleShape);
        Assert.Equal(focus.RectTransform.ScreenRect, cut.Hole);

        // The first click goes through the hole to target, although focus and overlay are in front
        // of it. The second lands on the dimmed area, which swallows it before it can reach
        // blocked.
        ui.Click(ui.Px(canvas, 300f, 0f));
        ui.Click(ui.Px(canvas, -300f, 0f));
        Assert.Equal((1, 0), (clicks, blockedClicks));
    }

    [Fact]
    public void FilledAndSpriteImagesCarryTheirParameters()
    {
        var ui = new UiKit(1280, 720);
        var canvas = ui.Canvas();
        var gauge = UiKit.Image(canvas, "gauge", Vector2.Zero, new Vector2(100f, 100f));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillAmount = 1.7f;
        gauge.FillOrigin = FillOrigins.RadialTop;
        var star = UiKit.Image(canvas, "star", Vector2.Zero, new Vector2(50f, 50f));
        var starTexture = Texture.Solid("tex/star", 64, 64, Color.White);
        star.Sprite = new Sprite("star", SpriteShape.Star, texture: starTexture);
        var panel = UiKit.Image(canvas, "panel", Vector2.Zero, new Vector2(50f, 50f));
        panel.Sprite = new Sprite("rounded", SpriteShape.RoundedRect) { CornerRadius = 30f };

        var list = ui.Ui.BuildDrawList();
        // The fill amount of 1.7 set above arrives limited to 1.
        Assert.Equal((UiDrawKind.Filled, FillMethod.Radial360, 1f, FillOrigins.RadialTop), (list[0].Kind, list[0].FillMethod, list[0].FillAmount, list[0].FillOrigin));
        // The textured star becomes a Sprite command, while the rounded rectangle without a
        // texture becomes a Rect that carries a corner radius.
        Assert.Equal((UiDrawKind.Sprite, SpriteShape.Star, starTexture), (list[1].Kind, list[1].Shape, list[1].Texture));
        Assert.Equal(UiDrawKind.Rect, list[2].Kind);
        Assert.Equal(20f, list[2].CornerRadius, 3); // 30 canvas units at 2/3 pixel per unit
    }

    [Fact]
    public void RebuildingAnUnchangedUiAllocatesNothing()
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        for (int i = 0; i < 20; i++)
        {
            var img = UiKit.Image(canvas, $"i{i}", new Vector2(i * 10f, 0f), new Vector2(50f, 50f));
            var t = UiKit.Rect(img, "t", Vector2.Zero, new Vector2(200f, 40f)).SceneObject.AddComponent<Text>();
            t.Value = "소화기를 사용해요";
            img.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        }
        // This first pass is kept out of the measurement, because only a repeat over unchanged
        // widgets has to be free of allocation.
        ui.Ui.UpdateLayout();
        ui.Ui.BuildDrawList();

        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Ui.UpdateLayout();
        ui.Ui.BuildDrawList();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 20 images and 20 texts. Without this check an empty list would pass as well, and it
        // comes after the measurement so that the assertions' own allocations don't count.
        Assert.Equal(40, ui.Ui.DrawList.Count);
        Assert.Equal(0, allocated);
    }
}

/// <summary>
/// At font size 10, 불이야 is 30 wide, the space 5.5 and 대피해요 40, together 75.5, which fits in 100 but
/// not in 60. Likewise "119 call" needs 16.5 + 5.5 + 22 = 44, more than 40, so it breaks. The space
/// at a break belongs to neither line, and empty text still gives one empty line.
/// </summary>
public class TextLayoutTests
{
    // the headless measurer: Hangul 1 em, Latin and spaces 0.55 em; font size 10, so widths are em × 10
    [Theory]
    [InlineData("불이야 대피해요", 100f, new[] { "불이야 대피해요" })]
    [InlineData("불이야 대피해요", 60f, new[] { "불이야", "대피해요" })]
    [InlineData("불나면대피먼저", 30f, new[] { "불나면", "대피먼", "저" })]   // a word longer than the line
    [InlineData("첫 줄\n둘째 줄", 500f, new[] { "첫 줄", "둘째 줄" })]
    [InlineData("119 call now", 40f, new[] { "119", "call", "now" })]
    [InlineData("", 40f, new[] { "" })]
    public void WrapsAtSpacesThenInsideLongWords(string text, float width, string[] expected)
    {
        // Layout supplies the array through ref and returns the line count; the checks read just
        // the first n entries.
        TextLine[] lines = [];
        int n = TextLayout.Layout(text, width, 1000f, 10f, 1f, TextAnchor.UpperLeft, wrap: true, truncate: false,
            HeadlessTextMeasurer.Instance, ref lines);
        Assert.Equal(expected, lines.Take(n).Select(l => text.Substring(l.Start, l.Length)).ToArray());
        // A single character may be wider than the line, since it cannot be split further; the
        // 1e-3 absorbs rounding.
        Assert.All(lines.Take(n), l => Assert.True(l.Width <= width + 1e-3f || l.Length == 1));
    }

    [Fact]
    public void AlignmentPlacesLinesAndTruncationDropsThoseThatDoNotFit()
    {
        TextLine[] lines = [];
        int n = TextLayout.Layout("가나\n다\n라", 100f, 25f, 10f, 1f, TextAnchor.LowerRight, wrap: false, truncate: true,
            HeadlessTextMeasurer.Instance, ref lines);
        Assert.Equal(2, n); // two 12-pixel lines fit in 25
        // Right alignment gives 100 - 20 = 80 and 100 - 10 = 90. The two lines are 24 high
        // together, so bottom alignment leaves 1 above them; a third would need 36.
        Assert.Equal(80f, lines[0].X, 3);
        Assert.Equal(90f, lines[1].X, 3);
        Assert.Equal(25f - 24f, lines[0].Y, 3);

        n = TextLayout.Layout("가나", 100f, 30f, 10f, 1f, TextAnchor.MiddleCenter, false, true, HeadlessTextMeasurer.Instance, ref lines);
        // Centred both ways: (100 - 20) / 2 = 40 and (30 - 12) / 2 = 9.
        Assert.Equal((40f, 9f), (lines[0].X, lines[0].Y));
    }
}

public class GuiTests
{
    private sealed class MarkerPass : Behaviour
    {
        public Texture? Icon;
        protected internal override void OnGui()
        {
            Gui.DrawTexture(new Rect(10f, 20f, 30f, 40f), Icon);
            var saved = Gui.Matrix;
            // The left matrix applies first, so this rotates and then translates; the reverse
            // order would swing the offset round too.
            Gui.Matrix = Matrix3x2.CreateRotation(MathF.PI / 2f) * Matrix3x2.CreateTranslation(100f, 50f);
            Gui.Color = new Color(1f, 1f, 1f, 0.5f);
            Gui.DrawTexture(new Rect(0f, 0f, 8f, 16f), Icon, new Color(1f, 0f, 0f, 1f));
            Gui.Matrix = saved;
        }
    }

    [Fact]
    public void GuiPassRecordsTexturesWithMatrixAndTintEachFrame()
    {
        var ui = new UiKit();
        var pass = new SceneObject("camera").AddComponent<MarkerPass>();
        pass.Icon = Texture.Solid("marker", 32, 32, Color.White);

        ui.Host.Step();
        ui.Host.Step();

        var gui = ui.Ui.GuiList;
        Assert.Equal(2, gui.Count); // last frame's pass only
        Assert.Equal(Matrix3x2.Identity, gui[0].Matrix);
        // The tint passed to the call is multiplied by Gui.Color, which halves its alpha.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), gui[1].Color);
        // Rotating (8, 0) by 90° gives (0, 8), and the translation makes that (100, 58).
        var corner = Vector2.Transform(new Vector2(8f, 0f), gui[1].Matrix);
        Assert.Equal(100f, corner.X, 3);
        Assert.Equal(58f, corner.Y, 3);
    }

    [Fact]
    public void MissingTextureIsLoggedOnceAndSkipped()
    {
        var sink = new CapturingLogSink();
        // Log is static, so a sink left registered would go on receiving messages from other
        // tests; finally takes it off even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            var ui = new UiKit();
            // Icon stays null, so three frames make six skipped draws but a single log entry.
            new SceneObject("camera").AddComponent<MarkerPass>();
            ui.Host.Step(3);
            Assert.Equal(0, ui.Ui.GuiList.Count);
            Assert.Equal(1, sink.Count("no texture"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
