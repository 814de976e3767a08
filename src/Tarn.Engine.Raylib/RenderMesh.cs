using System.Numerics;
using System.Runtime.InteropServices;
using Tarn.Engine.Rendering.Frames;

namespace Tarn.Engine.Raylib;

/// <summary>
/// A registered mesh as the renderer draws it: one or more parts (a large mesh is cut into pieces so
/// each can be culled and lit on its own), each with a bounding sphere in the instance's local,
/// left-handed space, and optionally a coarse stand-in drawn when the mesh is small on screen (which may have its own).
/// </summary>
internal sealed class RenderMesh : IDisposable
{
    public readonly GpuMesh[] Parts;
    /// <summary>Per part: local centre (xyz) and radius (w).</summary>
    public readonly Vector4[] Spheres;
    /// <summary>Around every part.</summary>
    public readonly Vector4 Whole;
    /// <summary>Global ids of the parts (for sorting and grouping draws).</summary>
    public readonly int[] PartIds;
    public RenderMesh? Coarse;
    /// <summary>Radius on screen, in pixels, below which <see cref="Coarse"/> is drawn instead.</summary>
    public float CoarseBelowPixels = RaylibRenderer.CoarseBelowPixels;

    public RenderMesh(IReadOnlyList<Geometry> parts, Func<GpuMesh, int> register)
    {
        Parts = new GpuMesh[parts.Count];
        Spheres = new Vector4[parts.Count];
        PartIds = new int[parts.Count];
        var all = new List<Vector3>();
        for (int i = 0; i < parts.Count; i++)
        {
            Parts[i] = new GpuMesh(parts[i]);
            PartIds[i] = register(Parts[i]);
            var (c, r) = MeshChunks.BoundingSphere(CollectionsMarshal.AsSpan(parts[i].Positions));
            // geometry is in OpenGL space; the mirror of z maps it back
            Spheres[i] = new Vector4(Handedness.Point(c), r);
            all.AddRange(parts[i].Positions);
        }
        var (wc, wr) = MeshChunks.BoundingSphere(CollectionsMarshal.AsSpan(all));
        Whole = new Vector4(Handedness.Point(wc), wr);
    }

    public void Dispose()
    {
        foreach (var p in Parts) p.Dispose();
        Coarse?.Dispose();
    }
}
