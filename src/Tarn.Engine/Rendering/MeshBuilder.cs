using System.Numerics;

namespace Tarn.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for meshes built by code. Triangles are turned to face the way
/// their vertices' normals point, so callers need not track winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (face.LengthSquared() < 1e-24f) return; // collapsed (sphere poles): nothing to draw
        var want = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, want) < 0f) (b, c) = (c, b);
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Two triangles over the corners a, b, c, d taken in order around the quad.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat quad: centre, two half-edge vectors and the outward normal.</summary>
    public void AddFace(Vector3 center, Vector3 halfU, Vector3 halfV, Vector3 normal)
    {
        int a = AddVertex(center - halfU - halfV, normal, new Vector2(0, 1));
        int b = AddVertex(center + halfU - halfV, normal, new Vector2(1, 1));
        int c = AddVertex(center + halfU + halfV, normal, new Vector2(1, 0));
        int d = AddVertex(center - halfU + halfV, normal, new Vector2(0, 0));
        AddQuad(a, b, c, d);
    }

    public Mesh Build(string name) => Mesh.Create(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());
}
