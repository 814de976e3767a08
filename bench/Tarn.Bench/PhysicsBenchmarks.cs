/*
 * Measures a physics step and three kinds of query against one seeded scene. Setup places the
 * colliders and movers, then runs Step 50 times, so queries meet a world that has already been
 * simulated. Step is both benchmark and warm-up, and it changes mover positions and velocities as
 * it runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tarn.Engine.Core;
using Tarn.Engine.Movement;
using Tarn.Engine.Physics;

namespace Tarn.Bench;

/// <summary>
/// A level-sized scene: 500 static colliders (boxes, spheres, capsules) on a 60 × 60 floor and 20
/// movers walking around it. Run: dotnet run -c Release --project bench/Tarn.Bench -- --filter '*Physics*'
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    /// <summary>
    /// Kept between calls so that its grown capacity is reused and list growth does not show up in
    /// the overlap figures.
    /// </summary>
    private readonly List<Collider> _results = new();
    private CharacterMover[] _movers = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _physics = _world.GetOrAddSystem<PhysicsWorld>();
        var rng = new Random(7);
        var floor = new SceneObject("floor");
        // The box is 1 high and centred at -0.5, so its top is at y = 0. It counts as the first of
        // the 500 colliders, which is why the loop starts at 1.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        for (int i = 1; i < 500; i++)
        {
            var so = new SceneObject("c" + i) { Layer = i % 3 == 0 ? Layers.Wall : Layers.Default };
            so.Transform.Position = new Vector3(rng.NextSingle() * 56 - 28, rng.NextSingle() * 2, rng.NextSingle() * 56 - 28);
            so.Transform.Rotation = MathUtil.FromEulerDegrees(0, rng.NextSingle() * 360, 0);
            switch (i % 3)
            {
                case 0: so.AddComponent<BoxCollider>().Size = new Vector3(1 + rng.NextSingle() * 2, 1, 0.3f); break;
                case 1: so.AddComponent<SphereCollider>().Radius = 0.3f + rng.NextSingle() * 0.5f; break;
                // Capsules have i % 3 == 2, so the trigger test picks every twelfth object: 8, 20,
                // 32 and so on.
                default: so.AddComponent<CapsuleCollider>().IsTrigger = i % 4 == 0; break;
            }
        }
        _movers = new CharacterMover[20];
        for (int i = 0; i < 20; i++)
        {
            var so = new SceneObject("mover" + i);
            so.Transform.Position = new Vector3(i * 2.5f - 25, 0.01f, 0);
            var m = so.AddComponent<CharacterMover>();
            m.UseExtendedSensorRange = true;
            float a = i * 0.7f;
            // Headings differ by 0.7 radians per mover at a horizontal speed of 4; the -1 keeps
            // pressing them down to the floor.
            m.Velocity = new Vector3(MathF.Cos(a) * 4, -1f, MathF.Sin(a) * 4);
            _movers[i] = m;
        }
        for (int i = 0; i < 50; i++) Step(); // settle, and warm every buffer up
    }

    [Benchmark(Description = "physics step: 500 colliders, 20 movers")]
    public void Step()
    {
        _physics.PhysicsStep(0.02f);
        // keep them inside the floor: turn back at the edges
        foreach (var m in _movers)
        {
            var p = m.Transform.Position;
            // The floor ends at 30, so turning at 27 leaves room for the 0.08 units a mover covers
            // per step.
            if (MathF.Abs(p.X) > 27 || MathF.Abs(p.Z) > 27)
            {
                // Both axes point back towards the centre, whichever limit was passed: at x =
                // 27.5, z = 5 the new velocity is (-3, -1, -3).
                m.Velocity = new Vector3(-MathF.Sign(p.X) * 3, -1f, -MathF.Sign(p.Z) * 3);
            }
        }
    }

    [Benchmark(Description = "overlap sphere r = 3 among 500")]
    public int OverlapSphere() => _physics.OverlapSphere(new Vector3(3, 1, 4), 3f, _results);

    /// <summary>
    /// The ray runs diagonally across the floor, whose diagonal is about 84.9 units, hence the
    /// length of 85.
    /// </summary>
    [Benchmark(Description = "ray cast 60 units among 500")]
    public bool Raycast() => _physics.Raycast(new Vector3(-29, 1, -29), new Vector3(1, 0, 1), out _, 85f, Layers.GetMask("Default", "Wall"));

    [Benchmark(Description = "sphere cast 60 units among 500")]
    public bool SphereCast() => _physics.SphereCast(new Vector3(-29, 1, -29), 0.4f, new Vector3(1, 0, 1), out _, 85f);
}
