/*
 * Generates vertex and index lists on the CPU, either for built-in shapes or from game mesh data,
 * in the form GpuMesh uploads. Build picks a shape: the round ones turn a profile of points around
 * the y axis in Revolve, with Disc adding flat caps, while box and plane are assembled from quads.
 * These all go through Geometry.Triangle, which settles the winding from the normals, so the
 * builders need not care about vertex order. FromMeshData validates and mirrors its input and
 * writes the lists directly, keeping the given order.
 */
using System.Numerics;
using Tarn.Engine.Rendering.Frames;

namespace Tarn.Engine.Raylib;

/// <summary>Geometry in OpenGL space: counter-clockwise front faces, 16-bit indices.</summary>
internal sealed class Geometry
{
    /// <summary>
    /// Positions, Normals and Uvs run in parallel: entry i of each describes vertex i, so they must
    /// grow together.
    /// </summary>
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<ushort> Indices = new();

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    // Emits a triangle facing the way its vertex normals point, whatever order it was given in.
    public void Triangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        // Drops triangles with almost no area, whose facing would be unreliable. At the poles of a
        // sphere a ring collapses to a point, and one triangle of each quad there ends here.
        if (face.LengthSquared() < 1e-12f) return;
        Vector3 n = Normals[a] + Normals[b] + Normals[c];
        // A negative dot product means the order winds against the normals, so two corners are
        // swapped. The corners a, b, c of Plane give a cross product of (0, -1, 0) against normals
        // of +Y, and so are stored as a, c, b.
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}

/// <summary>Builds the unit primitives described on <see cref="PrimitiveKind"/>.</summary>
internal static class Primitives
{
    private const int Slices = 24;

    public static Geometry Build(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => Box(),
        PrimitiveKind.Sphere => Revolve(Arc(0f, -90f, 90f, 12)),
        PrimitiveKind.Cylinder => Cylinder(),
        PrimitiveKind.Capsule => Capsule(),
        PrimitiveKind.Cone => Cone(),
        PrimitiveKind.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static Geometry Box()
    {
        var g = new Geometry();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in normals)
        {
            // u must not be parallel to n or the cross product below would be zero, so the Y faces
            // use X instead.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            // Each face gets its own four vertices, 24 in all, because corners shared between
            // faces would need three different normals.
            int a = g.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int b = g.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int d = g.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int e = g.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            g.Quad(a, b, d, e);
        }
        return g;
    }

    private static Geometry Plane()
    {
        var g = new Geometry();
        Vector3 n = Vector3.UnitY;
        int a = g.Vertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        int b = g.Vertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        int c = g.Vertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        int d = g.Vertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        g.Quad(a, b, c, d);
        return g;
    }

    // A profile point: radius, height, and the normal's radial and vertical parts.
    private readonly record struct P(float R, float Y, float Nr, float Ny);

    /// <summary>
    /// Gives steps + 1 points on a circle of radius 0.5, both ends included. From -90 to 90 degrees
    /// in 12 steps they lie 15 degrees apart, and point 6 is the equator.
    /// </summary>
    private static List<P> Arc(float centreY, float fromDeg, float toDeg, int steps)
    {
        var list = new List<P>();
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            list.Add(new P(0.5f * MathF.Cos(a), centreY + 0.5f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        return list;
    }

    /// <summary>A sphere of 12 × 8 facets (about 170 triangles), for when one is small on screen.</summary>
    public static Geometry CoarseSphere() => Revolve(Arc(0f, -90f, 90f, 8), 12);

    private static Geometry Revolve(List<P> profile, int slices = Slices)
    {
        var g = new Geometry();
        int baseIndex = g.Positions.Count;
        // One vertex more than there are slices: the last repeats the position of the first, so
        // that u can reach 1 at the seam instead of jumping back to 0.
        int ring = slices + 1;
        for (int i = 0; i < profile.Count; i++)
        {
            P p = profile[i];
            for (int j = 0; j <= slices; j++)
            {
                float t = MathF.Tau * j / slices;
                float c = MathF.Cos(t), s = MathF.Sin(t);
                var n = Vector3.Normalize(new Vector3(p.Nr * c, p.Ny, p.Nr * s));
                // v runs from 0 at the first profile point to 1 at the last, so a profile needs at
                // least two points.
                g.Vertex(new Vector3(p.R * c, p.Y, p.R * s), n, new Vector2((float)j / slices, (float)i / (profile.Count - 1)));
            }
        }
        for (int i = 0; i + 1 < profile.Count; i++)
            for (int j = 0; j < slices; j++)
            {
                // With 24 slices a ring has 25 vertices, so i = 1, j = 0 joins 25 and 26 to 51 and
                // 50 on the next ring.
                int a = baseIndex + i * ring + j, b = a + 1, c = a + ring + 1, d = a + ring;
                g.Quad(a, b, c, d);
            }
        return g;
    }

    /// <summary>
    /// The rim gets vertices of its own, not those of the side, so the cap keeps a flat normal and
    /// a hard edge.
    /// </summary>
    private static void Disc(Geometry g, float y, float radius, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = g.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = g.Positions.Count;
        for (int j = 0; j <= Slices; j++)
        {
            float t = MathF.Tau * j / Slices;
            g.Vertex(new Vector3(radius * MathF.Cos(t), y, radius * MathF.Sin(t)), n,
                new Vector2(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t)));
        }
        for (int j = 0; j < Slices; j++) g.Triangle(centre, first + j, first + j + 1);
    }

    private static Geometry Cylinder()
    {
        var g = Revolve([new P(0.5f, -1f, 1, 0), new P(0.5f, 1f, 1, 0)]);
        Disc(g, 1f, 0.5f, up: true);
        Disc(g, -1f, 0.5f, up: false);
        return g;
    }

    private static Geometry Capsule()
    {
        // The lower arc ends at height -0.5 and the upper begins at 0.5, both with radius 0.5, so
        // the band Revolve puts between them is the straight side. The whole runs from -1 to 1.
        var profile = Arc(-0.5f, -90f, 0f, 6);
        profile.AddRange(Arc(0.5f, 0f, 90f, 6));
        return Revolve(profile);
    }

    private static Geometry Cone()
    {
        // Side normals lean outwards by the slope: height 1, radius 0.5.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        // The tip keeps a tiny radius, which leaves its narrow triangles just large enough to pass
        // the area test in Triangle.
        var g = Revolve([new P(0.5f, -0.5f, n.X, n.Y), new P(0.0001f, 0.5f, n.X, n.Y)]);
        Disc(g, -0.5f, 0.5f, up: false);
        return g;
    }

    /// <summary>Converts game-side (left-handed) mesh data to OpenGL space by mirroring z.</summary>
    public static Geometry FromMeshData(MeshData data)
    {
        if (data.Vertices.Length > 65535) throw new ArgumentException("A mesh may have at most 65535 vertices.", nameof(data));
        if (data.Normals.Length != data.Vertices.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(data));
        if (data.Indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.", nameof(data));
        var g = new Geometry();
        for (int i = 0; i < data.Vertices.Length; i++)
        {
            // Missing or too few texture coordinates are accepted and filled with zero, unlike
            // normals.
            Vector2 uv = data.Uvs is { } uvs && i < uvs.Length ? uvs[i] : Vector2.Zero;
            g.Positions.Add(Handedness.Point(data.Vertices[i]));
            g.Normals.Add(Handedness.Direction(data.Normals[i]));
            g.Uvs.Add(uv);
        }
        foreach (int index in data.Indices)
        {
            // The unsigned comparison also rejects negative indices, since -1 becomes 4294967295.
            // The check precedes the cast, which would otherwise wrap silently.
            if ((uint)index >= (uint)data.Vertices.Length) throw new ArgumentException("Index out of range.", nameof(data));
            g.Indices.Add((ushort)index);
        }
        return g;
    }
}
