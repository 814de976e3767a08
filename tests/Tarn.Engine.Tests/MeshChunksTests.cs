/*
 * Checks how MeshChunks splits a mesh into pieces by area and by vertex count. Floor builds flat
 * test grids whose uvs equal the x and z of each vertex, so a mix-up between vertices and uvs
 * shows in any piece. Triangles turns indices into corner positions, which lets pieces with
 * renumbered vertices be compared with the source mesh.
 */
using System.Numerics;
using Tarn.Engine.Rendering.Frames;

namespace Tarn.Engine.Tests;

public class MeshChunksTests
{
    /// <summary>A floor of <paramref name="n"/> × <paramref name="n"/> unit quads (4 vertices each), with uvs.</summary>
    private static MeshData Floor(int n)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                int b = v.Count;
                v.Add(new(x, 0, z)); v.Add(new(x + 1, 0, z)); v.Add(new(x + 1, 0, z + 1)); v.Add(new(x, 0, z + 1));
                // Both triangles share the diagonal from b to b + 2 and are wound so that their
                // cross product points up, matching the UnitY normals.
                idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            }
        return new MeshData
        {
            Vertices = v.ToArray(), Normals = v.Select(_ => Vector3.UnitY).ToArray(), Indices = idx.ToArray(),
            Uvs = v.Select(p => new Vector2(p.X, p.Z)).ToArray(),
        };
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(MeshData m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3) yield return (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
    }

    [Fact]
    public void ASmallMeshStaysWhole()
    {
        var mesh = Floor(12);
        // The floor is 12 units wide, over the size of 10 passed in, yet the same instance must
        // come back uncopied.
        Assert.Same(mesh, Assert.Single(MeshChunks.Split(mesh, 10f)));
    }

    [Fact]
    public void ALargeMeshIsCutIntoPiecesThatKeepEveryTriangleOnceAndStayWithinTheirSquare()
    {
        var mesh = Floor(40);
        var pieces = MeshChunks.Split(mesh, 10f);
        // 40 units cut into squares of 10 give 4 by 4 pieces.
        Assert.Equal(16, pieces.Count);
        // the same triangles, each once, with the same winding
        Assert.Equal(Triangles(mesh).OrderBy(t => t.ToString()), pieces.SelectMany(Triangles).OrderBy(t => t.ToString()));
        foreach (var p in pieces)
        {
            var (c, r) = MeshChunks.BoundingSphere(p.Vertices);
            // A quad can reach 1 unit past its 10 unit square, so a piece fits in 11 by 11. Half
            // of that diagonal is about 7.78, the largest radius allowed.
            Assert.True(r <= MathF.Sqrt(2f * 11f * 11f) / 2f + 1e-3f, $"piece radius {r}");
            Assert.All(p.Vertices, q => Assert.True(Vector3.Distance(q, c) <= r + 1e-4f));
            Assert.Equal(p.Vertices.Length, p.Normals.Length);
            Assert.Equal(p.Vertices.Length, p.Uvs!.Length);
            // each vertex carries its own uv along
            for (int i = 0; i < p.Vertices.Length; i++) Assert.Equal(new Vector2(p.Vertices[i].X, p.Vertices[i].Z), p.Uvs[i]);
        }
    }

    [Fact]
    public void AMeshWithTooManyVerticesForOneDrawIsCutEvenWhenItIsSmall()
    {
        // 140 × 140 quads of 0.05 units: 78,400 vertices in a 7 × 7 square
        var mesh = Floor(140);
        var small = new MeshData
        {
            Vertices = mesh.Vertices.Select(p => p * 0.05f).ToArray(), Normals = mesh.Normals, Indices = mesh.Indices, Uvs = mesh.Uvs,
        };
        var pieces = MeshChunks.Split(small, 10f);
        // A 7 by 7 square would fit in one 10 unit piece, so only the vertex limit can force this
        // cut.
        Assert.True(pieces.Count >= 2);
        Assert.All(pieces, p => Assert.InRange(p.Vertices.Length, 1, MeshChunks.MaxVertices));
        Assert.Equal(small.Indices.Length, pieces.Sum(p => p.Indices.Length));
    }
}
