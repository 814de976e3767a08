using System.Numerics;

namespace Tarn.Engine.Rendering.Frames;

/// <summary>
/// Cuts a large mesh (a level's merged floor or walls) into pieces by a square grid over x and z,
/// so a backend can leave out the pieces outside the view and light each piece with the lights near it.
/// Each triangle goes to the piece holding its centre; no piece has more than 65535 vertices.
/// </summary>
public static class MeshChunks
{
    public const int MaxVertices = 65535;

    /// <summary>The mesh itself when it is small, else its pieces, in the order their first triangles come.</summary>
    public static IReadOnlyList<MeshData> Split(MeshData mesh, float chunkSize)
    {
        if (!(chunkSize > 0f)) throw new ArgumentOutOfRangeException(nameof(chunkSize));
        var v = mesh.Vertices;
        if (v.Length == 0) return [mesh];
        Vector3 min = v[0], max = v[0];
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        if (max.X - min.X <= chunkSize * 1.5f && max.Z - min.Z <= chunkSize * 1.5f && v.Length <= MaxVertices) return [mesh];

        var pieces = new List<Piece>();
        var byCell = new Dictionary<(int, int, int), int>();
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 c = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            var cell = ((int)MathF.Floor((c.X - min.X) / chunkSize), (int)MathF.Floor((c.Z - min.Z) / chunkSize), 0);
            // a cell that fills up (only with absurdly dense meshes) moves on to a further piece
            while (true)
            {
                if (!byCell.TryGetValue(cell, out int at)) { byCell[cell] = at = pieces.Count; pieces.Add(new Piece()); }
                if (pieces[at].Fits(3)) { pieces[at].Add(mesh, idx[t], idx[t + 1], idx[t + 2]); break; }
                cell = (cell.Item1, cell.Item2, cell.Item3 + 1);
            }
        }
        var result = new List<MeshData>(pieces.Count);
        foreach (var p in pieces) result.Add(p.Build(mesh));
        return result;
    }

    /// <summary>Centre and radius of a sphere around the vertices (the centre of their box).</summary>
    public static (Vector3 Center, float Radius) BoundingSphere(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length == 0) return (Vector3.Zero, 0f);
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var p in vertices) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var c = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var p in vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
        return (c, MathF.Sqrt(r2));
    }

    private sealed class Piece
    {
        private readonly Dictionary<int, int> _map = new();
        private readonly List<int> _source = new();
        private readonly List<int> _indices = new();

        public bool Fits(int more) => _source.Count + more <= MaxVertices;

        public void Add(MeshData mesh, int a, int b, int c)
        {
            _indices.Add(Map(a)); _indices.Add(Map(b)); _indices.Add(Map(c));
        }

        private int Map(int i)
        {
            if (!_map.TryGetValue(i, out int j)) { _map[i] = j = _source.Count; _source.Add(i); }
            return j;
        }

        public MeshData Build(MeshData mesh)
        {
            bool uvs = mesh.Uvs is { } uv && uv.Length == mesh.Vertices.Length;
            return new MeshData
            {
                Vertices = _source.Select(i => mesh.Vertices[i]).ToArray(),
                Normals = _source.Select(i => mesh.Normals[i]).ToArray(),
                Uvs = uvs ? _source.Select(i => mesh.Uvs![i]).ToArray() : null,
                Indices = _indices.ToArray(),
            };
        }
    }
}
