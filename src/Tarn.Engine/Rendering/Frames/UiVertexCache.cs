namespace Tarn.Engine.Rendering.Frames;

/// <summary>
/// The UI's triangles, kept from frame to frame. Each frame's command list is compared with the
/// last one, command by command: a command equal to the next one of last frame's keeps its
/// vertices (moved along if earlier ones grew or shrank), also after commands of hidden widgets
/// that it skips over, and any other is tessellated again. Comparing the
/// finished commands rather than trusting widgets to report changes means nothing that reaches
/// the screen can be missed: text, colour, alpha, size, position, visibility and resizes all end
/// up in the commands. What changed is reported as one dirty range for the backend to upload.
/// The triangles are drawn in <see cref="Segments"/> of one texture (or none) and one scissor;
/// a command moves into an earlier segment of its kind when nothing between overlaps it. A clip
/// makes a scissor only for what crosses its edge.
/// </summary>
public sealed class UiVertexCache
{
    private struct Entry
    {
        public UiCommand Command;
        public int Start, Count;
        public int IndexStart, IndexCount;
        public uint Texture;
        public float MinX, MinY, MaxX, MaxY;
    }

    private readonly UiVertexWriter _writer = new();
    // how far past a changed command the match looks for commands of widgets hidden since
    private const int LookAhead = 16;

    private Entry[] _entries = new Entry[256];
    private Entry[] _previous = new Entry[256];
    private int _entryCount;
    private UiVertex[] _scratch = new UiVertex[1024];
    private int[] _scratchIndices = new int[1536];
    private ushort[] _indices = new ushort[1536];
    private int _indexCount;
    private readonly List<UiSegment> _segments = new(16);
    private readonly List<Batch> _batches = new(16);
    // the next command of the same batch, -1 at its end
    private int[] _next = new int[256];
    // how many batches back a command looks for one of its kind
    private const int BatchLookBack = 8;
    private readonly List<RectF> _clips = new(8);
    private long _resources = long.MinValue;

    /// <summary>Every vertex of the last update, in drawing order.</summary>
    public ReadOnlySpan<UiVertex> Vertices => _writer.Items.AsSpan(0, _writer.Count);

    /// <summary>The triangles of the segments, three indices each, counted from each segment's <see cref="UiSegment.Base"/>.</summary>
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>The vertices rewritten by the last update: [start, end); empty when nothing changed.</summary>
    public int DirtyStart { get; private set; }
    public int DirtyEnd { get; private set; }

    /// <summary>The indices that differ from the last update's: [start, end).</summary>
    public int DirtyIndexStart { get; private set; }
    public int DirtyIndexEnd { get; private set; }

    /// <summary>Commands tessellated by the last update (the rest were kept).</summary>
    public int Tessellated { get; private set; }

    public ReadOnlySpan<UiSegment> Segments => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_segments);

    /// <summary>Forgets every kept vertex, so the next update tessellates everything.</summary>
    public void Invalidate() => _resources = long.MinValue;

    /// <summary>
    /// Brings the vertices up to date with <paramref name="commands"/>. <paramref name="resources"/>
    /// stands for whatever the tessellation reads besides the commands (glyph places, texture
    /// places, the page); when it differs from the last update's, everything is tessellated again.
    /// </summary>
    public void Update(ReadOnlySpan<UiCommand> commands, long resources, IUiTessellator tessellator)
    {
        // last frame's entries become the ones to match against
        (_previous, _entries) = (_entries, _previous);
        int kept = _resources == resources ? _entryCount : 0;
        _resources = resources;
        int oldTotal = kept > 0 ? _previous[kept - 1].Start + _previous[kept - 1].Count : 0;
        int oldIndices = kept > 0 ? _previous[kept - 1].IndexStart + _previous[kept - 1].IndexCount : 0;
        if (_entries.Length < commands.Length) _entries = new Entry[Math.Max(commands.Length, _entries.Length * 2)];

        int w = 0, wi = 0, j = 0, scratchBase = -1, scratchIndexBase = 0;
        int dirtyStart = int.MaxValue, dirtyEnd = 0, tessellated = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly UiCommand c = ref commands[i];
            ref Entry e = ref _entries[i];
            int match = j < kept && Same(in c, in _previous[j].Command) ? j : -1;
            if (match < 0 && scratchBase < 0)
            {
                // first difference: keep a copy of the old tail before it is overwritten
                scratchBase = w;
                scratchIndexBase = wi;
                int tail = Math.Max(0, oldTotal - w), tailIndices = Math.Max(0, oldIndices - wi);
                if (_scratch.Length < tail) _scratch = new UiVertex[Math.Max(tail, _scratch.Length * 2)];
                if (_scratchIndices.Length < tailIndices) _scratchIndices = new int[Math.Max(tailIndices, _scratchIndices.Length * 2)];
                _writer.Items.AsSpan(w, tail).CopyTo(_scratch);
                _writer.Indices.AsSpan(wi, tailIndices).CopyTo(_scratchIndices);
            }
            // widgets hidden since the last frame: their commands are skipped over
            for (int k = j + 1; match < 0 && k < Math.Min(kept, j + 1 + LookAhead); k++)
                if (Same(in c, in _previous[k].Command)) match = k;
            if (match >= 0)
            {
                e = _previous[match];
                j = match + 1;
                if (e.Start != w || e.IndexStart != wi)
                {
                    // earlier commands changed length: the tail moves, read from its copy
                    _writer.Reserve(w + e.Count, wi + e.IndexCount);
                    _scratch.AsSpan(e.Start - scratchBase, e.Count).CopyTo(_writer.Items.AsSpan(w));
                    _scratchIndices.AsSpan(e.IndexStart - scratchIndexBase, e.IndexCount).CopyTo(_writer.Indices.AsSpan(wi));
                    if (e.Start != w)
                    {
                        dirtyStart = Math.Min(dirtyStart, w);
                        dirtyEnd = Math.Max(dirtyEnd, w + e.Count);
                    }
                    e.Start = w;
                    e.IndexStart = wi;
                }
                w += e.Count;
                wi += e.IndexCount;
                continue;
            }
            // a widget shown since the last frame is new and leaves the old one to match the next
            // command; anything else replaces the old one
            bool inserted = j < kept && i + 1 < commands.Length && Same(in commands[i + 1], in _previous[j].Command);
            if (!inserted && j < kept) j++;
            _writer.Count = w;
            _writer.IndexCount = wi;
            _writer.BeginCommand();
            uint texture = c.Kind is UiCommandKind.PushClip or UiCommandKind.PopClip ? 0u : tessellator.Tessellate(in c, _writer);
            tessellated++;
            e.Command = c;
            e.Start = w;
            e.Count = _writer.Count - w;
            e.IndexStart = wi;
            e.IndexCount = _writer.IndexCount - wi;
            e.Texture = texture;
            e.MinX = _writer.MinX; e.MinY = _writer.MinY; e.MaxX = _writer.MaxX; e.MaxY = _writer.MaxY;
            if (e.Count > 0)
            {
                dirtyStart = Math.Min(dirtyStart, w);
                dirtyEnd = Math.Max(dirtyEnd, w + e.Count);
            }
            w += e.Count;
            wi += e.IndexCount;
        }
        // drop the strings of commands no longer drawn
        Array.Clear(_previous, 0, Math.Min(_previous.Length, _entryCount));
        _entryCount = commands.Length;
        _writer.Count = w;
        _writer.IndexCount = wi;
        Tessellated = tessellated;
        DirtyStart = dirtyStart == int.MaxValue ? 0 : dirtyStart;
        DirtyEnd = dirtyStart == int.MaxValue ? 0 : dirtyEnd;
        BuildSegments();
    }

    private struct Batch
    {
        public UiSegment Key;
        public int First, Last;
        public float MinX, MinY, MaxX, MaxY;
    }

    // Gathers the commands into batches of one texture and scissor. A command joins the latest
    // batch of its kind when no batch after that one overlaps it: disjoint pixels blend the same
    // in any order, and commands that overlap keep theirs, so the picture does not change.
    private void BuildSegments()
    {
        _batches.Clear();
        _clips.Clear();
        if (_next.Length < _entryCount) _next = new int[Math.Max(_entryCount, _next.Length * 2)];
        for (int i = 0; i < _entryCount; i++)
        {
            ref readonly Entry e = ref _entries[i];
            switch (e.Command.Kind)
            {
                case UiCommandKind.PushClip:
                {
                    var r = e.Command.Rect;
                    r = new RectF(r.X, r.Y, MathF.Max(0, r.Width), MathF.Max(0, r.Height));
                    if (_clips.Count > 0) r = Intersect(r, _clips[^1]);
                    _clips.Add(r);
                    continue;
                }
                case UiCommandKind.PopClip:
                    if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                    continue;
            }
            if (e.IndexCount == 0) continue;
            bool scissored = false;
            int sx = 0, sy = 0, sw = 0, sh = 0;
            if (_clips.Count > 0)
            {
                var r = _clips[^1];
                // the same whole pixels a scissor of this rectangle lets through
                sx = (int)MathF.Floor(r.X); sy = (int)MathF.Floor(r.Y);
                sw = (int)MathF.Ceiling(r.Width); sh = (int)MathF.Ceiling(r.Height);
                if (sw <= 0 || sh <= 0) continue; // clipped away entirely
                // wholly inside its clip it needs none, and joins its unclipped neighbours
                scissored = !(e.MinX >= sx && e.MinY >= sy && e.MaxX <= sx + sw && e.MaxY <= sy + sh);
                if (!scissored) sx = sy = sw = sh = 0;
            }
            var key = new UiSegment(0, 0, 0, e.Texture, scissored, sx, sy, sw, sh);
            _next[i] = -1;
            int join = -1;
            for (int b = _batches.Count - 1; b >= Math.Max(0, _batches.Count - BatchLookBack); b--)
            {
                var batch = _batches[b];
                // 16-bit indices reach 65,536 vertices from a batch's base
                if (SameKey(batch.Key, key) && e.Start + e.Count - batch.Key.Base <= UiVertexWriter.MaxVerticesPerCommand) { join = b; break; }
                if (Overlaps(in batch, in e)) break;
            }
            if (join < 0)
            {
                _batches.Add(new Batch { Key = key with { Base = e.Start }, First = i, Last = i, MinX = e.MinX, MinY = e.MinY, MaxX = e.MaxX, MaxY = e.MaxY });
                continue;
            }
            var into = _batches[join];
            _next[into.Last] = i;
            into.Last = i;
            into.MinX = MathF.Min(into.MinX, e.MinX); into.MinY = MathF.Min(into.MinY, e.MinY);
            into.MaxX = MathF.Max(into.MaxX, e.MaxX); into.MaxY = MathF.Max(into.MaxY, e.MaxY);
            _batches[join] = into;
        }
        WriteIndices();
    }

    private void WriteIndices()
    {
        _segments.Clear();
        int previousIndices = _indexCount;
        if (_indices.Length < _writer.IndexCount) Array.Resize(ref _indices, Math.Max(_writer.IndexCount, _indices.Length * 2));
        _indexCount = 0;
        int dirtyStart = int.MaxValue, dirtyEnd = 0;
        foreach (var batch in _batches)
        {
            int first = _indexCount, baseVertex = batch.Key.Base;
            for (int i = batch.First; i >= 0; i = _next[i])
            {
                ref readonly Entry e = ref _entries[i];
                int offset = e.Start - baseVertex;
                ReadOnlySpan<int> local = _writer.Indices.AsSpan(e.IndexStart, e.IndexCount);
                for (int k = 0; k < local.Length; k++)
                {
                    ushort v = (ushort)(local[k] + offset);
                    int at = _indexCount++;
                    if (at < previousIndices && _indices[at] == v) continue;
                    _indices[at] = v;
                    if (at < dirtyStart) dirtyStart = at;
                    dirtyEnd = at + 1;
                }
            }
            _segments.Add(batch.Key with { IndexStart = first, IndexCount = _indexCount - first });
        }
        DirtyIndexStart = dirtyStart == int.MaxValue ? 0 : dirtyStart;
        DirtyIndexEnd = dirtyStart == int.MaxValue ? 0 : dirtyEnd;
    }

    private static bool SameKey(in UiSegment a, in UiSegment b) =>
        a.Texture == b.Texture && a.Scissored == b.Scissored && a.ScissorX == b.ScissorX && a.ScissorY == b.ScissorY
        && a.ScissorWidth == b.ScissorWidth && a.ScissorHeight == b.ScissorHeight;

    private bool Overlaps(in Batch b, in Entry e)
    {
        if (!Overlaps(b.MinX, b.MinY, b.MaxX, b.MaxY, in e)) return false;
        for (int i = b.First; i >= 0; i = _next[i])
        {
            ref readonly Entry m = ref _entries[i];
            if (Overlaps(m.MinX, m.MinY, m.MaxX, m.MaxY, in e)) return true;
        }
        return false;
    }

    // a pixel of margin: an edge pixel one shape covers may be partly covered by the other's
    private static bool Overlaps(float minX, float minY, float maxX, float maxY, in Entry e) =>
        e.MinX < maxX + 1f && minX < e.MaxX + 1f && e.MinY < maxY + 1f && minY < e.MaxY + 1f;

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Every field a tessellation reads; the text by reference (a new string is a change).</summary>
    internal static bool Same(in UiCommand a, in UiCommand b) =>
        a.Kind == b.Kind && Same(a.Rect, b.Rect) && a.Color == b.Color && a.Radius == b.Radius && a.InnerRadius == b.InnerRadius
        && a.StartAngle == b.StartAngle && a.EndAngle == b.EndAngle && a.TextureId == b.TextureId && Same(a.Source, b.Source)
        && a.Fill == b.Fill && a.FillAmount == b.FillAmount && a.FillReversed == b.FillReversed
        && ReferenceEquals(a.Text, b.Text) && a.FontSize == b.FontSize && a.Align == b.Align && a.VerticalAlign == b.VerticalAlign;

    private static bool Same(RectF a, RectF b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}
