/*
 * Runs random queries on PhysicsWorld and compares each answer with a plain LINQ scan over the
 * live colliders. The scan calls the Geometry routines on each shape, so a difference points at
 * how the world picks, filters or orders its candidates. Scene builds the colliders, and the
 * theory test alternates AssertAgreesWithScan with rounds of changes to them. One seeded Random
 * feeds the scene, the changes and the queries, so a run can be repeated, but adding or removing a
 * single draw alters everything that follows it.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Physics;
using static Tarn.Engine.Tests.PhysicsScene;

namespace Tarn.Engine.Tests;

/// <summary>
/// The grid behind the queries must find exactly what a scan of every collider finds, in the same order,
/// while colliders move across cells, change shape, switch off and on, and go away.
/// </summary>
public class BroadPhaseTests
{
    private sealed class Scene
    {
        public readonly List<Collider> All = new();
        public readonly List<SceneObject> Parents = new();
        public readonly Random Rng;

        public Scene(int seed)
        {
            Rng = new Random(seed);
            // a few parents, so moving one carries its children's colliders along
            for (int p = 0; p < 6; p++)
            {
                var parent = new SceneObject("parent" + p);
                parent.Transform.Position = RandomPoint(60f);
                Parents.Add(parent);
            }
            // Comes after the parents, because Make picks a parent from the filled list.
            for (int i = 0; i < 240; i++) All.Add(Make(i));
            // a floor over many cells and a box too wide for any grid
            All.Add(Box("floor", new Vector3(0, -0.5f, 0), new Vector3(160, 1, 160)));
            // Its centre is at x = 5e7 and it is 2e8 wide, so it reaches from -5e7 to 1.5e8 and
            // passes over the whole scene at y = 30.
            All.Add(Box("huge", new Vector3(5e7f, 30, 0), new Vector3(2e8f, 1, 2)));
        }

        /// <summary>
        /// Layer, parent, shape and trigger depend on i modulo 4, 5, 3 and 7, which share no
        /// factor, so the traits mix instead of coming in fixed pairs. For example, i = 20 is a
        /// capsule on the Wall layer under parent 2 and not a trigger.
        /// </summary>
        private Collider Make(int i)
        {
            var so = new SceneObject("c" + i) { Layer = i % 4 == 0 ? Layers.Wall : Layers.Default };
            if (i % 5 == 0) so.Transform.SetParent(Parents[i % Parents.Count].Transform, false);
            so.Transform.LocalPosition = RandomPoint(70f);
            so.Transform.Rotation = MathUtil.FromEulerDegrees(Rng.NextSingle() * 90, Rng.NextSingle() * 360, 0);
            Collider c = (i % 3) switch
            {
                0 => so.AddComponent<BoxCollider>(),
                1 => so.AddComponent<SphereCollider>(),
                _ => so.AddComponent<CapsuleCollider>(),
            };
            Reshape(c);
            c.IsTrigger = i % 7 == 0;
            return c;
        }

        /// <summary>
        /// One draw in ten gives a size of 12 to 42, two give 3 to 7, and the other seven 0.2 to
        /// 1.7. The collider changes in place, so this also serves to resize one the world already
        /// knows.
        /// </summary>
        public void Reshape(Collider c)
        {
            // mostly small, some larger than a cell, a few spanning many cells
            float s = Rng.Next(10) switch { 0 => 12f + Rng.NextSingle() * 30f, < 3 => 3f + Rng.NextSingle() * 4f, _ => 0.2f + Rng.NextSingle() * 1.5f };
            switch (c)
            {
                case BoxCollider b: b.Size = new Vector3(s, 0.5f + Rng.NextSingle(), 0.3f + Rng.NextSingle() * s); break;
                case SphereCollider sp: sp.Radius = s * 0.5f; break;
                // Adding 0.6, twice the radius, keeps the straight part of the capsule at length
                // s, so it does not shrink to a sphere.
                case CapsuleCollider cap: cap.Radius = 0.3f; cap.Height = s + 0.6f; cap.Direction = Rng.Next(3); break;
            }
        }

        /// <summary>
        /// Points fill a flat slab: up to the extent in x and z, but only from -1 to 3 in y, which
        /// keeps the colliders dense enough for queries to hit.
        /// </summary>
        public Vector3 RandomPoint(float extent) =>
            new((Rng.NextSingle() * 2 - 1) * extent, Rng.NextSingle() * 4 - 1, (Rng.NextSingle() * 2 - 1) * extent);

        /// <summary>
        /// Evaluated afresh at each use, so it follows colliders being switched off or destroyed.
        /// Existence is tested before the enabled state, and the order by InstanceId is the one the
        /// overlap queries must return.
        /// </summary>
        public IEnumerable<Collider> Live => All.Where(c => c.Exists() && c.IsActiveAndEnabled).OrderBy(c => c.InstanceId);
    }

    private static WorldShape ShapeOf(Collider c)
    {
        Assert.True(c.TryGetShape(out var s));
        return s;
    }

    /// <summary>
    /// Each pass tries an overlap sphere, a masked overlap box, a ray for all hits, a ray for the
    /// nearest and a sphere cast. Points reach out to 85, beyond the 70 used to place colliders, so
    /// some queries fall on thinly filled ground.
    /// </summary>
    private static void AssertAgreesWithScan(PhysicsWorld physics, Scene scene, int queries)
    {
        var rng = scene.Rng;
        var found = new List<Collider>();
        var hits = new List<RaycastHit>();
        for (int q = 0; q < queries; q++)
        {
            var p = scene.RandomPoint(85f);
            float r = rng.Next(4) == 0 ? 10f + rng.NextSingle() * 20f : rng.NextSingle() * 3f;
            physics.OverlapSphere(p, r, found);
            // Comparing the two name sequences checks the order as well as the members. Triggers
            // are not filtered out of the scan, so the query must report them too.
            Assert.Equal(scene.Live.Where(c => Geometry.OverlapSphere(ShapeOf(c), p, r)).Select(c => c.Name), found.Select(c => c.Name));

            var half = new Vector3(rng.NextSingle() * 6, rng.NextSingle() * 2, rng.NextSingle() * 6);
            var rot = MathUtil.FromEulerDegrees(0, rng.NextSingle() * 360, 0);
            // The list still holds the sphere's results, so the query has to empty it for the
            // names to match.
            physics.OverlapBox(p, half, rot, found, Layers.GetMask("Wall"));
            var box = WorldShape.Box(p, Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot), half);
            Assert.Equal(scene.Live.Where(c => c.Layer == Layers.Wall && Geometry.OverlapBox(ShapeOf(c), box)).Select(c => c.Name),
                found.Select(c => c.Name));

            // rays: short and long, some from far outside the filled area, some without a length limit
            var origin = rng.Next(5) == 0 ? new Vector3(-400, 1, rng.NextSingle() * 100 - 50) : p;
            // The vertical part is cut to 0.3 so that rays stay longer within the flat layer of
            // colliders.
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, (rng.NextSingle() * 2 - 1) * 0.3f, rng.NextSingle() * 2 - 1));
            if (q % 9 == 0) dir = Vector3.UnitZ; // along an axis of the grid
            float len = rng.Next(3) == 0 ? float.PositiveInfinity : rng.NextSingle() * 120f;
            physics.RaycastAll(origin, dir, hits, len);
            // Equal distances are settled by InstanceId, and RaycastAll must do the same. Tuple
            // elements are evaluated from left to right, so t is already set by the Raycast call
            // when it is stored.
            var expected = scene.Live
                .Select(c => (c, hit: Geometry.Raycast(ShapeOf(c), origin, dir, len, out float t, out _), t))
                .Where(x => x.hit).OrderBy(x => x.t).ThenBy(x => x.c.InstanceId).ToList();
            Assert.Equal(expected.Select(x => x.c.Name), hits.Select(h => h.Collider!.Name));

            bool any = physics.Raycast(origin, dir, out var nearest, len);
            Assert.Equal(expected.Count > 0, any);
            // Only the distance is compared, with a small tolerance, so two colliders at nearly
            // the same distance may be reported either way.
            if (any) Assert.InRange(nearest.Distance, expected[0].t - 1e-3f, expected[0].t + 1e-3f);

            float radius = 0.2f + rng.NextSingle();
            bool cast = physics.SphereCast(origin, radius, dir, out var sh, len);
            // A collider that the sphere already touches at its start is left out, so the cast
            // must pass over it and report the first one met later.
            var sweeps = scene.Live
                .Where(c => !Geometry.OverlapSphere(ShapeOf(c), origin, radius))
                .Select(c => (c, hit: Geometry.SphereCast(ShapeOf(c), origin, radius, dir, len, out float t, out _, out _), t))
                .Where(x => x.hit && float.IsFinite(x.t)).OrderBy(x => x.t).ToList();
            Assert.Equal(sweeps.Count > 0, cast);
            if (cast) Assert.InRange(sh.Distance, sweeps[0].t - 1e-3f, sweeps[0].t + 1e-3f);
        }
    }

    [Theory]
    [InlineData(1, 0)]     // through the grid
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 100000)] // a plain scan, as small levels use
    public void QueriesFindWhatAScanOfEveryColliderFinds(int seed, int scanBelow)
    {
        var host = NewHost();
        var physics = host.Physics();
        // At 0 the grid is used whatever the number of colliders. At 100000 the few hundred here
        // stay below the limit and a plain scan answers.
        physics.Broad.ScanBelow = scanBelow;
        var scene = new Scene(seed);
        AssertAgreesWithScan(physics, scene, 60);

        var rng = scene.Rng;
        for (int round = 0; round < 3; round++)
        {
            // move parents (their children follow), move, turn, resize, switch off and on, destroy
            foreach (var parent in scene.Parents) parent.Transform.Position += scene.RandomPoint(25f);
            foreach (var c in scene.All.Where(c => c.Exists()).ToList())
            {
                // Draws of 6 and 7 leave the collider alone, so unchanged ones stay among the
                // changed. Enabled and the object's active state flip separately, and a later
                // round can switch a collider back on. The floor and the huge box take part as
                // well.
                switch (rng.Next(8))
                {
                    case 0: c.Transform.LocalPosition = scene.RandomPoint(70f); break;
                    case 1: c.Transform.Rotation = MathUtil.FromEulerDegrees(0, rng.NextSingle() * 360, 45); break;
                    case 2: scene.Reshape(c); break;
                    case 3: c.Enabled = !c.Enabled; break;
                    case 4: c.SceneObject.SetActive(!c.SceneObject.ActiveSelf); break;
                    // Only a quarter of these draws destroy, about one collider in 32 each round,
                    // so plenty remain for the later rounds.
                    case 5 when rng.Next(4) == 0: EngineObject.DestroyImmediate(c.SceneObject); break;
                }
            }
            // Adds colliders after queries have already run, so late arrivals are covered too.
            for (int i = 0; i < 10; i++) scene.All.Add(Sphere("new" + round + "_" + i, scene.RandomPoint(80f), 0.5f + rng.NextSingle() * 5f));
            AssertAgreesWithScan(physics, scene, 40);
        }
    }

    [Fact]
    public void AColliderCarriedFarByItsParentIsFoundOnlyWhereItIsNow()
    {
        var host = NewHost();
        var physics = host.Physics();
        physics.Broad.ScanBelow = 0;
        var parent = new SceneObject("parent");
        var child = Sphere("child", new Vector3(1, 0, 1), 0.5f);
        // Keeps the world position, so the child's offset from the parent at the origin is (1, 0,
        // 1). Moving the parent to (500, 0, -300) then puts it at (501, 0, -299).
        child.Transform.SetParent(parent.Transform, true);
        var found = new List<Collider>();
        // This query matters beyond its result: it makes the world find the child at the old
        // place, so that a stale entry would show after the move.
        Assert.Equal(1, physics.OverlapSphere(new Vector3(1, 0, 1), 0.1f, found));

        parent.Transform.Position = new Vector3(500, 0, -300);
        Assert.Equal(0, physics.OverlapSphere(new Vector3(1, 0, 1), 0.1f, found));
        Assert.Equal(1, physics.OverlapSphere(new Vector3(501, 0, -299), 0.1f, found));
        Assert.True(physics.Raycast(new Vector3(501, 0, 0), -Vector3.UnitZ, out var hit));
        // The ray runs from z = 0 to the centre at -299 and meets the surface one radius earlier,
        // at 298.5.
        Assert.Equal(299f - 0.5f, hit.Distance, 3);
    }
}
