using BenchmarkDotNet.Attributes;
using Tarn.Engine.Core;

namespace Tarn.Bench.Framework;

// dotnet run -c Release --project bench/Tarn.Bench -- --filter '*Framework*' --job short

/// <summary>Raising on the bus: nothing may be allocated when nobody listens.</summary>
[MemoryDiagnoser]
public class EventBusRaise
{
    private const string Name = "Bench.OnChangeTimeScale";
    private SceneObject _target = null!;
    private float _sum;

    [Params(0, 1, 10)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        new World();
        _target = new SceneObject("Target");
        // populated tables, as in a running game: an empty dictionary answers without hashing
        for (int i = 0; i < 50; i++)
        {
            KEventHandler.RegisterEvent($"Bench.Other{i}", static () => { });
            KEventHandler.RegisterEvent(new SceneObject($"Other{i}"), Name, static () => { });
        }
        for (int i = 0; i < Listeners; i++)
        {
            KEventHandler.RegisterEvent(Name, (float f) => _sum += f);
            KEventHandler.RegisterEvent(_target, Name, (float f) => _sum += f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        KEventHandler.UnregisterEvent(Name);
        for (int i = 0; i < 50; i++) KEventHandler.UnregisterEvent($"Bench.Other{i}");
        KEventHandler.ClearTable();
    }

    [Benchmark]
    public void Global() => KEventHandler.ExecuteEvent(Name, 1f);

    [Benchmark]
    public void PerTarget() => KEventHandler.ExecuteEvent(_target, Name, 1f);
}

/// <summary>One scheduler step over 1,000 running events that are not yet due.</summary>
[MemoryDiagnoser]
public class SchedulerStep
{
    private World _world = null!;
    private KScheduler _scheduler = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _scheduler = KScheduler.Instance;
        for (int i = 0; i < 1000; i++) _scheduler.Schedule(1e9f, static () => { });
        _world.Frame(0.016f);
    }

    [Benchmark]
    public void Step() => _scheduler.Step(0.016f);

    /// <summary>The same step inside a whole engine frame.</summary>
    [Benchmark]
    public void Frame() => _world.Frame(0.016f);
}
