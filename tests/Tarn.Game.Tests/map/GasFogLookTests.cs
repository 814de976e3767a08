/*
 * Checks the gas fog by recomputing on the CPU how opaque it looks from above, and by comparing
 * the poses of its moving planes over time. The coverage test spawns a fog for each cell layout
 * and samples points in and around its trigger box through Alpha, which combines one MeshAlpha
 * result per transparent renderer, each taking its texel from TextureAlpha. Mesh positions are
 * transformed by the live world matrix, so stepping the host between samples changes what is
 * measured.
 */
using Tarn.Engine.Physics;

namespace Tarn.Game.Tests.map;

/// <summary>
/// The fog's look, read the way the backend draws it: each transparent mesh's triangles, their
/// texture coordinates and the texture's alpha, blended over a point of the floor.
/// </summary>
public sealed class GasFogLookTests : IDisposable
{
    private const float Cell = 2f;
    private readonly MapScene _scene = new();

    public void Dispose() => _scene.Dispose();

    public static TheoryData<string, (int X, int Z)[]> Areas() => new()
    {
        { "one cell", [(0, 0)] },
        { "a row of two", [(0, 0), (1, 0)] },
        { "the store room of 1-5: 3 by 9", [.. Enumerable.Range(0, 27).Select(i => (i % 3, i / 3))] },
        { "wide: 8 by 2", [.. Enumerable.Range(0, 16).Select(i => (i % 8, i / 8))] },
        { "an L", [(0, 0), (1, 0), (2, 0), (2, 1), (2, 2)] },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void EveryPointOfTheTriggerBoxIsCoveredWhileTheCloudTurnsAndNothingIsDrawnHalfACellBeyondIt(string area, (int X, int Z)[] cells)
    {
        _ = area;
        var offsets = cells.Select(c => new Vector3(c.X * Cell, 0f, c.Z * Cell)).ToArray();
        var origin = new Vector3(10f, 0f, -4f);
        var fog = _scene.Spawn(MapContent.BuildGasFog(offsets, Cell), origin);
        // The fog is spawned without yaw, so adding the origin to the collider's local centre and
        // half size gives its world bounds.
        var box = fog.GetComponent<BoxCollider>()!;
        Vector3 min = origin + box.Center - box.Size / 2f, max = origin + box.Center + box.Size / 2f;

        // Samples are taken at 0, 3, 6 and 9 seconds. The 1e-3 slack in the loops keeps the far
        // edge sampled despite float rounding.
        for (int round = 0; round < 4; round++)
        {
            // a point every quarter cell over the whole box, its edges and corners included
            for (float x = min.X; x <= max.X + 1e-3f; x += Cell / 4f)
                for (float z = min.Z; z <= max.Z + 1e-3f; z += Cell / 4f)
                {
                    float a = Alpha(fog, x, z);
                    Assert.True(a >= 0.3f, $"{area}, after {round * 3} s: alpha {a:F2} at ({x:F2}, {z:F2}) in the box ({min.X}..{max.X}, {min.Z}..{max.Z})");
                }
            float gap = Cell / 2f;
            foreach (var (x, z) in new[] { (min.X - gap, (min.Z + max.Z) / 2f), (max.X + gap, (min.Z + max.Z) / 2f), ((min.X + max.X) / 2f, min.Z - gap),
                         ((min.X + max.X) / 2f, max.Z + gap), (min.X - gap, min.Z - gap), (max.X + gap, max.Z + gap) })
                Assert.Equal(0f, Alpha(fog, x, z));
            _scene.Host.StepSeconds(3f);
        }
    }

    [Fact]
    public void TheCloudTurnsAndDriftsButStaysStillWithReducedMotion()
    {
        var fog = _scene.Spawn(MapContent.BuildGasFog([Vector3.Zero, new Vector3(0f, 0f, Cell), new Vector3(0f, 0f, 2 * Cell)], Cell), Vector3.Zero);
        var wisps = fog.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh == Primitives.Get(PrimitiveType.Plane)).Select(r => r.Transform).ToArray();
        // Assert.All passes on an empty array, so without this the motion check could prove
        // nothing.
        Assert.NotEmpty(wisps);
        var before = wisps.Select(t => (t.Position, t.Rotation)).ToArray();
        _scene.Host.StepSeconds(2f);
        // q and -q are the same rotation, hence the absolute dot product; below 0.9999 means a
        // turn of more than about 1.6 degrees.
        Assert.All(wisps.Zip(before), p => Assert.True(MathF.Abs(Quaternion.Dot(p.First.Rotation, p.Second.Rotation)) < 0.9999f && p.First.Position != p.Second.Position));

        _scene.Host.Run(() => EmSettings.Change(s => s.ReducedMotion = true));
        // One frame passes before the snapshot, so movement in the frame that takes up the setting
        // is not counted.
        _scene.Host.Step(1);
        var still = wisps.Select(t => (t.Position, t.Rotation)).ToArray();
        _scene.Host.StepSeconds(2f);
        Assert.Equal(still, wisps.Select(t => (t.Position, t.Rotation)));
    }

    // what the fog's transparent meshes blend over the floor at (x, z): 1 - Π(1 - alpha)
    private static float Alpha(SceneObject fog, float x, float z)
    {
        // The share of floor still showing through: layers of alpha 0.2 and 0.25 leave 0.8 * 0.75
        // = 0.6, so the result is 0.4.
        float clear = 1f;
        foreach (var r in fog.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || !r.Material.Transparent) continue;
            float a = MeshAlpha(r, x, z);
            clear *= 1f - a;
        }
        return 1f - clear;
    }

    /// <summary>
    /// Takes the strongest triangle rather than blending them, so a point on an edge shared by two
    /// triangles counts once; a point outside the mesh gives 0.
    /// </summary>
    private static float MeshAlpha(MeshRenderer r, float x, float z)
    {
        var mesh = r.Mesh!;
        var world = r.Transform.LocalToWorld;
        var pos = mesh.Positions;
        var uvs = mesh.Uvs;
        var idx = mesh.Indices;
        float best = 0f;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = Vector3.Transform(pos[idx[t]], world), b = Vector3.Transform(pos[idx[t + 1]], world), c = Vector3.Transform(pos[idx[t + 2]], world);
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            // A triangle seen edge-on from above has no floor area, and dividing by d would fail.
            if (MathF.Abs(d) < 1e-9f) continue;
            // Barycentric weights in the XZ plane: for a (0,0), b (2,0), c (0,2) and point
            // (0.5,0.5), d is 4 and the weights are 0.5, 0.25, 0.25. Dividing by the signed d
            // makes winding irrelevant.
            float wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float wc = 1f - wa - wb;
            if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f) continue;
            var uv = uvs[idx[t]] * wa + uvs[idx[t + 1]] * wb + uvs[idx[t + 2]] * wc;
            best = MathF.Max(best, r.Material.Color.A * TextureAlpha(r.Material.Texture, uv));
        }
        return best;
    }

    private static float TextureAlpha(Texture? texture, Vector2 uv)
    {
        if (texture is null) return 1f;
        // Nearest texel, without filtering; the clamp turns a coordinate of exactly 1 into the
        // last column instead of one past it.
        int x = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
        int y = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
        return texture.Pixels[(y * texture.Width + x) * 4 + 3] / 255f;
    }
}
