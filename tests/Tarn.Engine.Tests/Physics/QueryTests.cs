/*
 * Checks the physics queries (overlaps, rays, sphere casts) against hand-computed geometry. Each
 * test makes a host, places colliders through the PhysicsScene builders, then asks the world's
 * PhysicsWorld and compares hits, distances and order. The table-driven tests cover shapes, layer
 * and trigger filters, and unusable colliders. The others cover range limits, result order,
 * changes between queries, bounds, caller-supplied buffers and the static facade.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using Tarn.Engine.Physics;
using static Tarn.Engine.Tests.PhysicsScene;

namespace Tarn.Engine.Tests;

public class QueryTests
{
    /// <summary>
    /// One collider of each kind at the origin, each with a transform that matters:
    /// "sphere": radius 0.5 on an object scaled 2 (world radius 1);
    /// "box": size (2, 1, 1) turned 45° about y, so its long axis runs along (1, 0, -1);
    /// "capsule": radius 0.5, height 3 along x (segment from x = -1 to 1).
    /// </summary>
    private static Collider MakeTarget(string kind)
    {
        // The object is named after its kind, and any kind other than "sphere" or "box" falls
        // through to the capsule.
        var so = new SceneObject(kind);
        switch (kind)
        {
            case "sphere":
                so.Transform.LocalScale = new Vector3(2, -2, 1); // the largest absolute scale counts
                so.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "box":
                so.Transform.Rotation = MathUtil.FromEulerDegrees(0, 45, 0);
                so.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);
                break;
            default:
                var c = so.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f; c.Height = 3f; c.Direction = 0;
                break;
        }
        return so.GetComponent<Collider>()!;
    }

    /// <summary>
    /// This is the sine and cosine of 45°, about 0.7071, so (S, 0, -S) is a unit vector along the
    /// turned box's long axis. A position of (1.4 * S, 0, -1.4 * S) is therefore 1.4 from the
    /// centre, 0.4 beyond the end face. An unturned query box of half extent 0.25 reaches 0.25 * √2
    /// = 0.354 along that diagonal and misses.
    /// </summary>
    private static readonly float S = MathF.Sqrt(0.5f);

    // query: "sphere" (a = radius), "box" (a = half extent on every axis, d = Euler degrees of its rotation),
    // "ray" and "spherecast" (d = direction, a = cast radius); dist = expected distance when hit.
    // The misses all overlap the target's bounding box, so they check the exact shape.
    public static TheoryData<string, string, Vector3, Vector3, float, bool, float> Cases => new()
    {
        { "sphere", "sphere", new(1.9f, 0, 0), default, 1f, true, 0 },
        { "sphere", "sphere", new(1.5f, 1.5f, 0), default, 1f, false, 0 },
        { "sphere", "box", new(0.9f, 0, 0.9f), default, 0.8f, true, 0 },
        { "sphere", "box", new(0.9f, 0, 0.9f), default, 0.7f, false, 0 },
        { "sphere", "capsule", new(1.3f, 0.5f, 0), default, 0.3f, true, 0 },
        { "sphere", "capsule", new(1.45f, 0.45f, 0), default, 0.1f, false, 0 },

        { "box", "sphere", new(1.4f, 0, 0), default, 0.5f, true, 0 },
        { "box", "sphere", new(1.6f, 0, 0), default, 0.5f, false, 0 },
        { "box", "sphere", new(1.6f, 0, 0), new(0, 0, 45), 0.5f, true, 0 }, // a turned corner reaches in
        { "box", "box", new(1.2f * S, 0, -1.2f * S), default, 0.25f, true, 0 },
        { "box", "box", new(1.4f * S, 0, -1.4f * S), default, 0.25f, false, 0 },
        { "box", "box", new(1.4f * S, 0, -1.4f * S), new(0, 45, 0), 0.35f, false, 0 },
        { "box", "capsule", new(1.5f, 0.5f, 0), default, 0.2f, true, 0 },
        { "box", "capsule", new(1.6f, 0.6f, 0), default, 0.2f, false, 0 },

        { "ray", "sphere", new(-5, 0.5f, 0), Vector3.UnitX, 0, true, 5 - MathF.Sqrt(0.75f) },
        { "ray", "sphere", new(-5, 1.01f, 0), Vector3.UnitX, 0, false, 0 },
        { "ray", "box", new(-5, 0, 0), Vector3.UnitX, 0, true, 5 - S },
        { "ray", "box", new(-5, 0.6f, 0), Vector3.UnitX, 0, false, 0 },
        { "ray", "capsule", new(0, 5, 0), -Vector3.UnitY, 0, true, 4.5f },
        { "ray", "capsule", new(1.2f, 5, 0), -Vector3.UnitY, 0, true, 5 - MathF.Sqrt(0.21f) },
        { "ray", "capsule", new(1.55f, 5, 0), -Vector3.UnitY, 0, false, 0 },

        { "spherecast", "sphere", new(-5, 0, 0), Vector3.UnitX, 0.25f, true, 3.75f },
        { "spherecast", "sphere", new(-5, 1.3f, 0), Vector3.UnitX, 0.25f, false, 0 },
        { "spherecast", "box", new(0, 5, 0), -Vector3.UnitY, 0.25f, true, 4.25f },
        { "spherecast", "box", new(1.1f * S, 5, -1.1f * S), -Vector3.UnitY, 0.25f, true, 4.5f - MathF.Sqrt(0.0525f) }, // rounded edge
        { "spherecast", "box", new(1.26f * S, 5, -1.26f * S), -Vector3.UnitY, 0.25f, false, 0 },
        { "spherecast", "capsule", new(0, 5, 0), -Vector3.UnitY, 0.25f, true, 4.25f },
        { "spherecast", "capsule", new(1.8f, 5, 0), -Vector3.UnitY, 0.25f, false, 0 },
    };

    /// <summary>
    /// Runs one table row through the query it names. Expected distances come from plain geometry:
    /// the ray at y = 0.5 enters the unit sphere at x = -√(1 - 0.25), so it travels 5 - 0.866 =
    /// 4.134. The sphere cast 0.1 beyond the box's end touches the top edge at y = 0.5 with its
    /// centre √(0.25² - 0.1²) = 0.229 higher, which gives 5 - 0.5 - 0.229 = 4.271.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryQueryAgainstEveryColliderKind(string query, string kind, Vector3 at, Vector3 d, float a, bool hit, float dist)
    {
        var host = NewHost();
        var target = MakeTarget(kind);
        var pw = host.Physics();
        switch (query)
        {
            case "sphere":
                // For example, (0.9, 0, 0.9) lies 1.273 from the turned box's centre across its
                // short side, so 0.773 from the face: radius 0.8 touches it and 0.7 doesn't.
                Assert.Equal(hit, pw.OverlapSphere(at, a).Contains(target));
                break;
            case "box":
                // The one extent is used on all three axes, and d holds Euler degrees here, not a
                // direction. A half extent of 0.5 at x = 1.6 stops at 1.1, short of the unit
                // sphere, but turned 45° about z its corner reaches 1.6 - 0.707 = 0.893.
                Assert.Equal(hit, pw.OverlapBox(at, new Vector3(a), MathUtil.FromEulerDegrees(d)).Contains(target));
                break;
            case "ray":
            {
                Assert.Equal(hit, pw.Raycast(at, d, out var h, 100f));
                // The collider's own Raycast must agree with the world's query, on misses as well
                // as on distance.
                Assert.Equal(hit, target.Raycast(new Ray(at, d), out var own, 100f));
                if (!hit) break;
                Assert.Same(target, h.Collider);
                Assert.Equal(dist, h.Distance, 3);
                Assert.Equal(dist, own.Distance, 3);
                AssertNear(at + d * dist, h.Point);
                // the normal is the outward normal of the surface at the point
                AssertNear(target.ClosestPoint(h.Point + h.Normal * 0.01f), h.Point, 2e-3f);
                // A negative dot product means the normal faces back towards where the ray came
                // from.
                Assert.True(Vector3.Dot(h.Normal, d) < 0f);
                break;
            }
            default:
            {
                Assert.Equal(hit, pw.SphereCast(at, a, d, out var h, 100f));
                if (!hit) break;
                Assert.Same(target, h.Collider);
                Assert.Equal(dist, h.Distance, 3);
                // the contact is on the surface, one radius from the sphere's centre at the stop
                Assert.Equal(a, Vector3.Distance(at + d * dist, h.Point), 3);
                AssertNear(target.ClosestPoint(h.Point + h.Normal * 0.01f), h.Point, 2e-3f);
                break;
            }
        }
    }

    [Fact]
    public void CastsStopAtMaxDistance_AndStartingInsideDoesNotHit()
    {
        var host = NewHost();
        var box = Box("b", new Vector3(0, 0, 5), Vector3.One);
        var pw = host.Physics();
        // The unit box at z = 5 has its near face at z = 4.5, so a limit of 4.4 falls short and
        // 4.6 reaches it.
        Assert.False(pw.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.4f));
        Assert.True(pw.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 4.6f));
        Assert.Equal(4.5f, h.Distance, 4);
        // A sphere of radius 0.5 would touch the face after travelling 4.0, so 3.9 stops 0.1
        // short.
        Assert.False(pw.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3.9f));
        // The ray starts at the box's centre and must report nothing; the overlap at the same
        // point then shows that the box is there to be found.
        Assert.False(pw.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out _));
        Assert.Same(box, pw.OverlapSphere(new Vector3(0, 0, 5), 0.1f).Single());
    }

    /// <summary>
    /// Each row holds the layer names, the per-query trigger choice, the world's global trigger
    /// setting and the expected names in creation order. The global setting matters only with
    /// UseGlobal: Ignore and Collide override it in the third and fourth rows. The last row names
    /// layers that none of the boxes are on.
    /// </summary>
    public static TheoryData<string[], QueryTriggerInteraction, bool, string[]> MaskCases => new()
    {
        { [], QueryTriggerInteraction.UseGlobal, true, ["default", "wall", "roof", "trigger"] },
        { [], QueryTriggerInteraction.UseGlobal, false, ["default", "wall", "roof"] },
        { [], QueryTriggerInteraction.Ignore, true, ["default", "wall", "roof"] },
        { [], QueryTriggerInteraction.Collide, false, ["default", "wall", "roof", "trigger"] },
        { ["Roof", "Wall"], QueryTriggerInteraction.Collide, true, ["wall", "roof", "trigger"] },
        { ["BG Ground", "BG Static"], QueryTriggerInteraction.Collide, true, [] },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void LayerMasksAndTriggerChoice(string[] layers, QueryTriggerInteraction triggers, bool globalHitsTriggers, string[] expected)
    {
        var host = NewHost();
        // four boxes in a row along z, in creation order
        Box("default", new Vector3(0, 0, 2), Vector3.One);
        Box("wall", new Vector3(0, 0, 4), Vector3.One, layer: Layers.Wall);
        Box("roof", new Vector3(0, 0, 6), Vector3.One, layer: Layers.Roof);
        Box("trigger", new Vector3(0, 0, 8), Vector3.One, layer: Layers.Wall, trigger: true);
        var pw = host.Physics();
        pw.QueriesHitTriggers = globalHitsTriggers;
        // An empty name list stands for all layers.
        int mask = layers.Length == 0 ? Layers.AllLayers : Layers.GetMask(layers);

        // The sphere spans z = 1.4 to 8.6 and the box query below spans 1.9 to 8.1, so both touch
        // all four boxes and only the filters can remove one.
        Assert.Equal(expected, pw.OverlapSphere(new Vector3(0, 0, 5), 3.6f, mask, triggers).Select(c => c.Name));
        Assert.Equal(expected, pw.OverlapBox(new Vector3(0, 0, 5), new Vector3(0.2f, 0.2f, 3.1f), Quaternion.Identity, mask, triggers).Select(c => c.Name));
        // The boxes stand along the ray in creation order, so one expected list serves both the
        // overlaps and the ray hits.
        Assert.Equal(expected, pw.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 20f, mask, triggers).Select(h => h.Collider!.Name));
        // The nearest hit must be the first expected name. A miss becomes null, which is also what
        // FirstOrDefault gives for an empty list.
        Assert.Equal(expected.FirstOrDefault(), pw.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, mask, triggers) ? hit.Collider!.Name : null);
        Assert.Equal(expected.FirstOrDefault(), pw.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out hit, 20f, mask, triggers) ? hit.Collider!.Name : null);
    }

    [Fact]
    public void ResultsComeInCreationOrder_AndFollowEnableActiveAndDestroy()
    {
        var host = NewHost();
        // The depths 3, 1, 2 differ from creation order, so sorting by distance would give "b,c,a"
        // and fail the first check.
        var a = Sphere("a", new Vector3(0, 0, 3), 0.5f);
        var b = Sphere("b", new Vector3(0, 0, 1), 0.5f);
        var c = Sphere("c", new Vector3(0, 0, 2), 0.5f);
        var pw = host.Physics();
        string Names() => string.Join(",", pw.OverlapSphere(Vector3.Zero, 5f).Select(x => x.Name));

        Assert.Equal("a,b,c", Names());
        a.Enabled = false;
        Assert.Equal("b,c", Names());
        a.Enabled = true; // re-registered, still in creation order
        Assert.Equal("a,b,c", Names());
        b.SceneObject.SetActive(false);
        Assert.Equal("a,c", Names());
        b.SceneObject.SetActive(true);
        EngineObject.Destroy(c.SceneObject);
        Assert.Equal("a,b,c", Names()); // destruction waits for the end of the frame
        host.Step();
        Assert.Equal("a,b", Names());
        // RaycastAll orders by distance instead: b at z = 1 comes before a at z = 3, the reverse
        // of the overlap result.
        Assert.Equal(["b", "a"], pw.RaycastAll(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ)).Select(h => h.Collider!.Name));
    }

    [Fact]
    public void MovingAColliderOrChangingItsShapeIsSeenByTheNextQuery()
    {
        var host = NewHost();
        var box = Box("b", new Vector3(0, 0, 10), Vector3.One);
        var pw = host.Physics();
        // Querying before the move means that a position remembered from this call would make the
        // next check fail.
        Assert.Empty(pw.OverlapSphere(Vector3.Zero, 1f));
        box.Transform.Position = new Vector3(0, 0, 1);
        Assert.Single(pw.OverlapSphere(Vector3.Zero, 1f));
        box.Size = new Vector3(1, 1, 0.01f); // near face now at z = 0.995
        Assert.False(pw.Raycast(Vector3.Zero, Vector3.UnitZ, 0.99f));
        // The scale multiplies the size: 0.01 * 100 = 1 deep, so half of it, 0.5, lies in front of
        // the centre at z = 1.
        box.Transform.LocalScale = new Vector3(1, 1, 100); // near face at z = 0.5
        Assert.True(pw.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 0.99f));
        Assert.Equal(0.5f, h.Distance, 3);
    }

    [Fact]
    public void BoundsFollowTheWorldShape()
    {
        var host = NewHost();
        var box = Box("b", new Vector3(1, 2, 3), new Vector3(2, 2, 2), MathUtil.FromEulerDegrees(0, 45, 0));
        var b = box.Bounds;
        AssertNear(new Vector3(1, 2, 3), b.Center);
        // A square of side 2 turned 45° spans its diagonal, 2√2 = 2.828, along x and z, while the
        // height stays 2.
        AssertNear(new Vector3(2 * MathF.Sqrt(2), 2, 2 * MathF.Sqrt(2)), b.Size);
        var cap = new SceneObject("c").AddComponent<CapsuleCollider>();
        cap.Transform.LocalScale = new Vector3(1, 2, 1);
        AssertNear(new Vector3(1, 4, 1), cap.Bounds.Size); // radius 0.5 and height 2, stretched along y

        var u = new Bounds(Vector3.Zero, Vector3.One);
        // Only the maximum x moves, from 0.5 to 2; the other five limits already enclose the
        // point.
        u.Encapsulate(new Vector3(2, 0, 0));
        AssertNear(new Vector3(-0.5f, -0.5f, -0.5f), u.Min);
        AssertNear(new Vector3(2, 0.5f, 0.5f), u.Max);
        Assert.True(u.Contains(new Vector3(1.5f, 0, 0)));
        Assert.False(u.Contains(new Vector3(2.1f, 0, 0)));
        // A unit box centred at x = 2.4 starts at 1.9 and overlaps the limit of 2; one centred at
        // 2.6 starts at 2.1 and leaves a gap.
        Assert.True(u.Intersects(new Bounds(new Vector3(2.4f, 0, 0), Vector3.One)));
        Assert.False(u.Intersects(new Bounds(new Vector3(2.6f, 0, 0), Vector3.One)));
    }

    [Fact]
    public void ListAndArrayOverloadsFillTheCallersBuffers()
    {
        var host = NewHost();
        for (int i = 0; i < 5; i++) Sphere("s" + i, new Vector3(0, 0, i * 2 + 2), 0.5f);
        var pw = host.Physics();
        var buffer = new Collider[3];
        // All five spheres are in range, but the return value is the number written, capped by the
        // buffer's length of 3.
        Assert.Equal(3, pw.OverlapSphereNonAlloc(Vector3.Zero, 100f, buffer));
        Assert.Equal(["s0", "s1", "s2"], buffer.Select(c => c.Name));
        // The list starts with one entry and must end with exactly five, so the query replaces old
        // contents and doesn't append to them.
        var list = new List<Collider> { buffer[0] };
        Assert.Equal(5, pw.OverlapBox(Vector3.Zero, new Vector3(100), Quaternion.Identity, list));
        Assert.Equal(5, list.Count);
        var hits = new RaycastHit[2];
        Assert.Equal(2, pw.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), hits));
        Assert.Equal(["s0", "s1"], hits.Select(h => h.Collider!.Name));
    }

    /// <summary>
    /// Each name picks a branch in the test below, where "zero scale" is handled by the default
    /// branch.
    /// </summary>
    public static TheoryData<string> BadColliders => new() { "zero size", "negative radius", "nan position", "degenerate rotation", "zero scale" };

    [Theory]
    [MemberData(nameof(BadColliders))]
    public void BadCollidersAreSkippedAndLoggedOnce(string bad)
    {
        var host = NewHost();
        var sink = new CapturingLogSink();
        // Log is static, so the finally block must take the sink out again or it would go on
        // collecting messages from other tests.
        Log.AddSink(sink);
        try
        {
            var good = Box("good", new Vector3(0, 0, 3), Vector3.One);
            var so = new SceneObject("bad");
            // The bad collider sits in front of the good box, whose near face is at z = 2.5, so a
            // ray or cast that didn't skip it could stop there first.
            so.Transform.Position = new Vector3(0, 0, 0.5f);
            switch (bad)
            {
                case "zero size": so.AddComponent<BoxCollider>().Size = new Vector3(1, 0, 1); break;
                case "negative radius": so.AddComponent<SphereCollider>().Radius = -1f; break;
                case "nan position": so.Transform.Position = new Vector3(float.NaN, 0, 1); so.AddComponent<SphereCollider>(); break;
                // A default quaternion has all four components zero, so it has no length and
                // describes no rotation.
                case "degenerate rotation": so.Transform.LocalRotation = default; so.AddComponent<CapsuleCollider>(); break;
                default: so.Transform.LocalScale = Vector3.Zero; so.AddComponent<BoxCollider>(); break;
            }
            var pw = host.Physics();
            // Repeating the queries over several frames lets the count at the end show that the
            // message isn't logged again per query or per frame.
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal([good], pw.OverlapSphere(new Vector3(0, 0, 2), 5f));
                Assert.True(pw.Raycast(new Vector3(0, 0, -1), Vector3.UnitZ, out var h));
                Assert.Same(good, h.Collider);
                Assert.True(pw.SphereCast(new Vector3(0, 0, -1), 0.2f, Vector3.UnitZ, out h));
                Assert.Same(good, h.Collider);
                host.Step();
            }
            // a mover walks through where the bad collider would have blocked it
            var walker = Walker(new Vector3(0, 0, -2));
            walker.Gravity = false;
            walker.Walk = new Vector3(0, 0, 2);
            host.StepSeconds(1f);
            // Two units per second for one second from z = -2 ends near z = 0, so the limit of
            // -0.3 allows a little slack.
            Assert.True(walker.Transform.Position.Z > -0.3f, $"walker stopped at {walker.Transform.Position}");
            Assert.Equal(1, sink.Count("'bad' has an unusable shape"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void FacadeUsesTheCurrentWorld()
    {
        var host = NewHost();
        var s = Sphere("s", new Vector3(0, 0, 2), 0.5f);
        AssertNear(new Vector3(0, -9.81f, 0), Engine.Physics.Physics.Gravity);
        Assert.Same(s, Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, 2), 0.1f).Single());
        // The sphere builder defaults to layer 0, which the "Default" mask must include for this
        // ray to hit.
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 10f, Layers.GetMask("Default")));
        Assert.Equal(1.5f, h.Distance, 4);
        Assert.Same(s.Transform, h.Transform);
        // Asking for the system again must return the existing instance, not add a second one.
        Assert.Same(host.Physics(), host.World.GetOrAddSystem<PhysicsWorld>());
    }

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each component. A NaN in
    /// either vector makes the comparison false, so the assertion fails.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
