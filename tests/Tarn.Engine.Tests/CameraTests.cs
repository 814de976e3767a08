/*
 * Tests the camera's projection to the screen and back, its frustum check and the choice of the
 * main camera. Screen points are in pixels with y growing upwards from the bottom left, and their
 * z is the depth in front of the camera. NewCamera places a camera in the world that NewHost has
 * just made; the expected numbers rest on a 1280 x 720 screen unless a test sets another size.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Rendering;
using static Tarn.Engine.Tests.Kit;

namespace Tarn.Engine.Tests;

public class CameraTests
{
    private static Camera NewCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var so = new SceneObject("cam");
        so.Transform.Position = position;
        so.Transform.EulerAngles = euler;
        var cam = so.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Whatever the position, pitch and yaw, a point along Forward must land on the middle of the
    /// screen, 640 by 360, with its distance as z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 5f)]
    [InlineData(3f, 1f, -2f, 90f, 12f)]
    [InlineData(0f, 4f, 0f, 200f, 3f)]
    [InlineData(-1f, 2f, 7f, 35f, 0.5f)]
    public void PointStraightAheadIsTheScreenCentre_AtItsDistance(float x, float y, float z, float yaw, float distance)
    {
        NewHost();
        var cam = NewCamera(new(x, y, z), new(20f, yaw, 0f));
        var p = cam.Transform.Position + cam.Transform.Forward * distance;
        var s = cam.WorldToScreenPoint(p);
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
        Assert.Equal(distance, s.Z, 3);
    }

    /// <summary>
    /// At 90 degrees the half height of the view equals the depth, and the half width is 16/9 of
    /// it. The point is scaled by 4 as a whole, so the result must depend on direction alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 640f, 720f)]     // up: top edge, since y grows from the bottom
    [InlineData(0f, -1f, 640f, 0f)]
    [InlineData(16f / 9f, 0f, 1280f, 360f)] // right edge at 16:9
    [InlineData(-16f / 9f, -1f, 0f, 0f)]
    public void Fov90EdgesLandOnTheScreenEdges_YUpFromBottomLeft(float x, float y, float sx, float sy)
    {
        NewHost();
        var cam = NewCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, 1f) * 4f);
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
    }

    [Fact]
    public void PointBehindTheCameraHasNegativeZ()
    {
        NewHost();
        var cam = NewCamera(new(0, 0, 10), new(0, 180f, 0)); // looking towards -z
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 20)).Z < 0f);
        Assert.Equal(10f, cam.WorldToScreenPoint(Vector3.Zero).Z, 3);
    }

    /// <summary>
    /// Projects a point and casts a ray back through the resulting pixel; the ray must head for the
    /// point again. It starts on the near plane, so its origin has a view depth of NearClip and not
    /// 0.
    /// </summary>
    [Fact]
    public void ScreenRayPassesThroughThePointThatProjectsThere()
    {
        NewHost();
        var cam = NewCamera(new(2, 3, -4), new(15f, 30f, 0f));
        var target = new Vector3(4, 1, 6);
        var s = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenToWorldRay(new Vector2(s.X, s.Y));
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        Assert.Equal(cam.NearClip, Vector3.Transform(ray.Origin, cam.ViewMatrix).Z, 3);
    }

    [Fact]
    public void PixelRectOffsetsTheCentre_AndTheScreenSizeFollowsTheHost()
    {
        NewHost();
        var cam = NewCamera(Vector3.Zero, Vector3.Zero);
        RenderScene.Of(cam.World!).SetScreenSize(800, 600);
        Assert.Equal(new Vector2(400, 300), Flat(cam.WorldToScreenPoint(new Vector3(0, 0, 5))));
        // The centre moves to the middle of the rectangle, 100 + 200 / 2 = 200 and 50 + 100 / 2 =
        // 100, and the aspect follows the rectangle, 200 / 100 = 2, not the 800 x 600 screen.
        cam.PixelRect = new PixelRect(100, 50, 200, 100);
        Assert.Equal(new Vector2(200, 100), Flat(cam.WorldToScreenPoint(new Vector3(0, 0, 5))));
        Assert.Equal(2f, cam.Aspect);
    }

    /// <summary>
    /// Rounds away float noise so that the vectors can be compared exactly.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// With a 60 degree view the half height at depth 10 is about 5.8 and the half width about
    /// 10.3. The straddling box spans x -9.5 to -6.5 and begins at depth 8.5, where the edge lies
    /// near -8.7, so part of it is inside. The last box holds the camera itself and must not be
    /// culled.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]      // ahead
    [InlineData(0f, 0f, -10f, 1f, false)]    // behind
    [InlineData(0f, 0f, 0.1f, 0.05f, false)] // between the camera and the near plane
    [InlineData(0f, 0f, 150f, 1f, false)]    // beyond the far plane
    [InlineData(-30f, 0f, 10f, 1f, false)]   // off to the left
    [InlineData(0f, 40f, 10f, 1f, false)]    // above
    [InlineData(-8f, 0f, 10f, 1.5f, true)]   // straddles the left plane
    [InlineData(0f, 0f, 0f, 50f, true)]      // encloses the camera
    public void FrustumTestOfBoxes(float x, float y, float z, float halfSize, bool visible)
    {
        NewHost();
        var cam = NewCamera(Vector3.Zero, Vector3.Zero);
        cam.FarClip = 100f;
        Assert.Equal(visible, cam.IsVisible(new Bounds(new Vector3(x, y, z), new Vector3(halfSize * 2f))));
    }

    /// <summary>
    /// The mark wins over creation order only while its camera is enabled. Once b is disabled the
    /// choice falls back to a, and deactivating a's object leaves no candidate, which gives null.
    /// </summary>
    [Fact]
    public void MainIsTheTaggedCamera_ElseTheFirstEnabled()
    {
        NewHost();
        var a = NewCamera(Vector3.Zero, Vector3.Zero);
        var b = NewCamera(Vector3.One, Vector3.Zero);
        Assert.Same(a, Camera.Main);
        b.IsMain = true;
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        a.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
