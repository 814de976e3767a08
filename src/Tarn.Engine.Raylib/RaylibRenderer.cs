using System.Numerics;
using Raylib_cs;
using Tarn.Engine.Rendering.Frames;

namespace Tarn.Engine.Raylib;

public sealed record RendererSettings
{
    public FontAtlasOptions Font { get; init; } = new();
}

/// <summary>What the last <see cref="RaylibRenderer.Render"/> did.</summary>
public struct RenderStats
{
    /// <summary>Instanced mesh draws issued directly.</summary>
    public int MeshDrawCalls;
    /// <summary>Draws raylib's batch issues for billboards, trails and UI (counted by texture and clip changes).</summary>
    public int BatchDrawCalls;
    public readonly int DrawCalls => MeshDrawCalls + BatchDrawCalls;
    public int MeshInstances;
    public int Billboards;
    public int TrailSegments;
    public int UiCommands;
    public long InstanceBytesUploaded;
}

/// <summary>
/// Draws a <see cref="RenderFrame"/>: opaque meshes instanced and grouped by mesh and texture,
/// transparent meshes back to front, trails, sorted particle billboards, then the UI list.
/// Needs an open <see cref="RaylibWindow"/>; call between its BeginFrame and EndFrame.
/// </summary>
public sealed class RaylibRenderer : IMeshRegistry, ITextureRegistry, IDisposable
{
    private const int PrimitiveCount = 6;

    private readonly LitShader _shader;
    private readonly List<GpuMesh?> _meshes = new();
    private readonly Dictionary<int, Texture2D> _textures = new();
    private int _nextTextureId = 1;
    private readonly InstanceStream _opaque = new();
    private readonly InstanceStream _transparent = new();

    // Scratch, reused every frame.
    private ulong[] _opaqueKeys = new ulong[256];
    private float[] _depthKeys = new float[256];
    private int[] _order = new int[256];
    private readonly Vector4[] _pointPos = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    private readonly Stack<Rectangle> _clips = new();
    private uint _batchTexture;

    public RaylibRenderer(RendererSettings? settings = null)
    {
        settings ??= new RendererSettings();
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Open a RaylibWindow before creating the renderer.");
        _shader = new LitShader();
        for (int k = 0; k < PrimitiveCount; k++) _meshes.Add(new GpuMesh(Primitives.Build((PrimitiveKind)k)));
        Fonts = FontAtlas.Load(settings.Font);
        // Shapes sample the atlas's white block, so panels and text share one texture and one draw.
        RL.SetShapesTexture(Fonts.Texture, Fonts.WhiteRect);
    }

    public FontAtlas Fonts { get; }
    public RenderStats Stats { get; private set; }

    // ---- resources ----

    public int RegisterMesh(MeshData mesh)
    {
        _meshes.Add(new GpuMesh(Primitives.FromMeshData(mesh)));
        return _meshes.Count - PrimitiveCount;
    }

    public void ReleaseMesh(int id)
    {
        int slot = id - 1 + PrimitiveCount;
        if (id < 1 || slot >= _meshes.Count) return;
        _meshes[slot]?.Dispose();
        _meshes[slot] = null;
    }

    public unsafe int RegisterTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("Need width*height*4 bytes of RGBA.", nameof(rgba));
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        int id = _nextTextureId++;
        _textures[id] = tex;
        return id;
    }

    public unsafe void UpdateTexture(int id, ReadOnlySpan<byte> rgba)
    {
        if (!_textures.TryGetValue(id, out Texture2D tex)) return;
        if (rgba.Length < tex.Width * tex.Height * 4) throw new ArgumentException("Too few bytes for the texture.", nameof(rgba));
        fixed (byte* p = rgba) RL.UpdateTexture(tex, p);
    }

    public void ReleaseTexture(int id)
    {
        if (_textures.Remove(id, out Texture2D tex)) RL.UnloadTexture(tex);
    }

    private GpuMesh? MeshFor(MeshHandle h)
    {
        int slot = h.Kind == PrimitiveKind.Custom ? h.CustomId - 1 + PrimitiveCount : (int)h.Kind;
        return (uint)slot < (uint)_meshes.Count ? _meshes[slot] : null;
    }

    private static int SlotOf(MeshHandle h) => h.Kind == PrimitiveKind.Custom ? h.CustomId - 1 + PrimitiveCount : (int)h.Kind;

    private uint TextureGlId(int id) =>
        id != 0 && _textures.TryGetValue(id, out Texture2D t) ? t.Id : Rlgl.GetTextureIdDefault();

    // ---- frame ----

    public void Render(RenderFrame frame, int width, int height)
    {
        var stats = new RenderStats();
        RL.ClearBackground(ColorUtil.ToColor(frame.Camera.ClearColor));
        width = Math.Max(1, width);
        height = Math.Max(1, height);

        ref readonly CameraDesc cam = ref frame.Camera;
        Vector3 eye = Handedness.Point(cam.Position);
        Quaternion rot = Quaternion.Normalize(cam.Rotation.LengthSquared() > 0 ? cam.Rotation : Quaternion.Identity);
        Vector3 forwardLh = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 forward = Handedness.Direction(forwardLh);
        Vector3 up = Handedness.Direction(Vector3.Transform(Vector3.UnitY, rot));
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, up));
        float near = cam.Near > 0 ? cam.Near : 0.05f;
        float far = cam.Far > near ? cam.Far : near + 1000f;
        float fov = Math.Clamp(cam.FieldOfViewY, 1f, 179f) * MathF.PI / 180f;
        Matrix4x4 view = Raymath.MatrixLookAt(eye, eye + forward, up);
        Matrix4x4 proj = Raymath.MatrixPerspective(fov, width / (float)height, near, far);
        Matrix4x4 viewProj = Raymath.MatrixMultiply(view, proj);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        DrawMeshes(frame, eye, cam.Position, forwardLh, viewProj, ref stats);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _batchTexture = uint.MaxValue;
        DrawTrails(frame, eye, ref stats);
        DrawBillboards(frame, cam.Position, forwardLh, right, up, ref stats);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();

        _batchTexture = uint.MaxValue;
        DrawUi(frame, ref stats);
        if (_batchTexture != uint.MaxValue) stats.BatchDrawCalls++; // the final flush at EndDrawing
        Stats = stats;
    }

    private void EnsureScratch(int n)
    {
        if (_order.Length >= n) return;
        int size = Math.Max(n, _order.Length * 2);
        Array.Resize(ref _opaqueKeys, size);
        Array.Resize(ref _depthKeys, size);
        Array.Resize(ref _order, size);
    }

    private void DrawMeshes(RenderFrame frame, Vector3 eye, Vector3 eyeLh, Vector3 forwardLh, in Matrix4x4 viewProj, ref RenderStats stats)
    {
        ReadOnlySpan<MeshInstance> meshes = frame.Meshes.AsReadOnlySpan();
        EnsureScratch(meshes.Length);

        // Sort key: mesh slot | texture | mirrored | dynamic | index; static ones first in a group
        // keep the uploaded prefix unchanged from frame to frame.
        int opaqueCount = 0, transparentCount = 0;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly MeshInstance m = ref meshes[i];
            if (MeshFor(m.Mesh) is null) continue;
            if (m.Transparent)
            {
                Vector3 p = new(m.World.M41, m.World.M42, m.World.M43);
                _depthKeys[transparentCount] = -Vector3.Dot(p - eyeLh, forwardLh);
                _order[transparentCount++] = i;
                continue;
            }
            bool mirrored = m.World.GetDeterminant() < 0;
            ulong key = ((ulong)(uint)SlotOf(m.Mesh) << 46) | ((ulong)(uint)(m.TextureId & 0xFFFF) << 30)
                | ((mirrored ? 1UL : 0UL) << 29) | ((m.Static ? 0UL : 1UL) << 28) | (uint)i;
            _opaqueKeys[opaqueCount++] = key;
        }
        _opaqueKeys.AsSpan(0, opaqueCount).Sort();

        _opaque.Begin();
        for (int k = 0; k < opaqueCount; k++)
            Fill(ref _opaque.Add(), in meshes[(int)(_opaqueKeys[k] & 0x0FFFFFFF)]);
        _opaque.Upload();

        Span<float> depth = _depthKeys.AsSpan(0, transparentCount);
        Span<int> torder = _order.AsSpan(0, transparentCount);
        depth.Sort(torder);
        _transparent.Begin();
        for (int k = 0; k < transparentCount; k++) Fill(ref _transparent.Add(), in meshes[torder[k]]);
        _transparent.Upload();
        stats.InstanceBytesUploaded = _opaque.BytesUploadedLastFrame + _transparent.BytesUploadedLastFrame;
        stats.MeshInstances = opaqueCount + transparentCount;
        if (opaqueCount + transparentCount == 0) return;

        int lights = Math.Min(frame.PointLights.Count, LitShader.MaxPointLights);
        for (int i = 0; i < lights; i++)
        {
            ref readonly PointLightDesc l = ref frame.PointLights[i];
            _pointPos[i] = new Vector4(Handedness.Point(l.Position), MathF.Max(l.Range, 1e-3f));
            _pointColor[i] = l.Color * l.Intensity;
        }
        Vector3 sunDir = frame.Sun.Direction.LengthSquared() > 0 ? Vector3.Normalize(Handedness.Direction(frame.Sun.Direction)) : -Vector3.UnitY;
        _shader.Begin(viewProj, sunDir, frame.Sun.Color * frame.Sun.Intensity, frame.Ambient,
            _pointPos.AsSpan(0, lights), _pointColor.AsSpan(0, lights));

        // Opaque: one instanced draw per run of equal (mesh, texture, mirrored).
        int start = 0;
        while (start < opaqueCount)
        {
            ulong group = _opaqueKeys[start] >> 29;
            int end = start + 1;
            while (end < opaqueCount && _opaqueKeys[end] >> 29 == group) end++;
            ref readonly MeshInstance first = ref meshes[(int)(_opaqueKeys[start] & 0x0FFFFFFF)];
            bool mirrored = (group & 1) != 0;
            if (mirrored) Rlgl.SetCullFace(0);
            LitShader.BindTexture(TextureGlId(first.TextureId));
            MeshFor(first.Mesh)!.DrawInstanced(_opaque.Vbo, start, end - start);
            if (mirrored) Rlgl.SetCullFace(1);
            stats.MeshDrawCalls++;
            start = end;
        }

        // Transparent: back to front, merging neighbours that share mesh and texture.
        if (transparentCount > 0)
        {
            Rlgl.DisableDepthMask();
            start = 0;
            while (start < transparentCount)
            {
                ref readonly MeshInstance first = ref meshes[torder[start]];
                int end = start + 1;
                while (end < transparentCount && meshes[torder[end]].Mesh == first.Mesh && meshes[torder[end]].TextureId == first.TextureId) end++;
                LitShader.BindTexture(TextureGlId(first.TextureId));
                MeshFor(first.Mesh)!.DrawInstanced(_transparent.Vbo, start, end - start);
                stats.MeshDrawCalls++;
                start = end;
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void Fill(ref InstanceData d, in MeshInstance m)
    {
        d.World = Handedness.Matrix(m.World);
        d.Color = m.Color;
        d.Emission = new Vector4(m.Emission, 0f);
    }

    private void UseBatchTexture(uint id, ref RenderStats stats)
    {
        if (id == _batchTexture) return;
        if (_batchTexture != uint.MaxValue) stats.BatchDrawCalls++;
        _batchTexture = id;
    }

    private void DrawTrails(RenderFrame frame, Vector3 eye, ref RenderStats stats)
    {
        if (frame.Trails.Count == 0) return;
        ReadOnlySpan<Vector3> pts = frame.TrailPoints.AsReadOnlySpan();
        Texture2D atlas = Fonts.Texture;
        Rectangle w = Fonts.WhiteRect;
        float u = (w.X + w.Width * 0.5f) / atlas.Width, v = (w.Y + w.Height * 0.5f) / atlas.Height;
        UseBatchTexture(atlas.Id, ref stats);
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly Trail t in frame.Trails.AsReadOnlySpan())
        {
            if (t.PointCount < 2 || t.FirstPoint < 0 || t.FirstPoint + t.PointCount > pts.Length) continue;
            ReadOnlySpan<Vector3> p = pts.Slice(t.FirstPoint, t.PointCount);
            Vector3 prevA = default, prevB = default;
            Color prevC = default;
            for (int i = 0; i < p.Length; i++)
            {
                float f = i / (float)(p.Length - 1);
                Vector3 c = Handedness.Point(p[i]);
                Vector3 tangent = Handedness.Direction(p[Math.Min(i + 1, p.Length - 1)] - p[Math.Max(i - 1, 0)]);
                Vector3 side = Vector3.Cross(tangent, eye - c);
                float len = side.Length();
                side = len > 1e-6f ? side / len : Vector3.UnitY;
                float half = 0.5f * (t.WidthStart + (t.WidthEnd - t.WidthStart) * f);
                Vector3 a = c - side * half, b = c + side * half;
                Color col = ColorUtil.ToColor(Vector4.Lerp(t.ColorStart, t.ColorEnd, f));
                if (i > 0)
                {
                    Rlgl.TexCoord2f(u, v);
                    Rlgl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A);
                    Rlgl.Vertex3f(prevA.X, prevA.Y, prevA.Z);
                    Rlgl.Vertex3f(prevB.X, prevB.Y, prevB.Z);
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    Rlgl.Vertex3f(b.X, b.Y, b.Z);
                    Rlgl.Vertex3f(a.X, a.Y, a.Z);
                    stats.TrailSegments++;
                }
                prevA = a; prevB = b; prevC = col;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawBillboards(RenderFrame frame, Vector3 eyeLh, Vector3 forwardLh, Vector3 right, Vector3 up, ref RenderStats stats)
    {
        ReadOnlySpan<Billboard> items = frame.Billboards.AsReadOnlySpan();
        if (items.Length == 0) return;
        EnsureScratch(items.Length);
        Span<float> depth = _depthKeys.AsSpan(0, items.Length);
        Span<int> order = _order.AsSpan(0, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            depth[i] = -Vector3.Dot(items[i].Position - eyeLh, forwardLh);
            order[i] = i;
        }
        depth.Sort(order);

        Texture2D atlas = Fonts.Texture;
        Rectangle dot = Fonts.DotRect;
        int currentTexture = -1;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        bool open = false;
        for (int k = 0; k < order.Length; k++)
        {
            ref readonly Billboard b = ref items[order[k]];
            if (b.TextureId != currentTexture)
            {
                if (open) Rlgl.End();
                currentTexture = b.TextureId;
                uint glId;
                if (currentTexture == 0 || !_textures.ContainsKey(currentTexture))
                {
                    glId = atlas.Id;
                    u0 = dot.X / atlas.Width; v0 = dot.Y / atlas.Height;
                    u1 = (dot.X + dot.Width) / atlas.Width; v1 = (dot.Y + dot.Height) / atlas.Height;
                }
                else
                {
                    glId = _textures[currentTexture].Id;
                    u0 = 0; v0 = 0; u1 = 1; v1 = 1;
                }
                UseBatchTexture(glId, ref stats);
                Rlgl.SetTexture(glId);
                Rlgl.Begin(DrawMode.Quads);
                open = true;
            }
            Vector3 c = Handedness.Point(b.Position);
            float cos = MathF.Cos(b.Rotation), sin = MathF.Sin(b.Rotation);
            Vector3 ax = (right * cos + up * sin) * (b.Size.X * 0.5f);
            Vector3 ay = (up * cos - right * sin) * (b.Size.Y * 0.5f);
            Color col = ColorUtil.ToColor(b.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Vector3 p;
            p = c - ax + ay; Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(p.X, p.Y, p.Z);
            p = c - ax - ay; Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p.X, p.Y, p.Z);
            p = c + ax - ay; Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p.X, p.Y, p.Z);
            p = c + ax + ay; Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
        stats.Billboards = items.Length;
    }

    // ---- UI ----

    private void DrawUi(RenderFrame frame, ref RenderStats stats)
    {
        _clips.Clear();
        FontAtlas fonts = Fonts;
        foreach (ref readonly UiCommand c in frame.Ui.AsReadOnlySpan())
        {
            stats.UiCommands++;
            switch (c.Kind)
            {
                case UiCommandKind.RoundedRect:
                {
                    UseBatchTexture(fonts.Texture.Id, ref stats);
                    var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
                    float minSide = MathF.Min(rect.Width, rect.Height);
                    if (c.Radius <= 0 || minSide <= 0) RL.DrawRectangleRec(rect, ColorUtil.ToColor(c.Color));
                    else
                    {
                        float roundness = MathF.Min(1f, 2f * c.Radius / minSide);
                        int segments = Math.Clamp((int)(c.Radius / 2), 4, 16);
                        RL.DrawRectangleRounded(rect, roundness, segments, ColorUtil.ToColor(c.Color));
                    }
                    break;
                }
                case UiCommandKind.Image:
                    DrawImage(in c, ref stats);
                    break;
                case UiCommandKind.FilledImage:
                    DrawFilledImage(in c, ref stats);
                    break;
                case UiCommandKind.Circle:
                case UiCommandKind.Ring:
                {
                    UseBatchTexture(fonts.Texture.Id, ref stats);
                    var centre = new Vector2(c.Rect.X, c.Rect.Y);
                    float start = c.StartAngle - 90f, end = c.EndAngle - 90f;
                    if (c.Kind == UiCommandKind.Circle) RL.DrawCircleSector(centre, c.Radius, start, end, 0, ColorUtil.ToColor(c.Color));
                    else RL.DrawRing(centre, c.InnerRadius, c.Radius, start, end, 0, ColorUtil.ToColor(c.Color));
                    break;
                }
                case UiCommandKind.Text:
                    if (c.Text is null) break;
                    UseBatchTexture(fonts.Texture.Id, ref stats);
                    fonts.Draw(c.Text, c.Rect, c.FontSize, ColorUtil.ToColor(c.Color), c.Align, c.VerticalAlign);
                    break;
                case UiCommandKind.PushClip:
                {
                    var r = new Rectangle(c.Rect.X, c.Rect.Y, MathF.Max(0, c.Rect.Width), MathF.Max(0, c.Rect.Height));
                    if (_clips.Count > 0) r = Intersect(r, _clips.Peek());
                    _clips.Push(r);
                    ApplyClip(r, ref stats);
                    break;
                }
                case UiCommandKind.PopClip:
                    if (_clips.Count == 0) break;
                    _clips.Pop();
                    if (_clips.Count > 0) ApplyClip(_clips.Peek(), ref stats);
                    else { FlushForState(ref stats); RL.EndScissorMode(); }
                    break;
            }
        }
        if (_clips.Count > 0)
        {
            FlushForState(ref stats);
            RL.EndScissorMode();
            _clips.Clear();
        }
    }

    private void FlushForState(ref RenderStats stats)
    {
        if (_batchTexture != uint.MaxValue) stats.BatchDrawCalls++;
        _batchTexture = uint.MaxValue;
    }

    private void ApplyClip(Rectangle r, ref RenderStats stats)
    {
        FlushForState(ref stats);
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private (Texture2D tex, Rectangle src) ImageSource(in UiCommand c)
    {
        if (c.TextureId != 0 && _textures.TryGetValue(c.TextureId, out Texture2D tex))
        {
            Rectangle src = c.Source.Width > 0 && c.Source.Height > 0
                ? new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height)
                : new Rectangle(0, 0, tex.Width, tex.Height);
            return (tex, src);
        }
        return (Fonts.Texture, Fonts.WhiteRect);
    }

    private void DrawImage(in UiCommand c, ref RenderStats stats)
    {
        var (tex, src) = ImageSource(in c);
        UseBatchTexture(tex.Id, ref stats);
        RL.DrawTexturePro(tex, src, new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0f, ColorUtil.ToColor(c.Color));
    }

    private void DrawFilledImage(in UiCommand c, ref RenderStats stats)
    {
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var (tex, src) = ImageSource(in c);
        UseBatchTexture(tex.Id, ref stats);
        Color col = ColorUtil.ToColor(c.Color);
        RectF d = c.Rect;
        if (c.Fill != FillMethod.Radial360)
        {
            // Crop source and destination by the same fraction.
            Rectangle s = src;
            if (c.Fill == FillMethod.Horizontal)
            {
                float keep = d.Width * amount;
                if (c.FillReversed) { d.X += d.Width - keep; s.X += s.Width * (1 - amount); }
                d.Width = keep; s.Width *= amount;
            }
            else
            {
                // Vertical fills from the bottom up unless reversed.
                float keep = d.Height * amount;
                if (!c.FillReversed) { d.Y += d.Height - keep; s.Y += s.Height * (1 - amount); }
                d.Height = keep; s.Height *= amount;
            }
            RL.DrawTexturePro(tex, s, new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0f, col);
            return;
        }

        // Radial: clockwise from 12 o'clock, one triangle per 45-degree octant of the unit square,
        // where each octant's boundary is a single straight edge.
        float sweep = amount * 360f;
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int k = 0; k < 8; k++)
        {
            float a0 = k * 45f, a1 = MathF.Min((k + 1) * 45f, sweep);
            if (a1 <= a0) break;
            Vector2 p0 = SquareEdge(a0, c.FillReversed), p1 = SquareEdge(a1, c.FillReversed);
            Emit(0.5f, 0.5f); Emit(p0.X, p0.Y); Emit(p1.X, p1.Y); Emit(p1.X, p1.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Emit(float nu, float nv)
        {
            Rlgl.TexCoord2f((src.X + nu * src.Width) * iw, (src.Y + nv * src.Height) * ih);
            Rlgl.Vertex2f(d.X + nu * d.Width, d.Y + nv * d.Height);
        }
    }

    private static Vector2 SquareEdge(float degrees, bool counterClockwise)
    {
        float r = degrees * MathF.PI / 180f;
        float dx = MathF.Sin(r) * (counterClockwise ? -1f : 1f), dy = -MathF.Cos(r);
        float s = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * s, 0.5f + dy * s);
    }

    public void Dispose()
    {
        _opaque.Dispose();
        _transparent.Dispose();
        foreach (GpuMesh? m in _meshes) m?.Dispose();
        _meshes.Clear();
        foreach (Texture2D t in _textures.Values) RL.UnloadTexture(t);
        _textures.Clear();
        Fonts.Dispose();
        _shader.Dispose();
    }
}
