using System.Numerics;
using Raylib_cs;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Draws the frame's UI list from a vertex buffer of its own that keeps the triangles of the
/// last frame (<see cref="UiVertexCache"/>): only what changed is tessellated and uploaded again.
/// Each segment is one draw: plain colours with the shader that samples nothing, the rest with
/// their one texture. The shapes are the ones raylib's shape calls make (the same rounded
/// corners, circle sectors and glyph quads), so the look does not change.
/// </summary>
internal sealed unsafe partial class UiBatch : IUiTessellator, IDisposable
{
    private readonly UiShader _shader;
    private readonly SpritePage _page;
    private readonly Func<int, Texture2D?> _texture;
    private readonly FontAtlas _fonts;
    private readonly UiVertexCache _cache = new();
    private uint _vao, _vbo, _ebo;
    private int _capacity, _indexCapacity;
    private long _stamp;
    private (uint Texture, int Glyphs, int Height, int Textures) _seen;

    public UiBatch(UiShader shader, SpritePage page, FontAtlas fonts, Func<int, Texture2D?> texture)
    {
        _shader = shader;
        _page = page;
        _fonts = fonts;
        _texture = texture;
    }

    /// <summary>Bumped by the renderer whenever a texture is registered or released.</summary>
    public int TextureVersion { get; set; }

    public UiVertexCache Cache => _cache;

    /// <summary>Vertices sent to the GPU by the last draw.</summary>
    public int VerticesUploaded { get; private set; }

    public void Draw(ReadOnlySpan<UiCommand> commands, ref RenderStats stats)
    {
        stats.UiCommands += commands.Length;
        _cache.Update(commands, Stamp(), this);
        // a glyph rasterised on first use may have grown the atlas under the quads just made
        if (Changed()) _cache.Update(commands, Stamp(), this);
        Upload();
        if (_cache.Segments.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader.Flat.Id);
        Rlgl.SetUniformMatrix(_shader.FlatMvp, mvp);
        Rlgl.EnableShader(_shader.Textured.Id);
        Rlgl.SetUniformMatrix(_shader.TexturedMvp, mvp);
        int unit0 = 0;
        Rlgl.SetUniform(_shader.TextureLocation, &unit0, (int)ShaderUniformDataType.Int, 1);
        uint program = _shader.Textured.Id;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(_vao);
        int boundBase = 0;
        bool scissor = false;
        UiSegment last = default;
        foreach (UiSegment s in _cache.Segments)
        {
            if (s.Scissored && (!scissor || (s.ScissorX, s.ScissorY, s.ScissorWidth, s.ScissorHeight) != (last.ScissorX, last.ScissorY, last.ScissorWidth, last.ScissorHeight)))
            {
                RL.BeginScissorMode(s.ScissorX, s.ScissorY, s.ScissorWidth, s.ScissorHeight);
                scissor = true;
            }
            else if (!s.Scissored && scissor)
            {
                RL.EndScissorMode();
                scissor = false;
            }
            last = s;
            if (s.Base != boundBase)
            {
                PointAttributes(s.Base);
                boundBase = s.Base;
            }
            uint wanted = s.Texture == 0 ? _shader.Flat.Id : _shader.Textured.Id;
            if (wanted != program)
            {
                Rlgl.EnableShader(wanted);
                program = wanted;
            }
            if (s.Texture != 0) Rlgl.EnableTexture(s.Texture);
            Rlgl.DrawVertexArrayElements(s.IndexStart, s.IndexCount, null);
            stats.BatchDrawCalls++;
        }
        if (scissor) RL.EndScissorMode();
        if (boundBase != 0) PointAttributes(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private bool Changed()
    {
        var now = (_fonts.Texture.Id, _fonts.GlyphCount, _fonts.AtlasHeight, TextureVersion);
        if (now == _seen) return false;
        _seen = now;
        _stamp++;
        return true;
    }

    private long Stamp()
    {
        Changed();
        return _stamp;
    }

    private void Upload()
    {
        ReadOnlySpan<UiVertex> v = _cache.Vertices;
        ReadOnlySpan<ushort> ix = _cache.Indices;
        VerticesUploaded = 0;
        if (ix.Length == 0) return;
        int start = _cache.DirtyStart, end = _cache.DirtyEnd;
        int istart = _cache.DirtyIndexStart, iend = _cache.DirtyIndexEnd;
        if (_vao == 0)
        {
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            Rlgl.DisableVertexArray();
        }
        Rlgl.EnableVertexArray(_vao);
        if (_vbo == 0 || _capacity < v.Length)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(v.Length, Math.Max(4096, _capacity * 2));
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * UiVertex.Size, true);
            PointAttributes(0);
            start = 0;
            end = v.Length;
        }
        if (_ebo == 0 || _indexCapacity < ix.Length)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _indexCapacity = Math.Max(ix.Length, Math.Max(6144, _indexCapacity * 2));
            // bound while the vertex array is, so the array keeps it
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
            istart = 0;
            iend = ix.Length;
        }
        if (end > start)
        {
            Rlgl.EnableVertexBuffer(_vbo);
            fixed (UiVertex* p = v) Rlgl.UpdateVertexBuffer(_vbo, p + start, (end - start) * UiVertex.Size, start * UiVertex.Size);
            VerticesUploaded = end - start;
        }
        if (iend > istart)
            fixed (ushort* p = ix) Rlgl.UpdateVertexBufferElements(_ebo, p + istart, (iend - istart) * sizeof(ushort), istart * sizeof(ushort));
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    // the attributes read from vertex `first` on, so a segment's 16-bit indices count from its base
    private void PointAttributes(int first)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int o = first * UiVertex.Size;
        Rlgl.SetVertexAttribute((uint)_shader.PositionLocation, 2, Rlgl.FLOAT, false, UiVertex.Size, o);
        Rlgl.EnableVertexAttribute((uint)_shader.PositionLocation);
        Rlgl.SetVertexAttribute((uint)_shader.TexCoordLocation, 2, Rlgl.FLOAT, false, UiVertex.Size, o + 8);
        Rlgl.EnableVertexAttribute((uint)_shader.TexCoordLocation);
        Rlgl.SetVertexAttribute((uint)_shader.ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, UiVertex.Size, o + 16);
        Rlgl.EnableVertexAttribute((uint)_shader.ColorLocation);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _ebo = _vao = 0;
    }
}
