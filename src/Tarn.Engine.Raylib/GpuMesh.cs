/*
 * Puts meshes and per-instance data on the GPU and draws them with one instanced call. A GpuMesh
 * uploads a Geometry into static buffers recorded by its own vertex array, while an InstanceStream
 * is meant to be refilled every frame: Begin resets the count, Add hands out slots to fill, and
 * Upload sends what differs from the previous upload. DrawInstanced then ties a run of the
 * stream's buffer to the mesh, so Upload must come first, and Vbo must be read after it because
 * Upload may replace the buffer.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarn.Engine.Raylib;

/// <summary>Per-instance attributes, laid out as the lit shader reads them (locations 8-14).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 World; // System.Numerics layout = the column-major mat4 GLSL expects
    public Vector4 Color;
    public Vector4 Emission;
    /// <summary>Indices of up to four point lights in the frame's list, -1 for none.</summary>
    public Vector4 Lights;

    /// <summary>
    /// One 64-byte matrix plus three 16-byte vectors make 112 bytes; it doubles as the attribute
    /// stride, so it must follow any change to the fields.
    /// </summary>
    public const int Size = 112;
    public const uint FirstLocation = 8;
    public const uint Locations = 7;
}

/// <summary>A mesh in its own vertex array: positions (0), uvs (1), normals (2), indices.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private uint _vao, _vboPos, _vboUv, _vboNormal, _ebo;
    public int IndexCount { get; }
    public uint Vao => _vao;

    public GpuMesh(Geometry g)
    {
        IndexCount = g.Indices.Count;
        _vao = Rlgl.LoadVertexArray();
        // Bound before the uploads so that it records their attribute pointers and the index
        // buffer.
        Rlgl.EnableVertexArray(_vao);
        _vboPos = Upload(CollectionsMarshal.AsSpan(g.Positions), 0, 3);
        _vboUv = Upload(CollectionsMarshal.AsSpan(g.Uvs), 1, 2);
        _vboNormal = Upload(CollectionsMarshal.AsSpan(g.Normals), 2, 3);
        Span<ushort> idx = CollectionsMarshal.AsSpan(g.Indices);
        fixed (ushort* p = idx) _ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private static uint Upload<T>(Span<T> data, uint location, int components) where T : unmanaged
    {
        uint id;
        fixed (T* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), false);
        Rlgl.SetVertexAttribute(location, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    /// <summary>Points the instance attributes at <paramref name="first"/> in the buffer and draws.</summary>
    public void DrawInstanced(uint instanceVbo, int first, int count)
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(instanceVbo);
        int offset = first * InstanceData.Size;
        for (uint k = 0; k < InstanceData.Locations; k++)
        {
            uint loc = InstanceData.FirstLocation + k;
            // Each location reads one 16-byte vec4; the matrix fills the first four. With first =
            // 10 and k = 4 the offset is 1120 + 64 = 1184, the Color of instance 10.
            Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, InstanceData.Size, offset + (int)k * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_vboPos);
        Rlgl.UnloadVertexBuffer(_vboUv);
        Rlgl.UnloadVertexBuffer(_vboNormal);
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }
}

/// <summary>
/// A growable GPU buffer of instance data with a copy of what was last uploaded, so an
/// unchanged prefix (static geometry sorted first) is not sent again.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private InstanceData[] _cpu = new InstanceData[256];
    private InstanceData[] _uploaded = new InstanceData[256];
    private int _uploadedCount;
    private uint _vbo;
    private int _gpuCapacity;

    public int Count { get; private set; }
    public uint Vbo => _vbo;
    public long BytesUploadedLastFrame { get; private set; }

    public void Begin() => Count = 0;

    /// <summary>
    /// The slot still holds what an earlier frame wrote, so the caller must set every field. Finish
    /// with the reference before the next Add: growing replaces the array, and writes through an
    /// old reference would be lost.
    /// </summary>
    public ref InstanceData Add()
    {
        if (Count == _cpu.Length)
        {
            Array.Resize(ref _cpu, _cpu.Length * 2);
            Array.Resize(ref _uploaded, _cpu.Length);
        }
        return ref _cpu[Count++];
    }

    public void Upload()
    {
        BytesUploadedLastFrame = 0;
        if (Count == 0) return;
        if (_vbo == 0 || _gpuCapacity < Count)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            // Sized to the whole CPU array, not just Count, so the buffer is recreated only after
            // that array has grown.
            _gpuCapacity = Math.Max(Count, _cpu.Length);
            fixed (InstanceData* p = _cpu) _vbo = Rlgl.LoadVertexBuffer(p, _gpuCapacity * InstanceData.Size, true);
            Rlgl.DisableVertexBuffer();
            _cpu.AsSpan(0, Count).CopyTo(_uploaded);
            _uploadedCount = Count;
            BytesUploadedLastFrame = (long)Count * InstanceData.Size;
            return;
        }

        ReadOnlySpan<byte> now = MemoryMarshal.AsBytes(_cpu.AsSpan(0, Count));
        ReadOnlySpan<byte> before = MemoryMarshal.AsBytes(_uploaded.AsSpan(0, _uploadedCount));
        // The division rounds down to whole instances: 1000 equal bytes give 8, so sending resumes
        // at byte 896.
        int same = now.CommonPrefixLength(before) / InstanceData.Size;
        if (same == Count && _uploadedCount == Count) return;
        int changed = Count - same;
        if (changed > 0)
        {
            fixed (InstanceData* p = &_cpu[same])
                Rlgl.UpdateVertexBuffer(_vbo, p, changed * InstanceData.Size, same * InstanceData.Size);
            _cpu.AsSpan(same, changed).CopyTo(_uploaded.AsSpan(same));
        }
        // When the list only shrank, nothing is sent, but the shorter count must be kept so that
        // later comparisons stop there.
        _uploadedCount = Count;
        BytesUploadedLastFrame = (long)changed * InstanceData.Size;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }
}
