/*
 * Puts the running game's UI draw list through a writer, a render frame and a vertex cache that
 * lives as long as the test, so triangles kept from one frame are reused in the next. Most checks
 * go through Frame(), which advances the game by one step, repaints, and compares the kept cache
 * with an empty one fed the same commands. Each test starts from the settled level the constructor
 * leaves behind. Texts are looked up in the frame's commands, changes in the triangles.
 */
using Tarn.Engine.Rendering.Frames;
using Tarn.Engine.UI;
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>
/// The in-game screen of level 1-5 through the path the window draws it by: draw list, frame
/// commands, the kept triangles. Whatever changes must be in the very next frame's triangles,
/// exactly as a fresh tessellation of that frame would make them.
/// </summary>
public sealed class HudRedrawTests : IDisposable
{
    private readonly FlowKit _f = FlowKit.Boot();
    private readonly UiFrameWriter _writer = new(new Ids());
    private readonly UiVertexCache _cache = new();
    private readonly RenderFrame _frame = new();
    private readonly Shapes _shapes = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. The first Frame()
    /// fills the cache; the second has to find every triangle there already, which is the baseline
    /// the tests compare changes with.
    /// </summary>
    public HudRedrawTests()
    {
        _f.Enter(1, 5);
        _f.Host.Step(60);
        Assert.Equal(eGameState.Playing, EmNetDataCenter.GameState);
        Frame();
        Frame();
        Assert.Equal(0, _cache.Tessellated); // nothing moved: everything kept
    }

    public void Dispose() => _f.Dispose();

    private sealed class Ids : IUiTextureIds
    {
        private readonly Dictionary<Texture, int> _ids = new();
        /// <summary>
        /// The count is read before the new entry goes in, so the first texture gets 100 and the
        /// second 101. Shape ids are 1 plus the enum value and stay clear of these as long as that
        /// value is below 99.
        /// </summary>
        public int TextureId(Texture texture) => _ids.TryGetValue(texture, out int id) ? id : _ids[texture] = 100 + _ids.Count;
        public int Shape(UiShapeTexture shape) => 1 + (int)shape;
    }

    // a quad per command and per character, with the command's colour, texture and fill written in
    private sealed class Shapes : IUiTessellator
    {
        /// <summary>
        /// Everything a test may change has to end up in the vertices, or a stale triangle would
        /// compare equal. Text gives one quad per character carrying its code, so "1230" makes four
        /// and an empty string none; null text takes the other branch. There kind and fill share
        /// one number: kind 2 at half fill is 2.5.
        /// </summary>
        public uint Tessellate(in UiCommand c, UiVertexWriter w)
        {
            var r = c.Rect;
            uint rgba = UiVertex.Pack((byte)(c.Color.X * 255), (byte)(c.Color.Y * 255), (byte)(c.Color.Z * 255), (byte)(c.Color.W * 255));
            if (c.Kind == UiCommandKind.Text && c.Text is not null)
                for (int i = 0; i < c.Text.Length; i++) w.Quad(r.X + i, r.Y, r.X + i + 1, r.Bottom, c.Text[i], c.FontSize, 0, 0, rgba);
            else w.Quad(r.X, r.Y, r.Right, r.Bottom, (float)c.Kind + c.FillAmount, c.TextureId, c.Radius, 0, rgba);
            return 0;
        }
    }

    private static List<string> Drawn(UiVertexCache cache)
    {
        var lines = new List<string>();
        var v = cache.Vertices;
        foreach (var s in cache.Segments)
            for (int k = s.IndexStart; k < s.IndexStart + s.IndexCount; k++)
            {
                // Indices count from their segment's base. Resolving them compares what is drawn,
                // in order, and not where each cache happens to store it.
                var p = v[s.Base + cache.Indices[k]];
                lines.Add($"{p.X},{p.Y},{p.U},{p.V},{p.Rgba:X8}");
            }
        return lines;
    }

    /// <summary>Steps one frame, paints it through the cache, and checks it against a fresh tessellation.</summary>
    private List<string> Frame()
    {
        _f.Host.Step();
        _frame.Clear();
        _writer.Write(UiSystem.Of(_f.Host.World).DrawList, _frame);
        _cache.Update(_frame.Ui.AsReadOnlySpan(), 0, _shapes);
        var fresh = new UiVertexCache();
        fresh.Update(_frame.Ui.AsReadOnlySpan(), 0, _shapes);
        var drawn = Drawn(_cache);
        Assert.Equal(Drawn(fresh), drawn);
        return drawn;
    }

    /// <summary>
    /// Searches the commands of the last painted frame for a text command that matches in full, so
    /// part of a longer text does not count.
    /// </summary>
    private bool Shows(string text)
    {
        foreach (ref readonly var c in _frame.Ui.AsReadOnlySpan())
            if (c.Kind == UiCommandKind.Text && c.Text == text) return true;
        return false;
    }

    private EmWindow_MainGame Window => _f.Window;

    /// <summary>
    /// Rows whose check is always true have no text to look for; they rest on the triangles
    /// differing before and after.
    /// </summary>
    public static TheoryData<string, Action<HudRedrawTests>, Func<HudRedrawTests, bool>> Changes => new()
    {
        { "the score", t => t._f.Host.Run(() => EmNetDataCenter.Score = 1230), t => t.Shows("1230") },
        { "the score text's colour", t => t.Window.Information.Score!.Color = new Color(0.9f, 0.1f, 0.1f), t => true },
        { "the level's number hidden", t => t.Window.Information.Level!.SceneObject.SetActive(false), t => !t.Shows("1-5") },
        { "the minimap fading out", t => t.Window.MiniMap!.GetComponent<Image>()!.Color = t.Window.MiniMap!.GetComponent<Image>()!.Color.WithAlpha(0.2f), t => true },
        { "the whole window fading", t => t.Window.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f, t => true },
        { "the window resized", t => UiSystem.Of(t._f.Host.World).Screen.SetSize(1920, 1080), t => true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeShowsInTheVeryNextFrame(string what, Action<HudRedrawTests> change, Func<HudRedrawTests, bool> shown)
    {
        var before = Frame();
        change(this);
        var after = Frame();
        Assert.True(shown(this), what);
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void TheTimerTicksOnScreenTheFrameItsTextChanges()
    {
        string? shown = Window.Information.Timer!.Value;
        for (int i = 0; i < 90; i++)
        {
            // Taken before Frame() repaints the cache, so the pair spans exactly the step in which
            // the text changed.
            var before = Drawn(_cache);
            var after = Frame();
            if (Window.Information.Timer.Value == shown) continue;
            Assert.True(Shows(Window.Information.Timer.Value!));
            Assert.NotEqual(before, after);
            return;
        }
        Assert.Fail("the timer did not tick in 90 frames");
    }

    [Fact]
    public void PaintingSteadyPlayThroughTheKeptTrianglesAllocatesNothing()
    {
        var ui = UiSystem.Of(_f.Host.World);
        long bytes = 0;
        for (int i = 0; i < 180; i++) // three timer ticks: a changed text is made again without garbage too
        {
            _f.Host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            _frame.Clear();
            _writer.Write(ui.DrawList, _frame);
            _cache.Update(_frame.Ui.AsReadOnlySpan(), 0, _shapes);
            // The first 60 rounds are warm-up, in which buffers may still grow. Only the painting
            // is measured, not the game step, and Frame() is avoided because its lists and strings
            // would count as garbage.
            if (i >= 60) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void NothingOfThePausePopupStaysAfterItCloses()
    {
        var playing = Frame();
        _f.Host.Run(Window.OnClick_Pause);
        var paused = Frame();
        Assert.NotEqual(playing, paused);
        _f.Host.Run(Window.OnClickPause_Continue);
        var resumed = Frame();
        // The timer's text is part of this comparison, so it holds only if no tick falls between
        // the two frames.
        Assert.Equal(playing, resumed);
    }
}
