using BenchmarkDotNet.Attributes;
using Tarn.Engine.Hosting;

namespace Tarn.Bench;

/// <summary>The busiest stage-1 level simulated headless: one frame of play, without drawing.</summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Start(w => Tarn.GameBoot.BootIntoLevel(w, 1, 5), 1f / 60f);
        _host.RunUntil(() => Tarn.EmNetDataCenter.GameState == Tarn.eGameState.Playing && Tarn.EmScene_MainGame.Instance?.GameLevelRoot is not null, 10f);
        // walk forward so contacts, followers and HUD widgets are busy
        _host.Input.SetAxis("Vertical", 1f);
        _host.Step(120);
    }

    [Benchmark]
    public void OneFrameOfLevel15() => _host.Step();
}
