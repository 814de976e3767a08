using System.Numerics;
using Tarn.Engine.Rendering.Frames;

namespace Tarn.Engine.Tests;

public class FrameCullingTests
{
    // a camera at the origin looking along +z (60° vertical, 16:9), near 0.1, far 100
    private static readonly CameraDesc s_camera = new()
    {
        Position = Vector3.Zero, Rotation = Quaternion.Identity, FieldOfViewY = 60f, Near = 0.1f, Far = 100f,
    };

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind
    [InlineData(0f, 0f, -10f, 10.5f, true)]   // behind, but big enough to reach past the camera
    [InlineData(0f, 0f, 150f, 1f, false)]     // past the far plane
    [InlineData(10f, 0f, 10f, 0.5f, true)]    // near the right edge (half-width at z = 10 is 10.26)
    [InlineData(12f, 0f, 10f, 0.5f, false)]   // just past it
    [InlineData(0f, 7f, 10f, 0.5f, false)]    // above the top (half-height at z = 10 is 5.77)
    [InlineData(0f, 7f, 10f, 1.5f, true)]     // above the top, but reaching in
    [InlineData(-25f, 0f, 10f, 3f, false)]    // far left
    public void ASphereIsVisibleOnlyWhenPartOfItIsInsideTheView(float x, float y, float z, float radius, bool visible)
    {
        Span<Plane> planes = stackalloc Plane[6];
        FrameCulling.Planes(s_camera, 16f / 9f, planes);
        Assert.Equal(visible, FrameCulling.SphereVisible(planes, new Vector3(x, y, z), radius));
    }

    [Fact]
    public void TheViewFollowsTheCameraTurningAndMoving()
    {
        var cam = s_camera;
        cam.Position = new Vector3(100, 0, 0);
        cam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // looks along +x
        Span<Plane> planes = stackalloc Plane[6];
        FrameCulling.Planes(cam, 1f, planes);
        Assert.True(FrameCulling.SphereVisible(planes, new Vector3(110, 0, 0), 0.5f));
        Assert.False(FrameCulling.SphereVisible(planes, new Vector3(100, 0, 10), 0.5f));
        Assert.False(FrameCulling.SphereVisible(planes, new Vector3(90, 0, 0), 0.5f));
    }

    private static PointLightDesc Light(float x, float range, float intensity = 1f) =>
        new() { Position = new Vector3(x, 0, 0), Range = range, Intensity = intensity, Color = Vector3.One };

    [Fact]
    public void AnObjectGetsTheLightsThatReachItStrongestFirstAndNoMoreThanAsked()
    {
        PointLightDesc[] lights =
        [
            Light(10f, 5f),          // 0: reaches x 5..15
            Light(-3f, 4f),          // 1: reaches the sphere at the origin (radius 1): 3 < 4 + 1
            Light(0.5f, 6f, 0.2f),   // 2: weak but close
            Light(2f, 6f),           // 3: strong and close
            Light(0f, 0f),           // 4: no range
            Light(1.5f, 6f, 3f),     // 5: strongest
        ];
        Span<int> picked = stackalloc int[4];
        int n = FrameCulling.PickLights(lights, Vector3.Zero, 1f, picked);
        Assert.Equal([5, 3, 1, 2], picked[..n].ToArray());

        Span<int> two = stackalloc int[2];
        n = FrameCulling.PickLights(lights, Vector3.Zero, 1f, two);
        Assert.Equal([5, 3], two[..n].ToArray());

        n = FrameCulling.PickLights(lights, new Vector3(30, 0, 0), 1f, picked);
        Assert.Equal(0, n);
    }

    [Fact]
    public void MaxScaleIsTheLongestAxisOfTheMatrix()
    {
        var m = Matrix4x4.CreateScale(1f, 3f, 2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 6, 7);
        Assert.Equal(3f, FrameCulling.MaxScale(m), 4);
    }
}
