/*
 * Measures the engine's UI pipeline stage by stage without a window: layout, draw list, frame
 * commands, cached triangles and hit testing. Setup builds one widget tree in a World and runs a
 * first layout and draw list, so the timed methods start from a settled tree. Each stage feeds the
 * next, and Paint runs the whole chain. The "unchanged" methods leave the tree alone, while the
 * others alter the screen size or one text on every call, using the counter _frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine.Core;
using Tarn.Engine.Rendering.Frames;
using Tarn.Engine.UI;

namespace Tarn.Bench;

/// <summary>
/// An in-game window's worth of UI (about 100 widgets, 30 of them texts, nested panels, groups
/// and buttons) laid out headless. The steady-state figure is the one that matters: most frames
/// change nothing in the UI.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private World _world = null!;
    private UiSystem _ui = null!;
    private RectTransform _moving = null!;
    private Text _score = null!;
    private int _frame;
    private readonly RenderFrame _commands = new();
    private readonly UiVertexCache _cache = new();
    private UiFrameWriter _writer = null!;
    private readonly Quads _quads = new();
    /// <summary>
    /// Both strings have three characters, so swapping them changes the text but keeps the quad
    /// count at three.
    /// </summary>
    private static readonly string[] s_scores = ["120", "130"];

    /// <summary>
    /// Constant ids let the frame writer run with no textures loaded.
    /// </summary>
    private sealed class Ids : IUiTextureIds
    {
        public int TextureId(Tarn.Engine.Rendering.Texture texture) => 1;
        public int Shape(UiShapeTexture shape) => 2;
    }

    // stands in for the window's shapes: a quad per command, one per character of text
    private sealed class Quads : IUiTessellator
    {
        /// <summary>
        /// Only the number of quads follows the content: "120" gives three, an empty text none, and
        /// a text command with null text one, like a shape. The quads of one text overlap, since
        /// only their left edge moves.
        /// </summary>
        public uint Tessellate(in UiCommand c, UiVertexWriter w)
        {
            var r = c.Rect;
            int n = c.Kind == UiCommandKind.Text && c.Text is not null ? c.Text.Length : 1;
            for (int i = 0; i < n; i++) w.Quad(r.X + i, r.Y, r.Right, r.Bottom, 0, 0, 1, 1, 0xFFFFFFFF);
            return c.Kind == UiCommandKind.Text ? 1u : 0u;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _ui = UiSystem.Of(_world);
        _ui.Screen.SetSize(1280, 720);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        int widgets = 0, texts = 0;
        for (int p = 0; p < 6; p++)
        {
            // Panels are 260 wide at a pitch of 280, which leaves 20 between neighbours.
            var panel = Child(canvas.Transform, $"Panel{p}", new Vector2(-700f + p * 280f, 0f), new Vector2(260f, 900f));
            panel.SceneObject.AddComponent<Image>().Sprite = new Sprite("panel", SpriteShape.RoundedRect);
            panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.95f;
            widgets++;
            for (int r = 0; r < 5; r++)
            {
                var row = Child(panel.Transform, $"Row{r}", new Vector2(0f, 350f - r * 170f), new Vector2(240f, 150f));
                row.SceneObject.AddComponent<Image>();
                row.SceneObject.AddComponent<Button>();
                var icon = Child(row.Transform, "Icon", new Vector2(-80f, 0f), new Vector2(64f, 64f));
                icon.SceneObject.AddComponent<Image>().Sprite = new Sprite("star", SpriteShape.Star);
                var label = Child(row.Transform, "Label", new Vector2(30f, 0f), new Vector2(150f, 120f));
                var text = label.SceneObject.AddComponent<Text>();
                text.Value = "소화기를 들고 불을 향해 뿌려요";
                text.FontSize = 24f;
                // Overwritten on each pass, so the label that later changes is the one in the last
                // row of the last panel.
                _score = text;
                // Counts row, icon and label; the Button shares the row's object. The total is 6 +
                // 30 * 3 + 1 = 97.
                widgets += 3;
                texts++;
            }
        }
        _moving = Child(canvas.Transform, "Moving", Vector2.Zero, new Vector2(10f, 10f));
        _moving.SceneObject.AddComponent<Image>();
        widgets++;
        _ui.UpdateLayout();
        _ui.BuildDrawList();
        _writer = new UiFrameWriter(new Ids());
        Console.WriteLine($"// {widgets} widgets, {texts} texts, {_ui.DrawList.Count} draw commands");
    }

    private static RectTransform Child(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f), new Vector2(0.5f), pos, size);
        return rt;
    }

    [Benchmark(Description = "layout, nothing changed")]
    public void LayoutUnchanged() => _ui.UpdateLayout();

    [Benchmark(Description = "layout and draw list, nothing changed")]
    public int LayoutAndDrawList()
    {
        _ui.UpdateLayout();
        return _ui.BuildDrawList().Count;
    }

    [Benchmark(Description = "layout after a window resize")]
    public void LayoutAfterResize()
    {
        _frame++;
        // The first call has _frame at 1 and picks 1366, which differs from Setup's 1280, so every
        // call is a real resize.
        _ui.Screen.SetSize((_frame & 1) == 0 ? 1280 : 1366, 720);
        _ui.UpdateLayout();
    }

    private int Paint()
    {
        _ui.UpdateLayout();
        // The same frame object is reused by every call, so it is emptied before the writer fills
        // it again.
        _commands.Clear();
        _writer.Write(_ui.BuildDrawList(), _commands);
        _cache.Update(_commands.Ui.AsReadOnlySpan(), 0, _quads);
        return _cache.Segments.Length;
    }

    [Benchmark(Description = "frame commands and kept triangles, nothing changed")]
    public int PaintUnchanged() => Paint();

    [Benchmark(Description = "frame commands and kept triangles, one text changed")]
    public int PaintOneTextChanged()
    {
        // Gives "130", then "120", and so on, so no call assigns the value already there.
        _score.Value = s_scores[++_frame & 1];
        return Paint();
    }

    /// <summary>
    /// The point is the centre of the 1280x720 screen, tested against the layout Setup left.
    /// </summary>
    [Benchmark(Description = "hit test at a point")]
    public bool HitTest() => _ui.Events.IsPointerOverUi(new Vector2(640f, 360f));
}
