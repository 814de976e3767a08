using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Rendering;

/// <summary>
/// Triangle geometry built by code: positions, normals, uvs and indices (clockwise front faces
/// seen from outside, in the left-handed world). Shared by reference between renderers and clones.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private int[] _indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Bounds of the positions in the mesh's own space.</summary>
    public Bounds LocalBounds { get; private set; }

    /// <summary>Bumped on every change, so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the geometry. Normals and uvs may be empty (normals are then computed, uvs zero);
    /// otherwise they must match the positions. Indices come in triangles and must be in range.
    /// </summary>
    public void SetData(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices)
    {
        if (normals.Length != 0 && normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {positions.Length} positions.");
        if (uvs.Length != 0 && uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{Name}': {uvs.Length} uvs for {positions.Length} positions.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices do not make whole triangles.");
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{Name}': index {i} is out of range for {positions.Length} positions.");

        _positions = positions.ToArray();
        _indices = indices.ToArray();
        _uvs = uvs.Length == 0 ? new Vector2[positions.Length] : uvs.ToArray();
        if (normals.Length == 0) { _normals = new Vector3[positions.Length]; RecalculateNormals(); }
        else _normals = normals.ToArray();
        RecalculateBounds();
        Version++;
    }

    public static Mesh Create(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices)
    {
        var m = new Mesh(name);
        m.SetData(positions, normals, uvs, indices);
        return m;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        Array.Clear(_normals);
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            // clockwise winding in a left-handed world: (b-a) x (c-a) points out of the face
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
            _normals[i] = _normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(_normals[i]) : Vector3.UnitY;
        Version++;
    }

    private void RecalculateBounds()
    {
        if (_positions.Length == 0) { LocalBounds = default; return; }
        var b = new Bounds(_positions[0], Vector3.Zero);
        for (int i = 1; i < _positions.Length; i++) b.Encapsulate(_positions[i]);
        LocalBounds = b;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
