/*
 * Checks the static helpers of KUtil: id counters, frame and second conversion, distances, vector
 * parsing, bounding boxes, child removal, transform reset, JSON and a few extension methods. The
 * tests that need a scene build small trees of scene objects, call one helper and compare the
 * result with numbers worked out by hand. FakeRenderer feeds chosen bounds to the box search,
 * while the second class runs the same search on a real box primitive. The id counters outlive a
 * single call, so the id tests either set the start value or compare only differences.
 */
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Game.Tests.Framework;

public sealed class KUtilTests : FrameworkTest
{
    [Fact]
    public void Unique_ids_count_up_by_one_from_the_index_whoever_draws_them()
    {
        // The index is the last id used, not the next one: after 1000 the first draw gives 1001.
        KUtil.SetUniqueIndex(1000);
        Assert.Equal(1001, KUtil.CreateUniqueId());
        Assert.Equal(1002, KUtil.CreateUniqueId());
        // The argument is an offset added to the drawn number, not a new start. The third draw is
        // 1003, so 500 gives 1503, and the sequence itself moves on by just one.
        Assert.Equal(500 + 1003, KUtil.CreateUniqueId(500));

        // an entity draws from the same sequence
        var entity = NewObject().AddComponent<KObject>();
        // Adding the component has already taken 1004, so the next direct draw must be 1005.
        Assert.Equal(1004, entity.Guid);
        Assert.Equal(1005, KUtil.CreateUniqueId());
    }

    [Fact]
    public void Unique_ids_32_have_a_sequence_of_their_own()
    {
        // The start value of this counter is not set here, so only the step between two draws is
        // checked. If the draw in between came from the same counter, the second value would be a
        // + 2.
        int a = KUtil.CreateUniqueId32();
        KUtil.CreateUniqueId();
        Assert.Equal(a + 1, KUtil.CreateUniqueId32());
    }

    [Theory]
    [InlineData(15, 0.5f)]
    [InlineData(30, 1f)]
    [InlineData(0, 0f)]
    public void FrameToTime_is_at_30_frames_per_second(int frame, float seconds) =>
        Assert.Equal(seconds, KUtil.FrameToTime(frame), 5);

    /// <summary>
    /// 0.99 s is 29.7 frames and is cut to 29. The negative case tells cutting from flooring: -29.7
    /// must give -29, where a floor would give -30.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 29)]
    [InlineData(1f, 30)]
    [InlineData(-0.99f, -29)]
    public void TimeToFrame_cuts_toward_zero(float seconds, int frame) => Assert.Equal(frame, KUtil.TimeToFrame(seconds));

    [Fact]
    public void Frame_conversions_take_a_frame_rate()
    {
        Assert.Equal(0.25f, KUtil.FrameToTime(15, 60f), 5);
        Assert.Equal(59, KUtil.TimeToFrame(0.99f, 60f));
    }

    [Fact]
    public void DistanceXZ_ignores_the_height()
    {
        // The heights differ by 7. Left out, x and z give the 3-4-5 triangle; counted in, the
        // distance would be the root of 74.
        var a = new Vector3(0, 5, 0);
        var b = new Vector3(3, -2, 4);
        Assert.Equal(5f, KUtil.DistanceXZ(a, b), 5);
        Assert.Equal(25f, KUtil.DistanceXZSquare(a, b), 5);
        Assert.Equal(5f, KUtil.Distance2d(new Vector2(0, 0), new Vector2(3, 4)), 5);
    }

    /// <summary>
    /// Too few parts, or a separator that does not occur, returns false. A part that is no number
    /// reads as 0 and still returns true, and parts after the third are ignored.
    /// </summary>
    [Theory]
    [InlineData("1 2 3", ' ', true, 1f, 2f, 3f)]
    [InlineData("1 2", ' ', false, 9f, 9f, 9f)]
    [InlineData("1 x 3", ' ', true, 1f, 0f, 3f)]
    [InlineData("1.5,-2,3,7", ',', true, 1.5f, -2f, 3f)]
    [InlineData("1 2 3", ',', false, 9f, 9f, 9f)]
    public void TryParse_reads_three_numbers(string text, char sep, bool ok, float x, float y, float z)
    {
        // Starting from 9s shows that a failed parse leaves the caller's vector as it was.
        var v = new Vector3(9, 9, 9);
        Assert.Equal(ok, KUtil.TryParse(text, ref v, sep));
        Assert.Equal(new Vector3(x, y, z), v);
    }

    [Fact]
    public void FindBoundingBox_grows_from_the_origin_over_active_renderers()
    {
        var model = NewObject("Model");
        var child = new SceneObject("Mesh", model.Transform);
        // Bounds takes a centre and a full size, so this box runs from 10 to 12 in x and from 0 to
        // 2 in y.
        child.AddComponent<FakeRenderer>().WorldBox = new Bounds(new Vector3(11, 1, 0), new Vector3(2, 2, 2));
        var hidden = new SceneObject("Hidden", model.Transform);
        hidden.AddComponent<FakeRenderer>().WorldBox = new Bounds(new Vector3(-50, 0, 0), Vector3.One);
        hidden.SetActive(false);

        var box = KUtil.FindBoundingBox(model);

        // The minimum is 0 and not 10 because the box starts at the origin and only grows.
        // Counting the inactive object would pull it down to -50.5.
        Assert.Equal(0f, box.Min.X, 5);
        Assert.Equal(12f, box.Max.X, 5);
        Assert.Equal(2f, box.Max.Y, 5);
    }

    [Fact]
    public void FindBoundingBox_takes_local_bounds_of_a_skinned_renderer()
    {
        var model = NewObject("Model");
        var r = model.AddComponent<FakeRenderer>();
        r.Skinned = true;
        r.WorldBox = new Bounds(new Vector3(100, 0, 0), Vector3.One);
        // In z this runs from -4 to -2, and the origin stretches the result up to 0. Had the world
        // box been used, the maximum x would be 100.5 instead of 1.
        r.Local = new Bounds(new Vector3(0, 0, -3), new Vector3(2, 2, 2));

        var box = KUtil.FindBoundingBox(model);

        Assert.Equal(-4f, box.Min.Z, 5);
        Assert.Equal(0f, box.Max.Z, 5);
        Assert.Equal(1f, box.Max.X, 5);
    }

    [Fact]
    public void TransformBounds_maps_every_corner_and_InverseTransformBounds_maps_back()
    {
        var tm = NewObject().Transform;
        tm.Position = new Vector3(10, 0, 0);
        tm.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        // Local z runs from -1 to 3. Turned onto x and moved by 10 it becomes 9 to 13, hence
        // centre 11 and size 4, while the old x size of 2 ends up on z.
        var local = new Bounds(new Vector3(0, 0, 1), new Vector3(2, 2, 4));

        var world = KUtil.TransformBounds(tm, local);

        // +z turns to +x under a yaw of 90 degrees
        AssertNear(new Vector3(11, 0, 0), world.Center);
        AssertNear(new Vector3(4, 2, 2), world.Size);
        // The sizes come back unchanged because the turn is a right angle. At a slanted angle the
        // enclosing box would grow on the way out and again on the way back.
        var back = KUtil.InverseTransformBounds(tm, world);
        AssertNear(local.Center, back.Center);
        AssertNear(local.Size, back.Size);
    }

    [Fact]
    public void GetCorners_runs_x_outermost_then_y_then_z()
    {
        // The half size is (1, 2, 3). With 0 for the low side and 1 for the high side, a corner's
        // index is 4x + 2y + z, so corner 4 differs from corner 0 only in x.
        var b = new Bounds(new Vector3(10, 20, 30), new Vector3(2, 4, 6));

        var corners = KUtil.GetCorners(b, true);
        var centred = KUtil.GetCorners(b, false);

        Assert.Equal(8, corners.Count);
        Assert.Equal(new Vector3(9, 18, 27), corners[0]);
        Assert.Equal(new Vector3(9, 18, 33), corners[1]);
        Assert.Equal(new Vector3(9, 22, 27), corners[2]);
        Assert.Equal(new Vector3(11, 18, 27), corners[4]);
        Assert.Equal(new Vector3(11, 22, 33), corners[7]);
        // With false the centre is left out and the corners are offsets around zero.
        Assert.Equal(new Vector3(-1, -2, -3), centred[0]);
    }

    [Fact]
    public void DestroyAllChildren_detaches_at_once_and_destroys_at_the_end_of_the_frame()
    {
        var parent = NewObject("Parent");
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject($"C{i}", parent.Transform)).ToArray();

        KUtil.DestroyAllChildren(parent);

        // The children leave the parent inside the call, so code that refills the parent in the
        // same frame does not see the old ones, though they still exist until the step ends.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.False(c.IsDestroyed));
        Host.Step();
        Assert.All(children, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void DestroyAllChildren_immediate_destroys_at_once()
    {
        var parent = NewObject("Parent");
        // With three children, a loop that skips a sibling as the list shrinks would leave one
        // behind and fail here.
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject($"C{i}", parent.Transform)).ToArray();

        KUtil.DestroyAllChildren(parent.Transform, destroyImmediate: true);

        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void ResetTransform_keeps_the_scale_when_asked()
    {
        var tm = NewObject().Transform;
        tm.LocalPosition = new Vector3(1, 2, 3);
        tm.LocalRotation = MathUtil.FromEulerDegrees(0, 45, 0);
        tm.LocalScale = new Vector3(2, 2, 2);

        KUtil.ResetTransform(tm, scale: false);
        Assert.Equal(Vector3.Zero, tm.LocalPosition);
        Assert.Equal(Quaternion.Identity, tm.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), tm.LocalScale);

        KUtil.ResetTransform(tm);
        Assert.Equal(Vector3.One, tm.LocalScale);
    }

    [Fact]
    public void MakeBoundingBoxLine_makes_an_unparented_object()
    {
        var model = NewObject("Model");
        var line = KUtil.MakeBoundingBoxLine(model);
        Assert.Equal("BoundingBox", line.Name);
        Assert.Null(line.Transform.Parent);
    }

    /// <summary>
    /// The values sit in public fields, not properties, so the round trip holds only while the JSON
    /// helpers include fields.
    /// </summary>
    public sealed class JsonRecord
    {
        public int Level = 3;
        public string Name = "";
        public List<float> Times = new();
    }

    [Fact]
    public void Json_round_trips_public_fields()
    {
        var json = KUtil.ToJson(new JsonRecord { Level = 7, Name = "불", Times = { 1.5f } });

        Assert.Contains("\"Level\":7", json);
        var back = KUtil.FromJson<JsonRecord>(json)!;
        Assert.Equal(7, back.Level);
        Assert.Equal("불", back.Name);
        Assert.Equal([1.5f], back.Times);
        Assert.Equal(7, ((JsonRecord)KUtil.FromJson(json, typeof(JsonRecord))!).Level);
    }

    [Fact]
    public void Extensions_remove_keys_and_get_or_add_components()
    {
        var dic = new Dictionary<string, int> { ["a"] = 1 };
        dic.TryRemove("a");
        // Removing an absent key must pass quietly.
        dic.TryRemove("missing");
        Assert.Empty(dic);

        var root = NewObject("Root");
        var child = new SceneObject("Child", root.Transform);
        var inChild = child.AddComponent<FakeRenderer>();
        // The search through the hierarchy finds the child's renderer, so nothing is added to the
        // root. Without that flag only the root itself is searched, and the next call has to add
        // one.
        Assert.Same(inChild, root.GetOrAddComponent<FakeRenderer>(hierachy: true));
        var added = root.GetOrAddComponent<FakeRenderer>();
        Assert.NotSame(inChild, added);
        Assert.Same(root, added.SceneObject);
        Assert.Same(added, root.GetOrAddComponent(typeof(FakeRenderer)));
    }

    /// <summary>
    /// Rotations leave small rounding errors, so vectors are compared by distance instead of exact
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Returns whatever bounds a test sets. World and local boxes are separate, so a test can tell
    /// which one the search used.
    /// </summary>
    public sealed class FakeRenderer : Behaviour, IBoundsProvider
    {
        public Bounds WorldBox;
        public Bounds Local;
        public bool Skinned;

        public Bounds WorldBounds => WorldBox;
        public Bounds LocalBounds => Local;
        public bool IsSkinned => Skinned;
    }
}

public class FindBoundingBoxWithRenderersTests
{
    [Fact]
    public void AMeshRendererSpanningXTenToTwelveGivesABoxFromTheOriginToTwelve()
    {
        using var kit = GameKit.Empty();
        var model = new SceneObject("Model");
        // The expected 12 is the centre at 11 plus half of the scaled width of 2, which takes the
        // primitive to be one unit wide before scaling.
        var box = Primitives.Create(PrimitiveType.Box, "Part", model.Transform);
        box.Transform.LocalPosition = new Vector3(11f, 0f, 0f);
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var b = KUtil.FindBoundingBox(model);
        Assert.Equal(0f, b.Min.X, 4);
        Assert.Equal(12f, b.Max.X, 4);
    }
}
