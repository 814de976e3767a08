using Tarn.Engine.Rendering;

namespace Tarn.Game.Tests.map;

/// <summary>The follow camera keeps what the firefighter walks toward in view, whichever way he walks.</summary>
public sealed class CameraLeadTests : IDisposable
{
    private readonly MapScene _scene = new(1f / 60f);

    public void Dispose() => _scene.Dispose();

    // the camera looks north: "Vertical" walks him north (+1) or south (-1), "Horizontal" east or west
    [Theory]
    [InlineData("Vertical", 1f, 0f, 1f)]
    [InlineData("Vertical", -1f, 0f, -1f)]
    [InlineData("Horizontal", 1f, 1f, 0f)]
    [InlineData("Horizontal", -1f, -1f, 0f)]
    public void APointSprayDistanceAheadStaysWellInsideTheScreen(string axis, float value, float x, float z)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var camera = player.GetComponentInChildren<Camera>()!;
        _scene.Host.Step(2);
        _scene.Host.Input.SetAxis(axis, value);
        _scene.Host.StepSeconds(1.5f);

        var ahead = player.Transform.Position + new Vector3(x, 0f, z) * 5.5f;
        var v = camera.WorldToViewportPoint(ahead);
        Assert.True(v.Z > 0f);
        Assert.InRange(v.X, 0.15f, 0.85f);
        Assert.InRange(v.Y, 0.15f, 0.85f);
    }

    [Fact]
    public void StandingStillKeepsTheLeadSoWhatHeStoppedAtStaysInView()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var lead = player.GetComponentInChildren<CameraLead>()!;
        _scene.Host.Input.SetAxis("Vertical", -1f);
        _scene.Host.StepSeconds(1.5f);
        Assert.True(lead.Lead.Z < -2f);

        _scene.Host.Input.SetAxis("Vertical", 0f);
        _scene.Host.StepSeconds(3f);
        Assert.True(lead.Lead.Z < -2f);

        // turning round swings the lead over to the new way
        _scene.Host.Input.SetAxis("Vertical", 1f);
        _scene.Host.StepSeconds(1.5f);
        Assert.True(lead.Lead.Z > 2f);
    }
}
