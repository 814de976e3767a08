/*
 * Tests EmMapUnit's geometry: its bounding boxes, ray hits, yaw, throw speed, angles and ground
 * lookup. Unit builds a bare scene object with the component, optionally under a parent, and the
 * tests compare results with values worked out by hand. The empty kit is created before a test
 * body runs and disposed after it, so the scene objects have a world around them. AssertClose
 * allows for rounding where rotations or throws are computed.
 */
using Tarn.Engine.Physics;

namespace Tarn.Game.Tests.characters;

public sealed class MapUnitTests : IDisposable
{
    private readonly GameKit _kit = GameKit.Empty();

    public void Dispose() => _kit.Dispose();

    private static EmMapUnit Unit(Vector3 position, Transform? parent = null)
    {
        var so = new SceneObject("Unit", parent);
        so.Transform.Position = position;
        return so.AddComponent<EmMapUnit>();
    }

    [Fact]
    public void WithoutColliderTheBoxIsOneByTwoByOneStandingOnThePosition()
    {
        var unit = Unit(new Vector3(3f, 4f, 5f));
        var box = unit.WorldBound;

        // The position marks the bottom of the box: a height of 2 from y = 4 puts the centre at y
        // = 5. The radius is half the diagonal, √1.5 or about 1.22.
        Assert.Equal(new Vector3(3f, 5f, 5f), box.Center);
        Assert.Equal(new Vector3(1f, 2f, 1f), box.Size);
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f).Length(), unit.BoundRadius, 5);
    }

    [Fact]
    public void WithAMainColliderTheBoxesAreTheCollidersBox()
    {
        var unit = Unit(new Vector3(3f, 0f, 0f));
        var capsule = unit.SceneObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
        capsule.Center = new Vector3(0f, 2f, 0f);
        unit.MainCollider = capsule;

        Assert.Equal(capsule.Bounds, unit.WorldBound);
        // The local box keeps the capsule's own offset and drops the unit's x of 3; radius 0.5 and
        // height 4 give the size 1 × 4 × 1.
        Assert.Equal(new Vector3(0f, 2f, 0f), unit.LocalBound.Center);
        Assert.Equal(new Vector3(1f, 4f, 1f), unit.LocalBound.Size);
    }

    [Fact]
    public void ARayThatMeetsTheBoxBeyondReachIsAMissButReportsWhereItMetIt()
    {
        // At y = -1 the box spans y from -1 to 1, so the ray at y = 0 goes through it and enters
        // at z = 10 - 0.5 = 9.5.
        var unit = Unit(new Vector3(0f, -1f, 10f));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.False(unit.Raycast(ray, 5f, out var far));
        Assert.Equal(9.5f, far.Z, 4);
        Assert.True(unit.Raycast(ray, 20f, out var near));
        Assert.Equal(9.5f, near.Z, 4);
        Assert.False(unit.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), 20f, out var miss));
        Assert.Equal(Vector3.Zero, miss);
    }

    [Fact]
    public void SettingTheLocalYawLeavesATiltedUnitUpright()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 30f, 0f);
        var unit = Unit(Vector3.Zero, parent.Transform);
        unit.LocalRotation = MathUtil.FromEulerDegrees(40f, 10f, 25f);

        unit.LocalRotationY = 90f;

        // Only the yaw survives: the 40° and 25° tilts are gone, so up matches the parent's up,
        // and 90° turns the forward onto the parent's right. The parent is itself turned by 30°,
        // which would expose a yaw applied in world space.
        AssertClose(parent.Transform.Up, unit.UpDirection);
        AssertClose(parent.Transform.Right, unit.ForwardDirection);
        Assert.Equal(90f, unit.LocalRotationY, 3);
    }

    [Fact]
    public void RenderBoundsAreTheRenderersBoxInTheUnitsOwnSpace()
    {
        var so = new SceneObject("Unit");
        so.Transform.Position = new Vector3(50f, 0f, 0f);
        var mesh = Primitives.Create(PrimitiveType.Box, "Mesh", so.Transform);
        mesh.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var unit = so.AddComponent<EmMapUnit>();

        unit.FindRenderBounds();

        Assert.Equal(new Vector3(0f, 0.5f, 0f), unit.LocalCenter);
        // The mesh is one unit wide and centred 0.5 up, so its minimum is at height 0; the unit's
        // x of 50 appears in the world box but not in the local one.
        Assert.Equal(new Vector3(-0.5f, 0f, -0.5f), unit.LocalBoundMin);
        Assert.Equal(new Vector3(50f, 0.5f, 0f), unit.WorldBound.Center);
    }

    [Fact]
    public void TheBestThrowSpeedLandsOnTheTargetInTheGivenTime()
    {
        var origin = new Vector3(1f, 2f, 3f);
        var target = new Vector3(7f, 0.5f, -5f);
        const float t = 1.3f;
        var v = EmMapUnit.calculateBestThrowSpeed(origin, target, t);
        // Flies the throw forward as origin + v·t + g·t²/2, so the speed is judged by where it
        // lands and not by its formula.
        var landing = origin + v * t + Physics.Gravity * (t * t * 0.5f);
        AssertClose(target, landing);
    }

    [Fact]
    public void AnglesAreUnsignedDegreesFromTheForward()
    {
        var unit = Unit(Vector3.Zero);
        // The direction points along -x, at a right angle to the forward; its side must not make
        // the result negative.
        Assert.Equal(90f, unit.GetAngle(new Vector3(-3f, 0f, 0f)), 3);
        Assert.Equal(180f, unit.GetAngle(new Vector3(0f, 0f, -1f)), 3);
        Assert.Equal(45f, EmMapUnit.GetAngle(Vector3.One, new Vector3(2f, 1f, 2f), Vector3.UnitZ), 3);
    }

    [Fact]
    public void HeightPosFindsOnlyTheGroundLayers()
    {
        var ground = new SceneObject("Ground") { Layer = Layers.BGGround };
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        var wall = new SceneObject("Wall") { Layer = Layers.Wall };
        wall.Transform.Position = new Vector3(10f, -1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);

        Assert.True(EmMapUnit.GetHeightPos(new Vector3(0f, 3f, 0f), out var onGround));
        // The box is 1 high and centred at y = -1, so its top is at -0.5. The wall has the same
        // height and size and differs in its layer, which is why the second probe misses.
        Assert.Equal(-0.5f, onGround.Y, 4);
        Assert.False(EmMapUnit.GetHeightPos(new Vector3(10f, 3f, 0f), out var onWall));
        Assert.Equal(Vector3.Zero, onWall);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
