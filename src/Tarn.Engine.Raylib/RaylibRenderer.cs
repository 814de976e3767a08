/*
 * Draws one RenderFrame through raylib and keeps the meshes and textures that frames refer to by
 * id. Render sets up the camera, draws opaque and then transparent meshes with instancing, then
 * trails and billboards through raylib's batch, and last the UI. Frames use left-handed
 * coordinates: culling, depth and detail choices work on them as they are, and positions pass
 * through Handedness only when handed to the GPU. The scratch arrays are shared by the passes, so
 * each pass must be done with them before the next begins.
 */
using System.Numerics;
using Raylib_cs;
using Tarn.Engine.Rendering.Frames;

namespace Tarn.Engine.Raylib;

public sealed record RendererSettings
{
    /// <summary>
    /// The renderer reads this only when it loads the atlas itself; a prepared atlas passed to the
    /// constructor takes its place.
    /// </summary>
    public FontAtlasOptions Font { get; init; } = new();

    /// <summary>
    /// Whether the window host rasterises the font on a worker thread while the window opens (the
    /// atlas is uploaded when the renderer is made); otherwise the renderer does it all.
    /// </summary>
    public bool PrepareFontWhileWindowOpens { get; init; }
}

/// <summary>What the last <see cref="RaylibRenderer.Render"/> did.</summary>
public struct RenderStats
{
    /// <summary>Instanced mesh draws issued directly.</summary>
    public int MeshDrawCalls;
    /// <summary>Draws raylib's batch issues for billboards, trails and UI (counted by texture and clip changes).</summary>
    public int BatchDrawCalls;
    public readonly int DrawCalls => MeshDrawCalls + BatchDrawCalls;
    /// <summary>
    /// Counts visible pieces: one instance of a mesh cut into three pieces adds 3 when all are in
    /// view.
    /// </summary>
    public int MeshInstances;
    /// <summary>Instances (or pieces of large meshes) left out because they lie outside the view.</summary>
    public int Culled;
    /// <summary>Instances drawn with their coarse stand-in.</summary>
    public int Coarse;
    /// <summary>
    /// Those left after culling.
    /// </summary>
    public int Billboards;
    /// <summary>
    /// A trail of n points adds n - 1.
    /// </summary>
    public int TrailSegments;
    public int UiCommands;
    /// <summary>UI commands whose triangles were made again (the others kept last frame's).</summary>
    public int UiCommandsTessellated;
    public int UiVerticesUploaded;
    public int UiVertices;
    /// <summary>Time spent on the main thread drawing the UI list (tessellating, uploading, the draw calls).</summary>
    public double UiDrawMs;
    /// <summary>
    /// Opaque and transparent instance streams together, for this frame.
    /// </summary>
    public long InstanceBytesUploaded;
}

/// <summary>
/// Draws a <see cref="RenderFrame"/>: opaque meshes instanced and grouped by mesh and texture,
/// transparent meshes back to front, trails, sorted particle billboards, then the UI list.
/// Whatever lies outside the view frustum is left out; each drawn piece is lit only by the few
/// point lights whose range reaches it, and emissive ones by none.
/// Needs an open <see cref="RaylibWindow"/>; call between its BeginFrame and EndFrame.
/// </summary>
public sealed class RaylibRenderer : IMeshRegistry, ITextureRegistry, IDisposable
{
    /// <summary>
    /// The first slots of _meshes hold the built-in shapes in the order of PrimitiveKind.
    /// Registered meshes follow with ids from 1, so id 1 is slot 6.
    /// </summary>
    private const int PrimitiveCount = 6;

    private readonly LitShader _shader;
    private readonly UiShader _uiShader;
    private readonly SpritePage _page;
    private readonly UiBatch _ui;
    /// <summary>Side of the pieces large meshes are cut into, in world units.</summary>
    public const float ChunkSize = 10f;
    /// <summary>A mesh with a coarse stand-in uses it below this radius on screen, in pixels, unless it names its own.</summary>
    public const float CoarseBelowPixels = 24f;

    /// <summary>
    /// Released meshes leave a null that is not filled again, so an old id cannot come to mean
    /// another mesh.
    /// </summary>
    private readonly List<RenderMesh?> _meshes = new();
    private readonly List<GpuMesh?> _parts = new();
    // ids of released parts, reused so meshes rebuilt often do not grow the list
    private readonly Stack<int> _freeParts = new();
    /// <summary>
    /// Ids start at 1; 0 in a frame means no texture.
    /// </summary>
    private readonly Dictionary<int, Texture2D> _textures = new();
    private int _nextTextureId = 1;
    /// <summary>
    /// Each stream is filled in its own draw order, so that a draw call needs only a first index
    /// and a count.
    /// </summary>
    private readonly InstanceStream _opaque = new();
    private readonly InstanceStream _transparent = new();

    // Scratch, reused every frame.
    private ulong[] _opaqueKeys = new ulong[256];
    /// <summary>
    /// Depths and order serve the transparent meshes first and the billboards later in the same
    /// frame.
    /// </summary>
    private float[] _depthKeys = new float[256];
    private int[] _order = new int[256];
    /// <summary>
    /// This and the next three arrays run in parallel, indexed by item: one visible piece of one
    /// instance.
    /// </summary>
    private int[] _itemInstance = new int[256];
    private int[] _itemPart = new int[256];
    private Vector4[] _itemLights = new Vector4[256];
    private byte[] _itemVariant = new byte[256];
    private readonly Plane[] _planes = new Plane[6];
    private readonly Vector4[] _pointPos = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    /// <summary>
    /// Texture of the batch being counted; uint.MaxValue means none yet.
    /// </summary>
    private uint _batchTexture;

    public RaylibRenderer(RendererSettings? settings = null) : this(settings, null) { }

    /// <param name="prepared">A font atlas rasterised already (<see cref="FontAtlas.Prepare"/>), uploaded here; null loads one.</param>
    public RaylibRenderer(RendererSettings? settings, FontAtlas? prepared)
    {
        settings ??= new RendererSettings();
        // Shaders, meshes and textures below need the graphics context that comes with the window.
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Open a RaylibWindow before creating the renderer.");
        _shader = new LitShader();
        _uiShader = new UiShader();
        _page = new SpritePage();
        // The slot must equal the enum value, because MeshFor uses the kind as an index.
        for (int k = 0; k < PrimitiveCount; k++) _meshes.Add(new RenderMesh([Primitives.Build((PrimitiveKind)k)], AddPart));
        _meshes[(int)PrimitiveKind.Sphere]!.Coarse = new RenderMesh([Primitives.CoarseSphere()], AddPart);
        if (prepared is not null) prepared.FinishLoad();
        Fonts = prepared ?? FontAtlas.Load(settings.Font);
        // Shapes sample the atlas's white block, so panels and text share one texture and one draw.
        RL.SetShapesTexture(Fonts.Texture, Fonts.WhiteRect);
        // The UI looks textures up when it needs them, so it gets null for an id released in the
        // meantime.
        _ui = new UiBatch(_uiShader, _page, Fonts, id => _textures.TryGetValue(id, out Texture2D t) ? t : null);
    }

    /// <summary>
    /// Owned by the renderer and disposed with it, even when the caller prepared it.
    /// </summary>
    public FontAtlas Fonts { get; }
    public RenderStats Stats { get; private set; }

    // ---- resources ----

    public int RegisterMesh(MeshData mesh) => RegisterMesh(mesh, (MeshData?)null);

    /// <summary>Registers a mesh, cut into pieces when large, with a stand-in of fewer triangles for when it is small on screen.</summary>
    public int RegisterMesh(MeshData mesh, MeshData? coarse) =>
        RegisterMesh(mesh, coarse is null ? [] : [(coarse, CoarseBelowPixels)]);

    /// <summary>
    /// Registers a mesh, cut into pieces when large, with stand-ins of ever fewer triangles, each drawn
    /// once the mesh's radius on screen is below its number of pixels (largest first).
    /// </summary>
    public int RegisterMesh(MeshData mesh, IReadOnlyList<(MeshData Mesh, float BelowPixels)> standIns)
    {
        var parts = MeshChunks.Split(mesh, ChunkSize).Select(Primitives.FromMeshData).ToList();
        var rm = new RenderMesh(parts, AddPart);
        var last = rm;
        foreach (var (standIn, below) in standIns)
        {
            last.Coarse = new RenderMesh([Primitives.FromMeshData(standIn)], AddPart);
            last.CoarseBelowPixels = below;
            last = last.Coarse;
        }
        _meshes.Add(rm);
        return _meshes.Count - PrimitiveCount;
    }

    private int AddPart(GpuMesh part)
    {
        // A freed id is used before the list grows, which also keeps part ids small enough for
        // their field in the sort key.
        if (_freeParts.TryPop(out int id)) { _parts[id] = part; return id; }
        _parts.Add(part);
        return _parts.Count - 1;
    }

    public void ReleaseMesh(int id)
    {
        int slot = id - 1 + PrimitiveCount;
        // Ids below 1 are refused, which protects the built-in shapes; an id already released is
        // ignored.
        if (id < 1 || slot >= _meshes.Count || _meshes[slot] is not { } rm) return;
        FreeParts(rm);
        rm.Dispose();
        _meshes[slot] = null;
    }

    private void FreeParts(RenderMesh rm)
    {
        foreach (int p in rm.PartIds) { _parts[p] = null; _freeParts.Push(p); }
        if (rm.Coarse is { } coarse) FreeParts(coarse);
    }

    public unsafe int RegisterTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Four bytes per pixel: a 64 by 64 texture needs 16384. Extra bytes are accepted.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("Need width*height*4 bytes of RGBA.", nameof(rgba));
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            // The image only borrows the caller's pixels while they are uploaded, so it must not
            // be unloaded through raylib.
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        int id = _nextTextureId++;
        _textures[id] = tex;
        _page.TryAdd(id, width, height, rgba);
        // Raised whenever an id gains or loses its texture. UpdateTexture leaves it alone, as the
        // id keeps the same texture object.
        _ui.TextureVersion++;
        return id;
    }

    public unsafe void UpdateTexture(int id, ReadOnlySpan<byte> rgba)
    {
        // An unknown id is ignored, but too few bytes for the size given at registration throws.
        if (!_textures.TryGetValue(id, out Texture2D tex)) return;
        if (rgba.Length < tex.Width * tex.Height * 4) throw new ArgumentException("Too few bytes for the texture.", nameof(rgba));
        fixed (byte* p = rgba) RL.UpdateTexture(tex, p);
        _page.Update(id, rgba);
    }

    public void ReleaseTexture(int id)
    {
        if (_textures.Remove(id, out Texture2D tex)) RL.UnloadTexture(tex);
        _page.Remove(id);
        _ui.TextureVersion++;
    }

    private RenderMesh? MeshFor(MeshHandle h)
    {
        int slot = h.Kind == PrimitiveKind.Custom ? h.CustomId - 1 + PrimitiveCount : (int)h.Kind;
        // The unsigned comparison rejects negative slots and slots past the end in one test. A
        // released mesh gives null, and its instances are skipped.
        return (uint)slot < (uint)_meshes.Count ? _meshes[slot] : null;
    }

    private bool HasTexture(int id) => id != 0 && _textures.ContainsKey(id);

    private uint TextureGlId(int id) =>
        id != 0 && _textures.TryGetValue(id, out Texture2D t) ? t.Id : Rlgl.GetTextureIdDefault();

    // ---- frame ----

    public void Render(RenderFrame frame, int width, int height)
    {
        var stats = new RenderStats();
        RL.ClearBackground(ColorUtil.ToColor(frame.Camera.ClearColor));
        // A minimised window can report zero, which would break the aspect ratio.
        width = Math.Max(1, width);
        height = Math.Max(1, height);

        ref readonly CameraDesc cam = ref frame.Camera;
        Vector3 eye = Handedness.Point(cam.Position);
        // A zero quaternion, as in a camera left at default, cannot be normalised and becomes no
        // rotation.
        Quaternion rot = Quaternion.Normalize(cam.Rotation.LengthSquared() > 0 ? cam.Rotation : Quaternion.Identity);
        Vector3 forwardLh = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 forward = Handedness.Direction(forwardLh);
        Vector3 up = Handedness.Direction(Vector3.Transform(Vector3.UnitY, rot));
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, up));
        // Repairs unusable planes: near 0 becomes 0.05, and a far plane not beyond near becomes
        // near + 1000.
        float near = cam.Near > 0 ? cam.Near : 0.05f;
        float far = cam.Far > near ? cam.Far : near + 1000f;
        float fov = Math.Clamp(cam.FieldOfViewY, 1f, 179f) * MathF.PI / 180f;
        Matrix4x4 view = Raymath.MatrixLookAt(eye, eye + forward, up);
        Matrix4x4 proj = Raymath.MatrixPerspective(fov, width / (float)height, near, far);
        Matrix4x4 viewProj = Raymath.MatrixMultiply(view, proj);
        FrameCulling.Planes(cam, width / (float)height, _planes);
        // Pixels covered by one world unit at distance 1. With height 1080 and a 60 degree field
        // of view it is 540 / tan 30°, about 935; at distance d it is that divided by d.
        float pixelsAtOne = height * 0.5f / MathF.Tan(fov * 0.5f);

        // Flushes what was batched earlier, which would otherwise be drawn with the matrices set
        // below.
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

        DrawMeshes(frame, cam.Position, forwardLh, pixelsAtOne, viewProj, ref stats);

        // Ribbons and billboards must show whichever way their corners wind. They still test
        // depth, so meshes hide them, but do not write it, so they cannot cut holes in one
        // another.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _batchTexture = uint.MaxValue;
        DrawTrails(frame, eye, ref stats);
        DrawBillboards(frame, cam.Position, forwardLh, right, up, ref stats);
        // The batch has to be flushed while the 3D matrices and the depth settings still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // The UI covers the scene whatever its depth.
        Rlgl.DisableDepthTest();

        _batchTexture = uint.MaxValue;
        DrawUi(frame, ref stats);
        if (_batchTexture != uint.MaxValue) stats.BatchDrawCalls++; // the final flush at EndDrawing
        Stats = stats;
    }

    private void EnsureScratch(int n)
    {
        // All scratch arrays have the same length, so testing one is enough. Resizing keeps their
        // contents, because DrawMeshes grows them while filling them. Take spans only after this
        // call, as a resize replaces the arrays.
        if (_order.Length >= n) return;
        int size = Math.Max(n, _order.Length * 2);
        Array.Resize(ref _opaqueKeys, size);
        Array.Resize(ref _depthKeys, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _itemInstance, size);
        Array.Resize(ref _itemPart, size);
        Array.Resize(ref _itemLights, size);
        Array.Resize(ref _itemVariant, size);
    }

    // Opaque sort key, high bits first: dynamic | program | part | texture | mirrored | item. Static pieces
    // come first, so the uploaded prefix of instance data stays the same while only characters move;
    // the program next, so it changes at most a few times a frame.
    private const int ItemBits = 23, MirroredShift = 23, TextureShift = 24, PartShift = 40, VariantShift = 61;
    /// <summary>
    /// Bits 0-22 hold the item, 23 mirrored, 24-39 the texture, 40-60 the part, 61-62 the variant
    /// and 63 dynamic. Items must stay below 8388608 and part ids below 2097152, or they run into
    /// the field above.
    /// </summary>
    private const ulong ItemMask = (1UL << ItemBits) - 1;

    /// <summary>
    /// Works in passes: cull and record the visible pieces as items, sort them, write the instance
    /// data in sorted order and upload it, then draw runs of equal neighbours.
    /// </summary>
    private void DrawMeshes(RenderFrame frame, Vector3 eyeLh, Vector3 forwardLh, float pixelsAtOne, in Matrix4x4 viewProj, ref RenderStats stats)
    {
        ReadOnlySpan<MeshInstance> meshes = frame.Meshes.AsReadOnlySpan();
        // Lights past the maximum are dropped. Picked indices refer to this shortened list, so the
        // shader arrays below must keep the same order.
        int lights = Math.Min(frame.PointLights.Count, LitShader.MaxPointLights);
        ReadOnlySpan<PointLightDesc> pointLights = frame.PointLights.AsReadOnlySpan()[..lights];
        Span<int> picked = stackalloc int[LitShader.LightsPerInstance];

        int items = 0, opaqueCount = 0, transparentCount = 0;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly MeshInstance m = ref meshes[i];
            RenderMesh? rm = MeshFor(m.Mesh);
            if (rm is null) continue;
            float scale = FrameCulling.MaxScale(m.World);
            // Chooses the detail for the whole instance, before its pieces are culled, so Coarse
            // also counts instances that turn out to be hidden.
            if (rm.Coarse is not null)
            {
                Vector3 wc = Vector3.Transform(new Vector3(rm.Whole.X, rm.Whole.Y, rm.Whole.Z), m.World);
                // Distance along the view direction. At zero or less the centre is not in front of
                // the camera, and the full mesh is kept.
                float ahead = Vector3.Dot(wc - eyeLh, forwardLh);
                // Dividing this by ahead would give the radius in pixels; the loop multiplies the
                // cutoff by ahead instead. A radius of 0.5 at 935 pixels per unit gives 467.5, so
                // a cutoff of 24 is passed beyond about 19.5 units.
                float onScreen = rm.Whole.W * scale * pixelsAtOne;
                var chosen = rm;
                while (ahead > 0f && chosen.Coarse is { } coarse && onScreen < chosen.CoarseBelowPixels * ahead) chosen = coarse;
                if (chosen != rm) { rm = chosen; stats.Coarse++; }
            }
            // glowing materials look the same without point lights; flat-shaded ones keep sun and ambient
            bool unlit = MathF.Max(m.Emission.X, MathF.Max(m.Emission.Y, m.Emission.Z)) > 0.05f;
            // A negative determinant means the transform mirrors the mesh, which reverses the
            // winding of its triangles.
            bool mirrored = m.World.GetDeterminant() < 0;
            for (int p = 0; p < rm.Parts.Length; p++)
            {
                Vector4 s = rm.Spheres[p];
                Vector3 center = Vector3.Transform(new Vector3(s.X, s.Y, s.Z), m.World);
                float radius = s.W * scale;
                if (!FrameCulling.SphereVisible(_planes, center, radius)) { stats.Culled++; continue; }
                // The opaque and transparent counts never exceed the item count, so this makes
                // room for their arrays too.
                EnsureScratch(items + 1);
                _itemInstance[items] = i;
                _itemPart[items] = rm.PartIds[p];
                int n = unlit ? 0 : FrameCulling.PickLights(pointLights, center, radius, picked);
                // -1 marks an unused slot: lights 3 and 7 give (3, 7, -1, -1).
                _itemLights[items] = new Vector4(n > 0 ? picked[0] : -1, n > 1 ? picked[1] : -1, n > 2 ? picked[2] : -1, n > 3 ? picked[3] : -1);
                var variant = LitShader.VariantFor(n > 0, HasTexture(m.TextureId));
                _itemVariant[items] = (byte)variant;
                if (m.Transparent)
                {
                    // Negated so that an ascending sort puts the farthest first: depth 10 becomes
                    // -10 and comes before -2.
                    _depthKeys[transparentCount] = -Vector3.Dot(center - eyeLh, forwardLh);
                    _order[transparentCount++] = items;
                }
                else
                {
                    _opaqueKeys[opaqueCount++] = ((m.Static ? 0UL : 1UL) << 63) | ((ulong)variant << VariantShift) | ((ulong)(uint)rm.PartIds[p] << PartShift)
                        | ((ulong)(uint)(m.TextureId & 0xFFFF) << TextureShift) | ((mirrored ? 1UL : 0UL) << MirroredShift) | (uint)items;
                }
                items++;
            }
        }
        // The item number in the low bits makes every key distinct, so equal groups keep the order
        // of the frame.
        _opaqueKeys.AsSpan(0, opaqueCount).Sort();

        _opaque.Begin();
        for (int k = 0; k < opaqueCount; k++)
        {
            // The low bits lead back from the sorted key to the item and its instance.
            int item = (int)(_opaqueKeys[k] & ItemMask);
            Fill(ref _opaque.Add(), in meshes[_itemInstance[item]], _itemLights[item]);
        }
        _opaque.Upload();

        Span<float> depth = _depthKeys.AsSpan(0, transparentCount);
        Span<int> torder = _order.AsSpan(0, transparentCount);
        // Sorts the depths and moves the item numbers along with them.
        depth.Sort(torder);
        _transparent.Begin();
        for (int k = 0; k < transparentCount; k++) Fill(ref _transparent.Add(), in meshes[_itemInstance[torder[k]]], _itemLights[torder[k]]);
        _transparent.Upload();
        stats.InstanceBytesUploaded = _opaque.BytesUploadedLastFrame + _transparent.BytesUploadedLastFrame;
        stats.MeshInstances = opaqueCount + transparentCount;
        // The counts are already written, so leaving here skips only the shader setup and the
        // draws.
        if (opaqueCount + transparentCount == 0) return;

        for (int i = 0; i < lights; i++)
        {
            ref readonly PointLightDesc l = ref frame.PointLights[i];
            // The range travels in w and is kept above zero.
            _pointPos[i] = new Vector4(Handedness.Point(l.Position), MathF.Max(l.Range, 1e-3f));
            _pointColor[i] = l.Color * l.Intensity;
        }
        // A sun without a direction shines straight down.
        Vector3 sunDir = frame.Sun.Direction.LengthSquared() > 0 ? Vector3.Normalize(Handedness.Direction(frame.Sun.Direction)) : -Vector3.UnitY;
        _shader.Begin(viewProj, sunDir, frame.Sun.Color * frame.Sun.Intensity, frame.Ambient,
            _pointPos.AsSpan(0, lights), _pointColor.AsSpan(0, lights));

        // Opaque: one instanced draw per run of equal (static, program, part, texture, mirrored).
        int start = 0;
        while (start < opaqueCount)
        {
            // Drops the item bits, leaving mirrored as the lowest bit. Neighbours with the same
            // rest can go into one draw.
            ulong group = _opaqueKeys[start] >> MirroredShift;
            int end = start + 1;
            while (end < opaqueCount && _opaqueKeys[end] >> MirroredShift == group) end++;
            int firstItem = (int)(_opaqueKeys[start] & ItemMask);
            bool mirrored = (group & 1) != 0;
            // 0 makes rlgl cull front faces, which are the hidden ones on a mirrored mesh; 1 after
            // the draw restores back faces.
            if (mirrored) Rlgl.SetCullFace(0);
            int tex = meshes[_itemInstance[firstItem]].TextureId;
            _shader.Use((LitVariant)_itemVariant[firstItem], TextureGlId(tex));
            // Sorted position and place in the instance buffer are the same, so the run is simply
            // start to end.
            _parts[_itemPart[firstItem]]!.DrawInstanced(_opaque.Vbo, start, end - start);
            if (mirrored) Rlgl.SetCullFace(1);
            stats.MeshDrawCalls++;
            start = end;
        }

        // Transparent: back to front, merging neighbours that share program, part and texture.
        if (transparentCount > 0)
        {
            // Transparent pieces must not write depth, or they could hide others drawn later.
            Rlgl.DisableDepthMask();
            start = 0;
            while (start < transparentCount)
            {
                int first = torder[start];
                int texture = meshes[_itemInstance[first]].TextureId;
                int end = start + 1;
                // Only neighbours may merge, because the depth order has to hold: parts A, A, B, A
                // take three draws.
                while (end < transparentCount && _itemPart[torder[end]] == _itemPart[first] && meshes[_itemInstance[torder[end]]].TextureId == texture
                       && _itemVariant[torder[end]] == _itemVariant[first]) end++;
                _shader.Use((LitVariant)_itemVariant[first], TextureGlId(texture));
                _parts[_itemPart[first]]!.DrawInstanced(_transparent.Vbo, start, end - start);
                stats.MeshDrawCalls++;
                start = end;
            }
            Rlgl.EnableDepthMask();
        }
        // Unbinds what the instanced draws left bound before raylib's batch takes over.
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _shader.End();
    }

    private static void Fill(ref InstanceData d, in MeshInstance m, Vector4 lights)
    {
        // Culling and sorting used the unconverted matrix; only the GPU copy changes handedness.
        d.World = Handedness.Matrix(m.World);
        d.Color = m.Color;
        d.Emission = new Vector4(m.Emission, 0f);
        d.Lights = lights;
    }

    private void UseBatchTexture(uint id, ref RenderStats stats)
    {
        if (id == _batchTexture) return;
        // A change of texture counts one draw for the batch it ends; the first texture after a
        // reset counts none.
        if (_batchTexture != uint.MaxValue) stats.BatchDrawCalls++;
        _batchTexture = id;
    }

    private void DrawTrails(RenderFrame frame, Vector3 eye, ref RenderStats stats)
    {
        if (frame.Trails.Count == 0) return;
        ReadOnlySpan<Vector3> pts = frame.TrailPoints.AsReadOnlySpan();
        Texture2D atlas = Fonts.Texture;
        Rectangle w = Fonts.WhiteRect;
        // The centre of the white block, so that only the vertex colours show and filtering does
        // not reach its neighbours.
        float u = (w.X + w.Width * 0.5f) / atlas.Width, v = (w.Y + w.Height * 0.5f) / atlas.Height;
        UseBatchTexture(atlas.Id, ref stats);
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly Trail t in frame.Trails.AsReadOnlySpan())
        {
            // Skips trails too short for a segment, and those whose range runs outside the shared
            // point list.
            if (t.PointCount < 2 || t.FirstPoint < 0 || t.FirstPoint + t.PointCount > pts.Length) continue;
            ReadOnlySpan<Vector3> p = pts.Slice(t.FirstPoint, t.PointCount);
            Vector3 prevA = default, prevB = default;
            Color prevC = default;
            for (int i = 0; i < p.Length; i++)
            {
                float f = i / (float)(p.Length - 1);
                Vector3 c = Handedness.Point(p[i]);
                // The direction runs from the previous point to the next; at either end the point
                // itself replaces the missing neighbour.
                Vector3 tangent = Handedness.Direction(p[Math.Min(i + 1, p.Length - 1)] - p[Math.Max(i - 1, 0)]);
                // At right angles to both the trail and the line to the eye, so the ribbon turns
                // its flat side to the camera.
                Vector3 side = Vector3.Cross(tangent, eye - c);
                float len = side.Length();
                // Where the trail points at the eye or its points coincide, the cross product
                // vanishes and up is used instead.
                side = len > 1e-6f ? side / len : Vector3.UnitY;
                // Half the width at this point: from 1 down to 0, the middle has width 0.5 and
                // half 0.25.
                float half = 0.5f * (t.WidthStart + (t.WidthEnd - t.WidthStart) * f);
                Vector3 a = c - side * half, b = c + side * half;
                Color col = ColorUtil.ToColor(Vector4.Lerp(t.ColorStart, t.ColorEnd, f));
                // Joins the previous pair of edge points to this one, so the first point draws
                // nothing. Each end has its own colour, which blends along the quad.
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
        int visible = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly Billboard b = ref items[i];
            // 0.71 is just over half the diagonal of a unit square, so the sphere covers the quad
            // at any rotation: size 2 by 1 gives radius 1.42.
            if (!FrameCulling.SphereVisible(_planes, b.Position, 0.71f * MathF.Max(b.Size.X, b.Size.Y))) continue;
            _depthKeys[visible] = -Vector3.Dot(b.Position - eyeLh, forwardLh);
            _order[visible++] = i;
        }
        Span<float> depth = _depthKeys.AsSpan(0, visible);
        Span<int> order = _order.AsSpan(0, visible);
        depth.Sort(order);

        Texture2D atlas = Fonts.Texture;
        Rectangle dot = Fonts.DotRect;
        int currentTexture = -1;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        bool open = false;
        for (int k = 0; k < order.Length; k++)
        {
            ref readonly Billboard b = ref items[order[k]];
            // Depth order comes first, so a texture may be opened several times: A, B, A makes
            // three batches.
            if (b.TextureId != currentTexture)
            {
                if (open) Rlgl.End();
                currentTexture = b.TextureId;
                uint glId;
                // Without a usable texture the billboard shows the dot from the font atlas.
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
            // Turns the camera's right and up axes within the screen plane and scales them to half
            // the size. At 90 degrees ax points along up and ay along minus right.
            Vector3 ax = (right * cos + up * sin) * (b.Size.X * 0.5f);
            Vector3 ay = (up * cos - right * sin) * (b.Size.Y * 0.5f);
            Color col = ColorUtil.ToColor(b.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Vector3 p;
            // Corners run top left, bottom left, bottom right, top right, with v0 at the top.
            p = c - ax + ay; Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(p.X, p.Y, p.Z);
            p = c - ax - ay; Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p.X, p.Y, p.Z);
            p = c + ax - ay; Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p.X, p.Y, p.Z);
            p = c + ax + ay; Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
        stats.Billboards = visible;
    }

    // ---- UI ----

    private void DrawUi(RenderFrame frame, ref RenderStats stats)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _ui.Draw(frame.Ui.AsReadOnlySpan(), ref stats);
        stats.UiDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Read after Draw, which brings the cache up to date for this frame.
        stats.UiVertices = _ui.Cache.Vertices.Length;
        stats.UiVerticesUploaded = _ui.VerticesUploaded;
        stats.UiCommandsTessellated = _ui.Cache.Tessellated;
    }

    /// <summary>
    /// Must run while the window is still open, because unloading textures needs its graphics
    /// context.
    /// </summary>
    public void Dispose()
    {
        _opaque.Dispose();
        _transparent.Dispose();
        foreach (RenderMesh? m in _meshes) m?.Dispose();
        _meshes.Clear();
        _parts.Clear();
        foreach (Texture2D t in _textures.Values) RL.UnloadTexture(t);
        _textures.Clear();
        Fonts.Dispose();
        _ui.Dispose();
        _page.Dispose();
        _uiShader.Dispose();
        _shader.Dispose();
    }
}
