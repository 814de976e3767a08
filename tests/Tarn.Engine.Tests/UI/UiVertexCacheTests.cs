/*
 * Checks that UiVertexCache, which turns a list of UiCommands into vertices, indices and draw
 * segments, remakes only what changed and still ends up with what an empty cache would produce.
 * EncodingTessellator writes command fields into the vertices, Drawn flattens a cache into text in
 * draw order, and Fresh gives the expected text from a new cache. Mirror receives just the dirty
 * ranges, so it has to be uploaded after each Update that changes something and before the next
 * one. Further tests cover command comparison, full rebuilds, clipping, the gathering of draws by
 * texture, and index limits.
 */
using System.Numerics;
using System.Reflection;
using Tarn.Engine.Rendering.Frames;

namespace Tarn.Engine.Tests.UI;

/// <summary>
/// Stands in for the backend's shapes: a quad per command (a quad per character for text), with
/// what the command says written into the vertices, so any stale vertex shows as a difference.
/// </summary>
internal sealed class EncodingTessellator : IUiTessellator
{
    /// <summary>
    /// Adds up over the tessellator's whole life, whereas the cache's Tessellated covers the latest
    /// Update alone.
    /// </summary>
    public int Calls;

    /// <summary>
    /// Returns the texture the command is drawn with, 0 meaning none. Commands with equal results
    /// can share a segment, which is what the clip and texture cases rely on.
    /// </summary>
    public uint Tessellate(in UiCommand c, UiVertexWriter w)
    {
        Calls++;
        // The casts cut off fractions: Cream's 0.96 × 255 = 244.8 becomes 244 and 0.9 × 255 =
        // 229.5 becomes 229, the values the many-panels test expects.
        uint rgba = UiVertex.Pack((byte)(c.Color.X * 255), (byte)(c.Color.Y * 255), (byte)(c.Color.Z * 255), (byte)(c.Color.W * 255));
        var r = c.Rect;
        if (c.Kind == UiCommandKind.Text)
        {
            // Null text writes nothing and reports no texture; empty text also writes nothing but
            // still reports Glyphs.
            if (c.Text is null) return 0;
            // Characters start 10 apart and are 9 wide, so "120" at x 40 covers 40 to 69. The
            // character code goes into the texture coordinate, which makes texts of equal length
            // differ.
            for (int i = 0; i < c.Text.Length; i++)
                w.Quad(r.X + i * 10, r.Y, r.X + i * 10 + 9, r.Y + c.FontSize, c.Text[i], c.FontSize + (int)c.Align, 0, 0, rgba);
            return Glyphs;
        }
        // Fields that do not shape the quad go into its texture coordinates: texture 4 filled to
        // 0.75 is written as 4.75, so either one changing alters a vertex.
        w.Quad(r.X, r.Y, r.Right, r.Bottom, (float)c.Kind, c.TextureId + c.FillAmount, c.Radius + c.InnerRadius, c.StartAngle + c.EndAngle, rgba);
        // a rounded corner: more vertices, so a radius change moves everything after it
        if (c.Radius > 0) w.Triangle(r.X, r.Y, r.X + c.Radius, r.Y, r.X, r.Y + c.Radius, c.Source.X + c.Source.Width, (float)c.Fill + (c.FillReversed ? 10 : 0), rgba);
        // plain panels sample nothing, sprites the shared page, a few textures their own
        return c.Kind == UiCommandKind.RoundedRect ? 0u : c.TextureId >= 100 ? (uint)c.TextureId : Page;
    }

    /// <summary>
    /// The expected segment texts in Clips spell these out as "texture 1" and "texture 2", so the
    /// numbers must change together. Own textures begin at 100 and cannot collide with them.
    /// </summary>
    public const uint Glyphs = 1, Page = 2;
}

public class UiVertexCacheTests
{
    private static readonly Vector4 Cream = new(1f, 0.96f, 0.9f, 0.8f);

    /// <summary>
    /// A radius above zero adds a corner triangle to the quad, so switching it on or off changes
    /// the vertex count and moves whatever follows.
    /// </summary>
    private static UiCommand Panel(float x, float y, float w, float h, float radius = 12f) =>
        new() { Kind = UiCommandKind.RoundedRect, Rect = new RectF(x, y, w, h), Radius = radius, Color = Cream };

    /// <summary>
    /// The width stays zero because the glyph quads alone decide how far the text reaches; its true
    /// extent has to come from the vertices.
    /// </summary>
    private static UiCommand Label(string text, float x, float y) =>
        new() { Kind = UiCommandKind.Text, Text = text, Rect = new RectF(x, y, 0, 30), FontSize = 30, Color = new Vector4(0.2f, 0.2f, 0.2f, 1f) };

    private static UiCommand Icon(int texture, float x, float y) =>
        new() { Kind = UiCommandKind.Image, TextureId = texture, Rect = new RectF(x, y, 64, 64), Color = Vector4.One };

    private static UiCommand Clip(float x, float y, float w, float h) => new() { Kind = UiCommandKind.PushClip, Rect = new RectF(x, y, w, h) };

    private static UiCommand Pop() => new() { Kind = UiCommandKind.PopClip };

    /// <summary>A small in-game screen: score and timer panels, item icons, a popup with a clipped list.</summary>
    private static List<UiCommand> Hud() =>
    [
        Panel(20, 20, 300, 110),
        Label("점수", 40, 30),
        Label("120", 40, 70),
        Panel(540, 16, 190, 90),
        Label("237", 600, 40),
        Icon(3, 830, 560),
        Icon(3, 980, 560),
        new() { Kind = UiCommandKind.FilledImage, TextureId = 4, Rect = new RectF(33, 467, 227, 227), Fill = FillMethod.Radial360, FillAmount = 0.75f, Color = Vector4.One },
        Panel(300, 150, 680, 420, 24),
        Clip(320, 200, 640, 300),
        Label("불을 모두 꺼요", 340, 210),
        Label("공룡을 구해요", 340, 480), // runs past the clip's bottom
        Pop(),
        Label("다시 하기", 580, 520),
    ];

    /// <summary>What a pupil would see: each segment's triangles with their vertices, texture and scissor.</summary>
    private static List<string> Drawn(UiVertexCache cache)
    {
        var lines = new List<string>();
        var v = cache.Vertices;
        var ix = cache.Indices;
        foreach (var s in cache.Segments)
        {
            // This wording is matched exactly by the Clips cases, and the leading "segment" is how
            // tests tell these lines from vertex lines.
            lines.Add($"segment texture {s.Texture} scissor {s.Scissored} {s.ScissorX},{s.ScissorY},{s.ScissorWidth},{s.ScissorHeight}");
            for (int k = s.IndexStart; k < s.IndexStart + s.IndexCount; k++)
            {
                // Indices count from the segment's Base, which lets 16-bit indices address
                // vertices beyond 65,535.
                var p = v[s.Base + ix[k]];
                lines.Add($"{p.X},{p.Y},{p.U},{p.V},{p.Rgba:X8}");
            }
        }
        return lines;
    }

    /// <summary>
    /// The reference answer: a cache with no earlier frame has nothing to reuse, so it cannot hold
    /// anything stale.
    /// </summary>
    private static List<string> Fresh(List<UiCommand> commands)
    {
        var cache = new UiVertexCache();
        cache.Update(commands.ToArray(), 0, new EncodingTessellator());
        return Drawn(cache);
    }

    /// <summary>A GPU buffer that only ever receives the ranges the cache reports dirty.</summary>
    private sealed class Mirror
    {
        /// <summary>
        /// Kept from one upload to the next and not cleared, so a change missing from the reported
        /// range leaves old data here for AssertHolds to find.
        /// </summary>
        private readonly UiVertex[] _vertices = new UiVertex[1 << 17];
        private readonly ushort[] _indices = new ushort[1 << 18];

        /// <summary>
        /// The ranges describe the latest Update only, and an Update without changes resets them to
        /// zero, so skipping an upload after a change would lose that change.
        /// </summary>
        public void Upload(UiVertexCache cache)
        {
            cache.Vertices[cache.DirtyStart..cache.DirtyEnd].CopyTo(_vertices.AsSpan(cache.DirtyStart));
            cache.Indices[cache.DirtyIndexStart..cache.DirtyIndexEnd].CopyTo(_indices.AsSpan(cache.DirtyIndexStart));
        }

        /// <summary>
        /// Only the cache's current length is compared; what a longer earlier frame left beyond it
        /// does not count.
        /// </summary>
        public void AssertHolds(UiVertexCache cache)
        {
            Assert.True(cache.Vertices.SequenceEqual(_vertices.AsSpan(0, cache.Vertices.Length)), "a changed vertex was not in the dirty range");
            Assert.True(cache.Indices.SequenceEqual(_indices.AsSpan(0, cache.Indices.Length)), "a changed index was not in the dirty range");
        }
    }

    /// <summary>
    /// The numbers are positions in Hud's list: 2 is the score, 4 the timer, 5 and 6 the icons, 7
    /// the fill, and 8 to 12 the popup from its panel to the clip's end. Adding or moving a command
    /// in Hud shifts them. Removals expect 0, because commands that merely change position must
    /// keep their vertices.
    /// </summary>
    public static TheoryData<string, Action<List<UiCommand>>, int> Changes => new()
    {
        // name, the change, the commands that must be tessellated again
        { "the score changes", l => l[2] = l[2] with { Text = "130" }, 1 },
        { "the score gains a digit, moving every vertex after it", l => l[2] = l[2] with { Text = "1130" }, 1 },
        { "the timer ticks", l => l[4] = l[4] with { Text = "236" }, 1 },
        { "a text changes colour", l => l[1] = l[1] with { Color = new Vector4(1f, 0.3f, 0.2f, 1f) }, 1 },
        { "a panel fades", l => l[0] = l[0] with { Color = Cream with { W = 0.4f } }, 1 },
        { "a panel loses its round corners", l => l[3] = l[3] with { Radius = 0 }, 1 },
        { "an icon is hidden", l => l.RemoveAt(6), 0 },
        { "an icon appears", l => l.Insert(6, Icon(5, 1130, 560)), 1 },
        { "a sprite changes", l => l[5] = l[5] with { TextureId = 7 }, 1 },
        { "an icon moves to a texture of its own", l => l[5] = l[5] with { TextureId = 120 }, 1 },
        { "a fill drains", l => l[7] = l[7] with { FillAmount = 0.5f }, 1 },
        { "the popup closes", l => l.RemoveRange(8, 5), 0 },
        { "the list scrolls under its clip", l => { l[10] = l[10] with { Rect = l[10].Rect with { Y = 180 } }; }, 1 },
        { "the window is resized", l =>
            {
                for (int i = 0; i < l.Count; i++)
                    l[i] = l[i] with { Rect = new RectF(l[i].Rect.X * 1.5f, l[i].Rect.Y * 1.5f, l[i].Rect.Width * 1.5f, l[i].Rect.Height * 1.5f) };
            }, 13 }, // all but the clip's end, which has no rectangle
    };

    /// <summary>
    /// Each Update gets a new array, so unchanged commands have to be recognised by their content
    /// and not by the array they arrive in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeShowsInTheVeryNextUpdate_AndOnlyWhatChangedIsMadeAgain(string name, Action<List<UiCommand>> change, int remade)
    {
        var commands = Hud();
        var cache = new UiVertexCache();
        var shapes = new EncodingTessellator();
        var gpu = new Mirror();
        cache.Update(commands.ToArray(), 0, shapes);
        gpu.Upload(cache);
        var before = Drawn(cache);

        cache.Update(commands.ToArray(), 0, shapes);
        // The same commands again must cost nothing: no tessellation and empty dirty ranges.
        Assert.Equal(0, cache.Tessellated);
        Assert.Equal((0, 0, 0, 0), (cache.DirtyStart, cache.DirtyEnd, cache.DirtyIndexStart, cache.DirtyIndexEnd));

        change(commands);
        cache.Update(commands.ToArray(), 0, shapes);
        gpu.Upload(cache);

        Assert.Equal(Fresh(commands), Drawn(cache));
        // Guards the case itself: a change that did not show would let the comparison with a fresh
        // cache pass without proving anything.
        Assert.NotEqual(before, Drawn(cache));
        Assert.True(cache.Tessellated == remade, $"{name}: {cache.Tessellated} commands made again, expected {remade}");
        gpu.AssertHolds(cache);

        // and the frame after it keeps everything
        cache.Update(commands.ToArray(), 0, shapes);
        Assert.Equal(0, cache.Tessellated);
        Assert.Equal(Fresh(commands), Drawn(cache));
    }

    [Fact]
    public void ManyChangesInARowNeverLeaveAStaleVertex()
    {
        // The fixed seed repeats the same 300 steps on each run, so a failing step can be
        // reproduced.
        var rng = new Random(5);
        var commands = Hud();
        var cache = new UiVertexCache();
        var shapes = new EncodingTessellator();
        var gpu = new Mirror();
        string[] texts = ["", "1", "22", "불꽃", "다시 하기", "0 / 4"];
        for (int step = 0; step < 300; step++)
        {
            int i = rng.Next(commands.Count);
            // A case whose condition fails falls through to the default and inserts a command, as
            // when 0 is drawn for a panel. Insertions therefore outnumber removals and the list
            // tends to grow.
            switch (rng.Next(4))
            {
                case 0 when commands[i].Kind == UiCommandKind.Text: commands[i] = commands[i] with { Text = texts[rng.Next(texts.Length)] }; break;
                case 1: commands[i] = commands[i] with { Color = new Vector4(1f, 1f, 1f, rng.Next(5) / 4f) }; break;
                // Clip commands are not removed, which keeps the one push and pop paired and in
                // order; the minimum count keeps the random index valid.
                case 2 when commands.Count > 4 && commands[i].Kind is not (UiCommandKind.PushClip or UiCommandKind.PopClip): commands.RemoveAt(i); break;
                default:
                    // Places lie on a grid of 60 while icons are 64 wide, so neighbours overlap by
                    // 4 and the drawing order matters. Textures 3 and 120 mix the shared page with
                    // one of its own.
                    commands.Insert(i, rng.Next(3) switch
                    {
                        0 => Label(texts[rng.Next(texts.Length)], rng.Next(12) * 60, rng.Next(8) * 60),
                        1 => Icon(rng.Next(2) == 0 ? 3 : 120, rng.Next(12) * 60, rng.Next(8) * 60),
                        _ => Panel(rng.Next(12) * 60, rng.Next(8) * 60, 80, 40, rng.Next(3) * 8),
                    });
                    break;
            }
            cache.Update(commands.ToArray(), 0, shapes);
            gpu.Upload(cache);
            Assert.Equal(Fresh(commands), Drawn(cache));
            gpu.AssertHolds(cache);
            AssertOverlappingKeepTheirOrder(cache);
        }
    }

    // Draws may be gathered out of order only where they share no pixel: any two triangles whose
    // boxes meet are drawn in the order of the commands they came from (told by their first vertex).
    private static void AssertOverlappingKeepTheirOrder(UiVertexCache cache)
    {
        var tris = new List<(int Vertex, float X0, float Y0, float X1, float Y1)>();
        var v = cache.Vertices;
        foreach (var s in cache.Segments)
            for (int k = s.IndexStart; k < s.IndexStart + s.IndexCount; k += 3)
            {
                // Base is added so that vertex numbers from different segments can be compared.
                int a = s.Base + cache.Indices[k], b = s.Base + cache.Indices[k + 1], c = s.Base + cache.Indices[k + 2];
                tris.Add((Math.Min(a, Math.Min(b, c)), Math.Min(v[a].X, Math.Min(v[b].X, v[c].X)), Math.Min(v[a].Y, Math.Min(v[b].Y, v[c].Y)),
                    Math.Max(v[a].X, Math.Max(v[b].X, v[c].X)), Math.Max(v[a].Y, Math.Max(v[b].Y, v[c].Y))));
            }
        // The list is in draw order, so p is drawn before q for each pair.
        for (int i = 0; i < tris.Count; i++)
            for (int j = i + 1; j < tris.Count; j++)
            {
                var p = tris[i]; var q = tris[j];
                // Touching edges count as meeting, which is stricter than sharing a pixel. Two
                // triangles with the same first vertex pass, since only a greater number fails.
                bool meet = p.X0 <= q.X1 && q.X0 <= p.X1 && p.Y0 <= q.Y1 && q.Y0 <= p.Y1;
                Assert.False(meet && p.Vertex > q.Vertex, $"a triangle of vertex {q.Vertex} is drawn after one of vertex {p.Vertex} it overlaps");
            }
    }

    /// <summary>
    /// Fields are found by reflection, so a field added to UiCommand is tested too, and one of a
    /// type not listed in the switch throws until a change is written for it.
    /// </summary>
    [Fact]
    public void EveryFieldOfACommandCountsAsAChange()
    {
        // Text must not be null here, because a null value matches none of the typed cases and
        // would throw.
        var base_ = new UiCommand
        {
            Kind = UiCommandKind.Image, Rect = new RectF(1, 2, 3, 4), Color = new Vector4(0.5f), Radius = 1, InnerRadius = 1,
            StartAngle = 1, EndAngle = 2, TextureId = 1, Source = new RectF(1, 1, 1, 1), Fill = FillMethod.Vertical, FillAmount = 0.5f,
            Text = "a", FontSize = 10, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle,
        };
        foreach (var field in typeof(UiCommand).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Boxing copies base_, so each round changes exactly one field; SetValue needs the
            // box, as it would otherwise write to a temporary copy of the struct.
            object boxed = base_;
            object value = field.GetValue(boxed)!;
            // Each arm must give a different value: an enum goes to 0, or to 1 if it was 0.
            object changed = value switch
            {
                float f => f + 1f,
                int n => n + 1,
                bool b => !b,
                string s => s + "b",
                RectF r => r with { Height = r.Height + 1 },
                Vector4 v => v with { W = v.W + 0.25f },
                Enum e => Enum.ToObject(e.GetType(), Convert.ToInt32(e) == 0 ? 1 : 0),
                _ => throw new InvalidOperationException($"no change written for {field.FieldType.Name} {field.Name}"),
            };
            field.SetValue(boxed, changed);
            var other = (UiCommand)boxed;
            Assert.False(UiVertexCache.Same(in base_, in other), $"a change of {field.Name} would keep stale vertices");
        }
        // Equal letters in a different string object. A caller that builds its text anew each
        // frame therefore has that command tessellated each frame, even when it reads the same.
        var copy = base_ with { Text = new string("a") };
        Assert.False(UiVertexCache.Same(in base_, in copy)); // a new string is taken as new text
        Assert.True(UiVertexCache.Same(in base_, base_ with { }));
    }

    [Fact]
    public void ANewGlyphOrTexturePlaceMakesEverythingAgain()
    {
        var commands = Hud().ToArray();
        var cache = new UiVertexCache();
        var shapes = new EncodingTessellator();
        cache.Update(commands, 1, shapes);
        // Later calls are measured against this first count, so the test need not assume that clip
        // commands reach the tessellator.
        int all = shapes.Calls;
        // The commands are the same; only the second argument goes from 1 to 2, and that alone
        // must discard all kept vertices.
        cache.Update(commands, 2, shapes);
        Assert.Equal(commands.Length, cache.Tessellated);
        Assert.Equal(2 * all, shapes.Calls);
        Assert.Equal((0, cache.Vertices.Length), (cache.DirtyStart, cache.DirtyEnd));
        // Here the number stays at 2, so the rebuild can come only from Invalidate.
        cache.Invalidate();
        cache.Update(commands, 2, shapes);
        Assert.Equal(commands.Length, cache.Tessellated);
    }

    /// <summary>
    /// Each case lists the expected segment lines in draw order. In the scissor case 10.5 to 50.7
    /// becomes 10 to 51 across, and 10.5 to 40.5 becomes 10 to 40 down. In the joining case icons
    /// 64 wide stand 70 apart, so textures 3 and 4, both on the shared page, become one draw and
    /// the two of texture 120 another. At 64.5 the middle icon ends at 128.5, half a pixel into the
    /// one at 128, which must then stay a draw of its own.
    /// </summary>
    public static TheoryData<string, UiCommand[], string[]> Clips => new()
    {
        {
            "a clip whose content lies inside it breaks nothing",
            [Panel(0, 0, 100, 100), Clip(10, 10, 200, 200), Label("안", 20, 20), Pop(), Panel(0, 0, 50, 50)],
            ["segment texture 0 scissor False 0,0,0,0", "segment texture 1 scissor False 0,0,0,0", "segment texture 0 scissor False 0,0,0,0"]
        },
        {
            "content across a clip's edge is scissored, with the rectangle's whole pixels",
            [Panel(0, 0, 100, 100), Clip(10.5f, 10.5f, 40.2f, 30f), Label("안녕", 20, 20), Pop(), Panel(0, 0, 50, 50)],
            ["segment texture 0 scissor False 0,0,0,0", "segment texture 1 scissor True 10,10,41,30", "segment texture 0 scissor False 0,0,0,0"]
        },
        {
            "nested clips scissor to their overlap",
            [Clip(0, 0, 100, 100), Clip(50, 50, 100, 100), Panel(40, 40, 100, 100), Pop(), Pop()],
            ["segment texture 0 scissor True 50,50,50,50"]
        },
        {
            "what an empty clip holds is not drawn at all",
            [Clip(0, 0, 0, 100), Panel(0, 0, 100, 100), Pop(), Label("끝", 0, 0)],
            ["segment texture 1 scissor False 0,0,0,0"]
        },
        {
            "a command joins an earlier draw of its texture past draws it does not overlap",
            [Icon(3, 0, 0), Icon(120, 70, 0), Icon(4, 140, 0), Icon(121, 210, 0), Icon(120, 280, 0)],
            ["segment texture 2 scissor False 0,0,0,0", "segment texture 120 scissor False 0,0,0,0", "segment texture 121 scissor False 0,0,0,0"]
        },
        {
            "nor past one that shares half a pixel with it",
            [Icon(3, 0, 0), Icon(120, 64.5f, 0), Icon(4, 128, 0)],
            ["segment texture 2 scissor False 0,0,0,0", "segment texture 120 scissor False 0,0,0,0", "segment texture 2 scissor False 0,0,0,0"]
        },
        {
            "but never past one it overlaps",
            [Icon(3, 0, 0), Icon(120, 30, 0), Icon(4, 60, 0)],
            ["segment texture 2 scissor False 0,0,0,0", "segment texture 120 scissor False 0,0,0,0", "segment texture 2 scissor False 0,0,0,0"]
        },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsAndTexturesSplitTheDrawOnlyWhereTheyMustMatter(string name, UiCommand[] commands, string[] segments)
    {
        var cache = new UiVertexCache();
        // Only the segment lines are compared, so a case fixes the number, order, texture and
        // scissor of the draws but not their vertices.
        cache.Update(commands, 0, new EncodingTessellator());
        Assert.True(segments.SequenceEqual(Drawn(cache).Where(l => l.StartsWith("segment"))), $"{name}: {string.Join(" | ", Drawn(cache).Where(l => l.StartsWith("segment")))}");
    }

    [Fact]
    public void MoreVerticesThanSixteenBitIndicesReachAreDrawnFromSeveralBases()
    {
        // 20,000 panels of four vertices each: 80,000 vertices
        var commands = Enumerable.Range(0, 20_000).Select(i => Panel(i % 1000, i / 1000, 5, 5, 0)).ToArray();
        var cache = new UiVertexCache();
        cache.Update(commands, 0, new EncodingTessellator());

        // One base reaches 65,536 vertices at most, so 80,000 need at least two segments although
        // all panels share texture 0.
        Assert.True(cache.Segments.Length >= 2);
        // Segment lines are dropped, so where the cache splits does not matter, only that the
        // vertices come out complete and in order.
        var drawn = Drawn(cache).Where(l => !l.StartsWith("segment")).ToList();
        var expected = new List<string>();
        foreach (var c in commands)
        {
            var r = c.Rect;
            string P(float x, float y) => $"{x},{y},0,0,{UiVertex.Pack(255, 244, 229, 204):X8}";
            // A quad is two triangles sharing the diagonal from top left to bottom right.
            // Neighbouring panels overlap, 5 wide at steps of 1, so the order of the commands has
            // to survive the split.
            expected.AddRange([P(r.X, r.Y), P(r.X, r.Bottom), P(r.Right, r.Bottom), P(r.X, r.Y), P(r.Right, r.Bottom), P(r.Right, r.Y)]);
        }
        Assert.Equal(expected, drawn);
    }
}
