/*
 * KObject, the base component for game entities, is tested here through a small subclass:
 * automatic removal of event handlers, movement and turning, calls by method name, delayed runs
 * and ids. Event tests register through the entity, then disable or destroy it and raise the event
 * again to see which handlers are left. Movement tests start at the origin without rotation unless
 * they set a pose, and call the helper directly without stepping the host. The delay test does
 * step it, at the base class's 0.1 seconds a frame.
 */
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Game.Tests.Framework;

public sealed class KObjectTests : FrameworkTest
{
    private readonly List<string> _calls = new();

    private static Entity NewEntity(string name = "Entity") => new SceneObject(name).AddComponent<Entity>();

    /// <summary>
    /// All three handlers share one global name. Deactivating the first entity takes out its own
    /// handler alone: the second was registered with None and the third belongs to no entity.
    /// </summary>
    [Fact]
    public void Disabling_an_entity_removes_only_its_own_handler_of_a_global_name()
    {
        string x = Global("X");
        var first = NewEntity("First");
        var second = NewEntity("Second");
        first.RegisterGlobalEvent(x, () => _calls.Add("first"), eEntityEventAutoRemove.Disable);
        second.RegisterGlobalEvent(x, () => _calls.Add("second"), eEntityEventAutoRemove.None);
        KEventHandler.RegisterEvent(x, () => _calls.Add("plain"));

        KEventHandler.ExecuteEvent(x);
        first.SceneObject.SetActive(false);
        KEventHandler.ExecuteEvent(x);

        Assert.Equal(["first", "second", "plain", "second", "plain"], _calls);
    }

    [Fact]
    public void Disabling_an_entity_leaves_other_handlers_of_its_per_target_name()
    {
        var entity = NewEntity();
        var so = entity.SceneObject;
        // The entity event is stored under the scene object, the same key the next line uses, so
        // removal has to pick out the entity's own handler from a shared chain.
        entity.RegisterEntityEvent("Hit", () => _calls.Add("entity"), eEntityEventAutoRemove.Disable);
        KEventHandler.RegisterEvent(so, "Hit", () => _calls.Add("other"));

        so.SetActive(false);
        KEventHandler.ExecuteEvent(so, "Hit");

        Assert.Equal(["other"], _calls);
    }

    [Fact]
    public void Entity_events_live_on_the_scene_object_and_go_when_the_entity_is_destroyed()
    {
        var entity = NewEntity();
        var so = entity.SceneObject;
        entity.RegisterEntityEvent("Hit", (int d) => _calls.Add($"a{d}"), eEntityEventAutoRemove.Destroy);
        entity.RegisterEntityEvent("Hit", (int d) => _calls.Add($"b{d}"), eEntityEventAutoRemove.Destroy);

        KEventHandler.ExecuteEvent(so, "Hit", 1);
        // Handlers marked Destroy must survive being switched off and on; the raise with 2 proves
        // it.
        so.SetActive(false);
        so.SetActive(true);
        KEventHandler.ExecuteEvent(so, "Hit", 2);
        // Destroys at once, so no frame is needed before the raise with 3, which finds no
        // handlers.
        EngineObject.DestroyImmediate(so);
        KEventHandler.ExecuteEvent(so, "Hit", 3);

        Assert.Equal(["a1", "b1", "a2", "b2"], _calls);
        Assert.Null(KEventHandler.GetDelegate(so, "Hit"));
    }

    /// <summary>
    /// The hook is called by hand, so the entity stays usable in between. The first call uses up
    /// the clean-up, which is why a handler registered afterwards outlives the second.
    /// </summary>
    [Fact]
    public void The_destroy_hook_drops_registrations_only_the_first_time()
    {
        string late = Global("Late");
        var entity = NewEntity();
        entity.RunDestroyHook();
        entity.RegisterGlobalEvent(late, () => _calls.Add("late"), eEntityEventAutoRemove.Destroy);

        entity.RunDestroyHook();
        KEventHandler.ExecuteEvent(late);

        Assert.Equal(["late"], _calls);
    }

    [Fact]
    public void A_refused_registration_is_not_recorded_for_removal()
    {
        string name = Global("Typed");
        KEventHandler.RegisterEvent(name, (float f) => _calls.Add("other"));
        var entity = NewEntity();

        Assert.Throws<ArgumentException>(() => entity.RegisterGlobalEvent(name, () => { }, eEntityEventAutoRemove.Disable));
        // Had the refused handler been recorded, this would try to remove it from a chain of
        // another signature, which the bus answers with an exception.
        entity.SceneObject.SetActive(false);
        KEventHandler.ExecuteEvent(name, 1f);

        Assert.Equal(["other"], _calls);
    }

    /// <summary>
    /// The target lies 1 away from the start. A step of 5 is cut to 1; with a check distance of 2
    /// the entity lands on the target although its step is only 0.1; a step of 0.25 stays short and
    /// returns false.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, true, 1f)]      // the step would pass the target: land on it
    [InlineData(0.1f, 2f, true, 1f)]    // already within the check distance
    [InlineData(0.25f, 0f, false, 0.25f)]
    public void MoveTowards_steps_or_lands_exactly_on_the_target(float movement, float checkDist, bool arrived, float x)
    {
        var entity = NewEntity();

        bool result = entity.MoveTowards(new Vector3(1, 0, 0), movement, true, checkDist);

        Assert.Equal(arrived, result);
        Assert.Equal(new Vector3(x, 0, 0), entity.LocalPosition);
    }

    /// <summary>
    /// The target is local to the parent. Read as a world position it would lie mostly towards
    /// negative X from the child at x = 100, so the step along negative Z proves which space is
    /// used.
    /// </summary>
    [Fact]
    public void MoveTowards_faces_the_way_it_steps_in_the_parents_space()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var entity = new SceneObject("Child", parent.Transform).AddComponent<Entity>();

        entity.MoveTowards(new Vector3(0, 0, -10), 1f, true, 0.01f);

        Assert.Equal(new Vector3(0, 0, -1), entity.LocalPosition);
        AssertNear(new Vector3(0, 0, -1), entity.ForwardDirection);
    }

    [Fact]
    public void MoveTowardsXZ_arrives_by_horizontal_distance_and_by_overshoot()
    {
        var entity = NewEntity();
        // The horizontal distance of 0.05 is within 0.1, so the height difference of 9 does not
        // prevent arrival, and the landing takes over the target's height.
        Assert.True(entity.MoveTowardsXZ(new Vector3(0.05f, 9, 0), 0.01f, false, 0.1f));
        Assert.Equal(new Vector3(0.05f, 9, 0), entity.LocalPosition);

        // Now 1 away horizontally: outside the check distance, but a step of 3 would overshoot, so
        // it lands exactly.
        Assert.True(entity.MoveTowardsXZ(new Vector3(1.05f, 9, 0), 3f, false, 0.1f));
        Assert.Equal(new Vector3(1.05f, 9, 0), entity.LocalPosition);

        Assert.False(entity.MoveTowardsXZ(new Vector3(1.05f, 9, 5), 1f, false, 0.1f));
    }

    [Fact]
    public void RotateTowards_ignores_a_point_straight_above_and_turns_by_the_fraction()
    {
        var entity = NewEntity();
        // The point is only about 0.07 away horizontally, too little to give a heading, so even a
        // full turn leaves the rotation alone.
        entity.RotateTowards(new Vector3(0.05f, 50, 0.05f), 1f);
        Assert.Equal(Quaternion.Identity, entity.LocalRotation);

        // The target is 90 degrees to the right, so half the turn gives 45. Its height of 3 does
        // not tilt the entity.
        entity.RotateTowards(new Vector3(5, 3, 0), 0.5f);
        Assert.Equal(45f, entity.RotationY, 2);
        entity.RotateTowards(new Vector3(5, 3, 0), 1f);
        AssertNear(Vector3.UnitX, entity.ForwardDirection);
    }

    [Fact]
    public void LookAt_faces_a_point_or_an_entity_and_refuses_a_missing_one()
    {
        var entity = NewEntity();
        var other = NewEntity("Other");
        other.Position = new Vector3(-3, 0, 0);

        entity.LookAt(other, false, 0f);
        AssertNear(-Vector3.UnitX, entity.ForwardDirection);
        entity.LookAt(entity.Position, false, 0f); // coinciding: unchanged
        AssertNear(-Vector3.UnitX, entity.ForwardDirection);
        // The cast selects the entity overload, as a bare null names no type.
        Assert.Throws<ArgumentNullException>(() => entity.LookAt((KObject)null!, false, 0f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    public void GetAngleFromForward_is_signed_towards_the_right(float x, float y, float z, float expected)
    {
        // The entity is turned by 30 degrees and the direction is turned with it, so the expected
        // angle holds relative to its forward and not to the world axes.
        var entity = NewEntity();
        entity.RotationY = 30f;
        var local = new Vector3(x, y, z);
        var world = Vector3.Transform(local, entity.Rotation);

        float angle = entity.GetAngleFromForward(world);

        // Straight behind may come out as 180 or -180 depending on rounding, so the sign is
        // dropped for that case.
        Assert.Equal(expected, expected == 180f ? MathF.Abs(angle) : angle, 2);
    }

    [Fact]
    public void GetAngleFromForward_of_the_right_and_back_vectors()
    {
        var entity = NewEntity();
        entity.RotationY = -70f;
        Assert.Equal(90f, entity.GetAngleFromForward(entity.RightDirection), 2);
        Assert.Equal(180f, MathF.Abs(entity.GetAngleFromForward(-entity.ForwardDirection)), 2);
    }

    [Fact]
    public void LogTag_is_the_short_class_name_until_set()
    {
        var entity = NewEntity();
        Assert.Equal("Entity", entity.LogTag);
        entity.LogTag = "Door";
        Assert.Equal("Door", entity.LogTag);
    }

    [Fact]
    public void InvokeMethod_calls_by_name_and_returns_nothing_for_a_missing_name()
    {
        var entity = NewEntity();

        Assert.Equal(5, entity.InvokeMethod("Add", 2, 3));
        // The leading long is not handed to the method: Add receives 4 and 5.
        Assert.Equal(9, entity.InvokeMethod(123L, "Add", 4, 5));
        Assert.True(entity.HasMethod("Add"));
        Assert.Null(entity.InvokeMethod("Missing", 1));
        Assert.False(entity.HasMethod("Missing"));
        Assert.Null(entity.FindMethod("Missing"));
    }

    [Fact]
    public void DelayRun_calls_once_after_the_delay_unless_the_entity_is_deactivated_first()
    {
        var entity = NewEntity();
        var stopped = NewEntity("Stopped");
        entity.DelayRun(0.5f, () => _calls.Add("ran"));
        stopped.DelayRun(0.5f, () => _calls.Add("stopped"));

        // Four frames make 0.4 seconds, short of the 0.5 second delay; the fifth reaches it.
        Host.Step(4);
        stopped.SceneObject.SetActive(false);
        Assert.Empty(_calls);
        Host.Step();
        Assert.Equal(["ran"], _calls);
        // Switching the entity back on does not revive the cancelled run, even after another full
        // second.
        stopped.SceneObject.SetActive(true);
        Host.Step(10);
        Assert.Equal(["ran"], _calls);
    }

    [Fact]
    public void Ids_are_drawn_one_after_another()
    {
        var a = NewEntity("A");
        var b = NewEntity("B");
        // Holds as long as nothing else draws an id between the two creations.
        Assert.Equal(a.Guid + 1, b.Guid);
        Assert.Equal(b.Guid, b.EntityGuid);
    }

    [Fact]
    public void Yaw_and_parenting_helpers_keep_the_world_placement()
    {
        var entity = NewEntity();
        entity.LocalRotationY = 90f;
        AssertNear(Vector3.UnitX, entity.ForwardDirection);

        entity.Position = new Vector3(1, 2, 3);
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        entity.SetParent(parent);
        Assert.Same(parent.Transform, entity.ParentTransform);
        AssertNear(new Vector3(1, 2, 3), entity.Position);
        // Keeping the world position under a parent at x = 10 requires a local x of 1 - 10 = -9.
        AssertNear(new Vector3(-9, 2, 3), entity.LocalPosition);

        // Clears the local placement, so the entity ends up at its parent's position.
        entity.ResetTransform();
        AssertNear(new Vector3(10, 0, 0), entity.Position);
    }

    /// <summary>
    /// Rotations leave small float errors, so vectors are compared by distance instead of exact
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class Entity : KObject
    {
        /// <summary>
        /// Lets a test run the destroy hook without destroying the object.
        /// </summary>
        public void RunDestroyHook() => OnDestroy();

        /// <summary>
        /// Reached only through its name as a string, so a rename would compile and then break the
        /// InvokeMethod test.
        /// </summary>
        private int Add(int a, int b) => a + b;
    }
}
