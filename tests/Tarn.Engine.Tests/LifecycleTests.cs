/*
 * Checks the life of scene objects and their components: creation, activation, frame steps,
 * routines, destruction, scene loads, lookups and transforms. Probe components write "name:step"
 * entries to the static Probe.Journal, and tests compare that list to prove both which steps ran
 * and in what order. NewHost comes first in the tests that build objects, since new scene objects
 * join a world without being handed one. Changes of active state act at once, while start, update
 * and deferred destruction wait for host.Step().
 */
using System.Numerics;
using Tarn.Engine.Core;
using static Tarn.Engine.Tests.Kit;

namespace Tarn.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void AddingToActiveObjectCreatesAndEnablesAtOnce_StartWaitsForTheFrame()
    {
        var host = NewHost();
        var so = new SceneObject("a");
        so.AddProbe("a");
        Assert.Equal(["a:create", "a:enable"], Probe.Journal);
        host.Step();
        Assert.Equal(["a:create", "a:enable", "a:start", "a:update", "a:late"], Probe.Journal);
    }

    [Fact]
    public void AddingToInactiveObjectWaitsForFirstActivation()
    {
        var host = NewHost();
        var parent = new SceneObject("p");
        // The parent must be inactive before the child gets its probe; otherwise create and enable
        // would run inside AddProbe.
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        child.AddProbe("c");
        host.Step();
        Assert.Empty(Probe.Journal);
        parent.SetActive(true);
        Assert.Equal(["c:create", "c:enable"], Probe.Journal);
        parent.SetActive(false);
        parent.SetActive(true);
        // Create runs only on the first activation. Later switches of the parent add just a
        // disable and enable pair.
        Assert.Equal(["c:create", "c:enable", "c:disable", "c:enable"], Probe.Journal);
    }

    [Fact]
    public void InstantiateRunsCreateThenEnableObjectByObjectRootDown_BeforeReturning()
    {
        var host = NewHost();
        var t = SceneObject.CreateTemplate("root");
        t.AddProbe("r1");
        t.AddProbe("r2");
        var child = new SceneObject("child", t.Transform);
        child.AddProbe("c");
        host.Step();
        Assert.Empty(Probe.Journal); // templates never run steps
        var clone = EngineObject.Instantiate(t);
        // Each component is created and enabled before the next one is touched, so r1 is already
        // enabled when r2 is created. Code in a create step cannot count on later siblings or
        // child objects being ready.
        Assert.Equal(["r1:create", "r1:enable", "r2:create", "r2:enable", "c:create", "c:enable"], Probe.Journal);
        Assert.NotSame(t, clone);
        Assert.True(clone.ActiveInHierarchy);
        Assert.False(t.ActiveInHierarchy);
    }

    [Fact]
    public void DeactivationDisablesTheActiveSubtreeAndStopsItsRoutines()
    {
        var host = NewHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var p = child.AddProbe("c");
        int ticks = 0;
        // StartRoutine runs the body up to its first yield before it returns, so ticks is already
        // 1 before any frame has run.
        p.StartRoutine(Count());
        System.Collections.IEnumerator Count() { while (true) { ticks++; yield return null; } }
        host.Step(2);
        Assert.Equal(3, ticks); // first step at once, then one per frame
        // The routine belongs to the child, so switching off the root shows that stopping reaches
        // down the hierarchy.
        root.SetActive(false);
        Assert.Contains("c:disable", Probe.Journal);
        host.Step(3);
        Assert.Equal(3, ticks);
        root.SetActive(true);
        host.Step(2);
        Assert.Equal(3, ticks); // a stopped routine does not come back
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame_SubtreeDisabledThenDestroyed()
    {
        var host = NewHost();
        var root = new SceneObject("root");
        root.AddProbe("r");
        var child = new SceneObject("child", root.Transform);
        child.AddProbe("c");
        host.Step();
        // Drops the create, enable and start entries, so the final list holds only the frame in
        // which the destruction happens.
        Probe.Journal.Clear();
        // Destroy only marks the object. Until the frame ends it can still be found and counts as
        // existing, so code that runs later in the same frame may still use it.
        EngineObject.Destroy(root);
        Assert.False(root.IsDestroyed);
        Assert.Same(root, host.World.Find("root"));
        Assert.True(root.Exists());
        host.Step();
        Assert.True(root.IsDestroyed);
        Assert.False(root.Exists());
        Assert.False(((EngineObject?)null).Exists());
        Assert.Null(host.World.Find("root"));
        // The doomed objects still get their update and late steps. After that the whole subtree
        // is disabled before the first destroy step, so no object is destroyed while another in
        // the subtree is still enabled.
        Assert.Equal(["r:update", "c:update", "r:late", "c:late", "r:disable", "c:disable", "r:destroy", "c:destroy"], Probe.Journal);
    }

    [Fact]
    public void DelayedDestroyWaitsForEngineTime_ImmediateDestroyIsAtOnce()
    {
        var host = NewHost(frameTime: 0.25f);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        EngineObject.Destroy(a, 1f);
        // Three frames of 0.25 seconds reach 0.75, short of the 1 second delay. Two more reach
        // 1.25, which leaves a frame of margin past the due time.
        host.Step(3);
        Assert.False(a.IsDestroyed);
        host.Step(2);
        Assert.True(a.IsDestroyed);
        EngineObject.DestroyImmediate(b);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void DisablingABehaviourKeepsItsRoutinesButSkipsItsSteps()
    {
        var host = NewHost();
        var so = new SceneObject("a");
        var p = so.AddProbe("a");
        int ticks = 0;
        p.StartRoutine(Count());
        System.Collections.IEnumerator Count() { while (true) { ticks++; yield return null; } }
        host.Step();
        // Unlike deactivating the object, disabling only the component leaves its routines
        // running.
        p.Enabled = false;
        Probe.Journal.Clear();
        host.Step(2);
        Assert.Empty(Probe.Journal);
        // One tick comes from StartRoutine, one from the enabled frame and two from the frames
        // spent disabled.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void AFailingComponentIsLoggedWithItsNameAndTheFrameGoesOn()
    {
        var host = NewHost();
        var sink = new Logging.CapturingLogSink();
        Logging.Log.AddSink(sink);
        try
        {
            new SceneObject("bad").AddComponent<Thrower>();
            new SceneObject("good").AddProbe("g");
            host.Step(2);
            // Two updates in two frames show that the throwing component, which was added first,
            // did not cut either frame short.
            Assert.Equal(2, Probe.Journal.Count(e => e == "g:update"));
            Assert.True(sink.Contains("Thrower on 'bad' failed in its Update step"));
        }
        finally { Logging.Log.RemoveSink(sink); }
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void QuitRunsEveryQuitStepOnce()
    {
        var host = NewHost();
        new SceneObject("a").AddProbe("a");
        var b = new SceneObject("b");
        // Inactive before the probe is added, so b's component never reaches its create step and
        // must get no quit step either.
        b.SetActive(false);
        b.AddProbe("b");
        host.World.Quit();
        // The second call must add no further quit entry; the count below would be 2 if it did.
        host.World.Quit();
        Assert.Equal(1, Probe.Journal.Count(e => e == "a:quit"));
        Assert.DoesNotContain("b:quit", Probe.Journal); // never created
        Assert.True(host.World.QuitRequested);
    }

    [Fact]
    public async Task SceneLoadKeepsOnlySurvivingObjects()
    {
        var host = NewHost();
        host.World.Scenes.Register("Next", w => new SceneObject("built"));
        var keep = new SceneObject("keep");
        var child = new SceneObject("keepChild", keep.Transform);
        // Only the child is marked, yet its root must survive too, because the child hangs from
        // it.
        child.KeepAcrossSceneLoads();
        var drop = new SceneObject("drop");
        var done = host.World.Scenes.LoadAsync("Next");
        // Requesting the load destroys nothing yet; the switch takes place during the next step,
        // which also completes the task.
        Assert.False(drop.IsDestroyed);
        host.Step();
        Assert.True(done.IsCompleted);
        Assert.True(await done);
        Assert.True(drop.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(host.World.Find("built"));
    }

    [Fact]
    public void LookupsFollowTheHierarchy()
    {
        NewHost();
        var root = new SceneObject("root");
        var pag = new SceneObject("Pagination", root.Transform);
        var prev = new SceneObject("ButtonPrev", pag.Transform);
        prev.SetActive(false);
        var p = prev.AddProbe("p");
        // A path lookup through the transform finds inactive objects, whereas the component and
        // name searches below skip them unless asked.
        Assert.Same(prev.Transform, root.Transform.Find("Pagination/ButtonPrev"));
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
        var rootProbe = root.AddProbe("r");
        // The search climbs from an inactive object and passes over prev's own probe, which is
        // inactive, to reach the root's.
        Assert.Same(rootProbe, prev.GetComponentInParent<Probe>());
        Assert.Same(rootProbe, root.GetComponentInChildren<Behaviour>()); // subclasses count
        Assert.Null(SceneObject.Find("ButtonPrev"));
        Assert.Same(prev, SceneObject.Find("ButtonPrev", includeInactive: true));
    }

    [Fact]
    public void TransformsComposeAndInvert()
    {
        NewHost();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // Order matters when composing: scale, then rotation, then translation. The child's local
        // (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0), and finally (12, 0, 0).
        parent.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // yaw +90 turns +z towards +x
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        // A direction is only rotated back, so it keeps length 1. The point below also loses the
        // offset and the scale: (12, 0, 0) goes to (2, 0, 0), then (0, 0, 2), then (0, 0, 1).
        AssertNear(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        AssertNear(-Vector3.UnitZ, parent.Transform.Right);
        // By default the world pose is kept, so the parent's position, scale and yaw are folded
        // into the child's own local values.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The local position stays (12, 0, 0) and is read in the parent's space: scaled to 24,
        // turned from +x to -z, then moved by 10 along x. The with expression replaces the
        // constructor's X and Z, so the expected point is (10, 0, -24).
        AssertNear(new Vector3(10 + 2 * 12, 0, 0) with { X = 10, Z = -24 }, child.Transform.Position);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        NewHost();
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.Transform);
        var b = new SceneObject("b", p.Transform);
        var c = new SceneObject("c", p.Transform);
        c.Transform.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], p.Transform.Children.Select(t => t.Name));
        a.Transform.SetAsLastSibling();
        // Moving a to the end turns c, a, b into c, b, a, so b shifts down to index 1 without
        // being moved itself.
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        Assert.Equal(1, b.Transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(20, 130, 250)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // A quaternion and its negative describe the same rotation, so the dot product may be near
        // 1 or -1. Comparing rotations also allows the angles to come back as a different but
        // equal set.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
