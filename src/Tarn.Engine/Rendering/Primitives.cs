/*
 * Turns shape dimensions into meshes centred on the origin, each method filling a fresh
 * MeshBuilder and then calling Build. Create goes through Get, which builds a default mesh on
 * first request and hands out that same instance afterwards; calling a shape method directly makes
 * a new mesh per call. Sphere, Cylinder and Capsule lay vertices out in rows that Grid joins, and
 * Cylinder and Cone close their flat ends with Cap. Triangles refer to vertices by index, so the
 * order of adding vertices and the index arithmetic must change together.
 */
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Rendering;

/// <summary>Builds the primitive meshes, and keeps one shared instance of each default-sized one.</summary>
public static class Primitives
{
    /// <summary>
    /// Indexed by the numeric value of PrimitiveType, so the order here must match the enum's. Lazy
    /// runs each factory at most once, on the first read of Value.
    /// </summary>
    private static readonly Lazy<Mesh>[] s_shared =
    [
        new(() => Box(Vector3.One)),
        new(() => Sphere(0.5f)),
        new(() => Cylinder(0.5f, 2f)),
        new(() => Capsule(0.5f, 2f)),
        new(() => Cone(0.5f, 1f)),
        new(() => Plane(10f)),
    ];

    /// <summary>The shared default-sized mesh of a primitive; do not change its data.</summary>
    public static Mesh Get(PrimitiveType type) => s_shared[(int)type].Value;

    /// <summary>A new scene object with a mesh renderer drawing the primitive.</summary>
    public static SceneObject Create(PrimitiveType type, string? name = null, Transform? parent = null, Material? material = null)
    {
        var so = new SceneObject(name ?? type.ToString(), parent);
        var r = so.AddComponent<MeshRenderer>();
        // Objects made here share one mesh per type, so an edit to its data would show on all of
        // them.
        r.Mesh = Get(type);
        if (material is not null) r.Material = material;
        return so;
    }

    public static Mesh Box(Vector3 size)
    {
        // Each face centre lies half the size out along its normal: size (2, 4, 6) gives h = (1,
        // 2, 3), so the +x face is centred at (1, 0, 0) with half-extents 3 in z and 2 in y.
        var b = new MeshBuilder();
        var h = size * 0.5f;
        b.AddFace(new(h.X, 0, 0), new(0, 0, h.Z), new(0, h.Y, 0), Vector3.UnitX);
        b.AddFace(new(-h.X, 0, 0), new(0, 0, -h.Z), new(0, h.Y, 0), -Vector3.UnitX);
        b.AddFace(new(0, h.Y, 0), new(h.X, 0, 0), new(0, 0, h.Z), Vector3.UnitY);
        b.AddFace(new(0, -h.Y, 0), new(h.X, 0, 0), new(0, 0, -h.Z), -Vector3.UnitY);
        b.AddFace(new(0, 0, h.Z), new(-h.X, 0, 0), new(0, h.Y, 0), Vector3.UnitZ);
        b.AddFace(new(0, 0, -h.Z), new(h.X, 0, 0), new(0, h.Y, 0), -Vector3.UnitZ);
        return b.Build("Box");
    }

    /// <summary>A flat square in the xz plane facing +y.</summary>
    public static Mesh Plane(float size, int subdivisions = 1)
    {
        subdivisions = Math.Clamp(subdivisions, 1, 256);
        var b = new MeshBuilder();
        // One more vertex than cells per side: 2 subdivisions of a size 10 plane put vertices at
        // -5, 0 and 5, giving 9 vertices and 4 quads.
        int n = subdivisions + 1;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)subdivisions, v = z / (float)subdivisions;
                b.AddVertex(new((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new(u, 1 - v));
            }
        for (int z = 0; z < subdivisions; z++)
            for (int x = 0; x < subdivisions; x++)
            {
                // Vertices were added row by row in x, so adding n moves one row along z. With n =
                // 3, the cell x = 0, z = 1 uses 3, 4, 7 and 6.
                int i = z * n + x;
                b.AddQuad(i, i + 1, i + n + 1, i + n);
            }
        return b.Build("Plane");
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Clamp(segments, 3, 256);
        rings = Math.Clamp(rings, 2, 256);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            // The last column repeats the first one's position with u = 1 instead of 0; sharing
            // them would squeeze the whole texture backwards into the last segment. The pole rows
            // likewise hold one vertex per column, each with its own u.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                // This has length 1, so it serves as the normal and, scaled by the radius, as the
                // position.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new(s / (float)segments, r / (float)rings));
            }
        }
        Grid(b, 0, segments, rings);
        return b.Build("Sphere");
    }

    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        int side = b.VertexCount;
        for (int r = 0; r <= 1; r++)
            for (int s = 0; s <= segments; s++)
            {
                var d = Ring(s, segments);
                b.AddVertex(new Vector3(d.X * radius, r == 0 ? hy : -hy, d.Z * radius), d, new(s / (float)segments, r));
            }
        Grid(b, side, segments, 1);
        // The caps add their own rim vertices because their normals point along y while the side's
        // point outwards; shared ones would smooth the edge.
        Cap(b, radius, hy, segments, Vector3.UnitY);
        Cap(b, radius, -hy, segments, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>A capsule along y: <paramref name="height"/> is the total height, caps included.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        segments = Math.Clamp(segments, 3, 256);
        capRings = Math.Clamp(capRings, 1, 128);
        // Half the straight part's length: radius 0.5 and height 2 give 0.5. A height below twice
        // the radius gives 0, which leaves a sphere of that radius.
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var b = new MeshBuilder();
        int rows = 0;
        // top hemisphere, then bottom hemisphere; the row between them is the straight side
        for (int r = 0; r <= capRings; r++) { AddCapsuleRow(b, radius, half, MathF.PI * 0.5f * r / capRings, segments, height); rows++; }
        // Starts again at the equator, where the top half ended, but centred at -half. Both
        // equator rows are needed, as the quads between them form the straight side.
        for (int r = 0; r <= capRings; r++) { AddCapsuleRow(b, radius, -half, MathF.PI * 0.5f * (1 + r / (float)capRings), segments, height); rows++; }
        Grid(b, 0, segments, rows - 1);
        return b.Build("Capsule");
    }

    private static void AddCapsuleRow(MeshBuilder b, float radius, float centerY, float phi, int segments, float height)
    {
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            var p = n * radius + new Vector3(0, centerY, 0);
            // Follows height rather than the angle, so the texture is not squeezed on the caps'
            // account: at height 2 and radius 0.5 the straight side runs from v = 0.25 to 0.75.
            float v = height > 0 ? 0.5f - p.Y / height : 0f;
            b.AddVertex(p, n, new(s / (float)segments, v));
        }
    }

    /// <summary>A cone along y from a base at -height/2 to the apex at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        // The y part that makes a normal perpendicular to the slanted side. For radius 0.5 and
        // height 1 the side runs along (-0.5, 1) and the normal along (1, 0.5), whose dot product
        // is 0.
        float slope = height > 0 ? radius / height : 0f;
        for (int s = 0; s < segments; s++)
        {
            var d0 = Ring(s, segments);
            var d1 = Ring(s + 1, segments);
            // The apex has no single normal, so each segment gets its own top vertex, facing the
            // middle of that segment.
            var dm = Ring(s + 0.5f, segments);
            Vector3 N(Vector3 d) => Vector3.Normalize(new Vector3(d.X, slope, d.Z));
            int a = b.AddVertex(new(d0.X * radius, -hy, d0.Z * radius), N(d0), new(s / (float)segments, 1));
            int c = b.AddVertex(new(d1.X * radius, -hy, d1.Z * radius), N(d1), new((s + 1) / (float)segments, 1));
            int top = b.AddVertex(new(0, hy, 0), N(dm), new((s + 0.5f) / segments, 0));
            b.AddTriangle(a, c, top);
        }
        Cap(b, radius, -hy, segments, -Vector3.UnitY);
        return b.Build("Cone");
    }

    /// <summary>
    /// Unit direction in the xz plane at step s of a full turn, starting at +x. It takes a float so
    /// that Cone can ask for half steps.
    /// </summary>
    private static Vector3 Ring(float s, int segments)
    {
        float theta = 2f * MathF.PI * s / segments;
        return new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
    }

    private static void Cap(MeshBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        // Maps the disc into the texture's unit square, with the centre at (0.5, 0.5) and the rim
        // on the inscribed circle.
        int center = b.AddVertex(new(0, y, 0), normal, new(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var d = Ring(s, segments);
            b.AddVertex(new(d.X * radius, y, d.Z * radius), normal, new(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        // The rim holds segments + 1 vertices, so first + s + 1 needs no wrap on the last
        // triangle.
        for (int s = 0; s < segments; s++) b.AddTriangle(center, first + s, first + s + 1);
    }

    // rows of (segments + 1) vertices starting at 'start', joined into quads
    private static void Grid(MeshBuilder b, int start, int segments, int rows)
    {
        // The caller must already have added rows + 1 full rows from start. With 24 segments w is
        // 25, so the first quad of row 1 uses 25, 26, 51 and 50 when start is 0.
        int w = segments + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = start + r * w + s;
                b.AddQuad(i, i + 1, i + w + 1, i + w);
            }
    }
}
