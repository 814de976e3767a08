using Tarn.Engine.Physics;
using Tarn.Engine.Rendering;

namespace Tarn.Game.Tests.map;

/// <summary>The fog's swirls and the pickups turn only where the camera can see them, and are where they should be when it does.</summary>
public sealed class OffscreenSpinTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameKit _kit = GameKit.Empty(Frame);

    public void Dispose() => _kit.Dispose();

    /// <summary>A camera at the origin looking along +z.</summary>
    private static Camera NewCamera() => new SceneObject("cam").AddComponent<Camera>();

    private static readonly Vector3 Behind = new(0f, 0f, -12f), Ahead = new(0f, 0f, 12f);

    private static float AngleBetween(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void ASwirlOutOfViewWaits_ThenStandsWhereSteadyTurningPutsItTheFrameItIsSeen()
    {
        var camera = NewCamera();
        var fog = MapContent.BuildGasFog([Vector3.Zero], 2f);
        var hidden = EngineObject.Instantiate(fog);
        hidden.Transform.Position = Behind;
        var seen = EngineObject.Instantiate(fog);
        seen.Transform.Position = Ahead;
        var hiddenSwirl = hidden.GetComponentInChildren<SlowSpin>()!;
        var seenSwirl = seen.GetComponentInChildren<SlowSpin>()!;
        _kit.Host.Step(2);
        var start = hiddenSwirl.Transform.LocalRotation;
        var seenStart = seenSwirl.Transform.LocalRotation;

        _kit.Host.Step(150);
        Assert.Equal(start, hiddenSwirl.Transform.LocalRotation);
        Assert.True(AngleBetween(seenStart, seenSwirl.Transform.LocalRotation) > 1f);

        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        _kit.Host.Step();
        // the turn it owed, made up at once: where its twin in view got by turning every frame
        float off = AngleBetween(seenSwirl.Transform.LocalRotation, hiddenSwirl.Transform.LocalRotation);
        Assert.True(off < 0.05f, $"{off} degrees off");
    }

    [Fact]
    public void ASpinWithAColliderBelowItTurnsOutOfViewToo()
    {
        NewCamera();
        var spinner = new SceneObject("Spinner");
        spinner.Transform.Position = Behind;
        spinner.AddComponent<SlowSpin>();
        var child = new SceneObject("Blade", spinner.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        child.AddComponent<BoxCollider>();
        _kit.Host.Step(2);
        var start = child.Transform.Position;
        _kit.Host.Step(60);
        Assert.True(Vector3.Distance(start, child.Transform.Position) > 0.3f);
    }
}
