/*
 * Checks the built-in primitives, the validation of mesh data and the link between mesh renderers
 * and the scene. The primitive tests walk the index list three at a time and derive each face
 * direction from a cross product, so they test winding and not only stored normals. Tests that
 * create scene objects call NewHost first; the others need only the mesh.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Rendering;
using static Tarn.Engine.Tests.Kit;

namespace Tarn.Engine.Tests;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    public void ClosedPrimitivesFaceOutwards_AndHaveTheirSize(PrimitiveType type, float sx, float sy, float sz)
    {
        var mesh = Primitives.Get(type);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            // The cross product points to the side from which the corners run counter-clockwise in
            // a right-handed system. Its length depends on the triangle's area, so only the sign
            // of the dot products is used.
            var face = Vector3.Cross(p[idx[t + 1]] - a, p[idx[t + 2]] - a);
            // convex around the origin: the origin lies behind every front face
            Assert.True(Vector3.Dot(face, a) > 0f, $"{type} triangle {t / 3} faces inwards");
            // A smooth normal may lean away from the face, as on a sphere, so it need only point
            // to the same side.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(mesh.Normals[idx[t + k]], face) > 0f, $"{type} normal disagrees with triangle {t / 3}");
        }
        var size = mesh.LocalBounds.Size;
        Assert.Equal(sx, size.X, 3);
        Assert.Equal(sy, size.Y, 3);
        Assert.Equal(sz, size.Z, 3);
    }

    [Fact]
    public void PlaneFacesUp()
    {
        var mesh = Primitives.Plane(10f, 4);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        // Four cells per side give 16 cells of two triangles each.
        Assert.Equal(32, mesh.TriangleCount);
        for (int t = 0; t < idx.Length; t += 3)
            Assert.True(Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]).Y > 0f);
    }

    [Fact]
    public void BadMeshDataIsRefusedWithAClearError()
    {
        var m = new Mesh("bad");
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range. Empty normals
        // are not the cause of the error the test looks for.
        var ex = Assert.Throws<ArgumentException>(() => m.SetData([Vector3.Zero, Vector3.One, Vector3.UnitX], [], [], [0, 1, 3]));
        Assert.Contains("out of range", ex.Message);
        // One vertex with two normals: the counts must match when normals are given.
        Assert.Throws<ArgumentException>(() => m.SetData([Vector3.Zero], [Vector3.UnitY, Vector3.UnitY], [], []));
    }

    [Fact]
    public void RendererBoundsFollowTheTransform()
    {
        NewHost();
        var so = Primitives.Create(PrimitiveType.Box);
        so.Transform.Position = new Vector3(5, 0, 0);
        so.Transform.LocalScale = new Vector3(2, 1, 1);
        // The box is stretched to 2 along its local x before the yaw of 90 degrees turns that side
        // onto z. The bounds must therefore be computed from the rotated box, and the position
        // only moves their center.
        so.Transform.EulerAngles = new Vector3(0, 90, 0);
        var b = so.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(5f, b.Center.X, 4);
        Assert.Equal(1f, b.Size.X, 4); // the long side now lies along z
        Assert.Equal(2f, b.Size.Z, 4);
    }

    [Fact]
    public void RenderSceneListsEnabledRenderersOnly()
    {
        NewHost();
        var a = Primitives.Create(PrimitiveType.Box, "a");
        var b = Primitives.Create(PrimitiveType.Sphere, "b");
        var scene = RenderScene.Of(a.World!);
        Assert.Equal(2, scene.Renderers.Length);
        b.SetActive(false);
        // The scene object obtained earlier must show the change without calling RenderScene.Of
        // again.
        Assert.Equal(1, scene.Renderers.Length);
        Assert.Same(a.GetComponent<MeshRenderer>(), scene.Renderers[0]);
    }

    [Fact]
    public void CloneGetsItsOwnMaterialButSharesTheMesh()
    {
        NewHost();
        var t = SceneObject.CreateTemplate("t");
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(PrimitiveType.Box);
        r.Material = Material.Opaque(Color.Red);
        var clone = EngineObject.Instantiate(t).GetComponent<MeshRenderer>()!;
        Assert.Same(r.Mesh, clone.Mesh);
        Assert.NotSame(r.Material, clone.Material);
        // Separate instances still compare equal, so the clone starts with the same material
        // values. Changing the clone's material later does not change the template's.
        Assert.Equal(r.Material, clone.Material);
    }
}
