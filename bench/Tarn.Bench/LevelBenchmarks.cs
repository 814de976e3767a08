using BenchmarkDotNet.Attributes;
using Tarn.Engine.Hosting;

namespace Tarn.Bench;

/// <summary>
/// The busiest stage-1 level simulated headless, one frame of play without drawing; with Copies above 1,
/// that many copies of it tiled into one level (see <see cref="ScaledLevels"/>).
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(1, 2, 4, 8, 16, 32)]
    public int Copies { get; set; } = 1;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Start(w => ScaledLevels.BootIntoScaled(w, 1, 5, Copies), 1f / 60f);
        _host.RunUntil(() => Tarn.EmNetDataCenter.GameState == Tarn.eGameState.Playing && Tarn.EmScene_MainGame.Instance?.GameLevelRoot is not null, 10f);
        // walk forward so contacts, followers and HUD widgets are busy
        _host.Input.SetAxis("Vertical", 1f);
        _host.Step(120);
    }

    [Benchmark]
    public void OneFrameOfLevel15() => _host.Step();
}
