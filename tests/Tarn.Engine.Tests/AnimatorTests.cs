/*
 * Tests the animator's state machine and the poses it writes, using one small controller and one
 * three-level model. Controller() builds the states and transitions, Model() attaches them to a
 * fresh object, and each test then sets parameters and advances time, either directly with
 * Evaluate or through the host's steps. NewHost comes first in each test because the scene objects
 * are created in its world. The clips are shared static data, while controllers and models are
 * made anew for each use.
 */
using System.Numerics;
using Tarn.Engine.Animation;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using static Tarn.Engine.Tests.Kit;

namespace Tarn.Engine.Tests;

public class AnimatorTests
{
    private static readonly AnimationClip Idle = new AnimationClip("Idle", 1f).Part("Leg", _ => PartPose.Identity);
    /// <summary>
    /// The pose is the same 40 degrees at every moment of the clip, so during a fade from Idle the
    /// leg's angle shows the blend weight directly.
    /// </summary>
    private static readonly AnimationClip Walk = new AnimationClip("Walk", 1f).Part("Leg", _ => PartPose.Rotate(40f, 0f, 0f));
    private static readonly AnimationClip Throw = new AnimationClip("Throw", 0.5f).Part("Arm", AnimationClip.Raise(Vector3.UnitX, -90f, 0.25f));

    /// <summary>
    /// The fade applies to the moves among Idle, Walk, Run and UseAxe; Throw is entered and left
    /// without one. UseAxe has no clip, and Throw returns to Idle at exit time 1, the end of its
    /// clip.
    /// </summary>
    private static AnimatorController Controller(float fade = 0f)
    {
        var c = new AnimatorController("hero")
            .AddFloat("Speed").AddBool("Moving").AddInt("Tool").AddTrigger("Throw");
        c.AddState("Idle", Idle);
        c.AddState("Walk", Walk);
        c.AddState("Run", Walk, speed: 2f);
        c.AddState("UseAxe", null);
        c.AddState("Throw", Throw, loop: false);
        c.AddTransition("Idle", "Walk").WhenTrue("Moving").WithDuration(fade);
        c.AddTransition("Walk", "Idle").WhenFalse("Moving").WithDuration(fade);
        c.AddTransition("Walk", "Run").WhenGreater("Speed", 0.5f).WithDuration(fade);
        c.AddTransition("Idle", "UseAxe").WhenEquals("Tool", 2).WithDuration(fade);
        c.AddAnyStateTransition("Throw").WhenTriggered("Throw").WithDuration(0f);
        c.AddTransition("Throw", "Idle").WithExitTime(1f).WithDuration(0f);
        return c;
    }

    /// <summary>
    /// The part names must match those in the clips. Leg and Arm sit below Body, so the tests also
    /// need parts to be found deeper than the root's direct children.
    /// </summary>
    private static (Animator Animator, Transform Leg, Transform Arm) Model(AnimatorController c)
    {
        var root = new SceneObject("hero");
        var body = new SceneObject("Body", root.Transform);
        var leg = new SceneObject("Leg", body.Transform);
        leg.Transform.LocalPosition = new Vector3(0.2f, -0.5f, 0f);
        var arm = new SceneObject("Arm", body.Transform);
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        return (a, leg.Transform, arm.Transform);
    }

    /// <summary>
    /// Run can be reached only from Walk, so the cases about Speed first evaluate once to enter
    /// Walk and only then set the value under test.
    /// </summary>
    public static TheoryData<Action<Animator>, string> ParameterCases => new()
    {
        { a => a.SetBool("Moving", true), "Walk" },
        { a => { a.SetBool("Moving", true); a.Evaluate(0.1f); a.SetFloat("Speed", 0.8f); }, "Run" },
        { a => { a.SetBool("Moving", true); a.Evaluate(0.1f); a.SetFloat("Speed", 0.5f); }, "Walk" }, // not greater
        { a => { a.SetBool("Moving", true); a.Evaluate(0.1f); a.SetBool("Moving", false); }, "Idle" },
        { a => a.SetInteger("Tool", 2), "UseAxe" },
        { a => a.SetInteger("Tool", 1), "Idle" },
        { a => a.SetTrigger("Throw"), "Throw" },
        { a => { a.SetTrigger("Throw"); a.ResetTrigger("Throw"); }, "Idle" },
    };

    [Theory]
    [MemberData(nameof(ParameterCases))]
    public void ParametersChooseTransitions(Action<Animator> act, string expected)
    {
        NewHost();
        var (a, _, _) = Model(Controller());
        // Before any evaluation the animator already reports Idle, the first state added.
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        act(a);
        a.Evaluate(0.1f);
        Assert.Equal(expected, a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void TriggerIsConsumedOnce_OneShotExitsAtItsEnd()
    {
        var host = NewHost(0.1f);
        var (a, _, _) = Model(Controller());
        a.SetTrigger("Throw");
        host.Step();
        Assert.Equal("Throw", a.GetCurrentStateInfo().Name);
        Assert.False(a.GetTrigger("Throw"));
        host.Step(5); // the 0.5 s clip ends, back to idle
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        host.Step(10);
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name); // no second throw
    }

    /// <summary>
    /// Five evaluations of 0.1 s on a 1 s clip give 0.5 x animator speed x state speed: Run at 0.5
    /// yields 0.5 x 0.5 x 2 = 0.5. A looping state that has played once through reports 1, not a
    /// value wrapped back to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, "Walk", 0.5f)]
    [InlineData(2f, "Walk", 1f)]
    [InlineData(0f, "Walk", 0f)]
    [InlineData(1f, "Run", 1f)]   // the state's own speed is 2
    [InlineData(0.5f, "Run", 0.5f)]
    public void SpeedScalesTime(float speed, string state, float normalized)
    {
        NewHost();
        var (a, _, _) = Model(Controller());
        a.SetBool("Moving", true); // keeps Walk from falling back to Idle
        a.Play(state);
        a.Speed = speed;
        for (int i = 0; i < 5; i++) a.Evaluate(0.1f);
        Assert.Equal(state, a.GetCurrentStateInfo().Name);
        Assert.Equal(normalized, a.GetCurrentStateInfo().NormalizedTime, 4);
    }

    /// <summary>
    /// The evaluation that starts the fade adds nothing to it, so 0.5 s later the weight is 0.5 and
    /// the leg stands at 0.5 x 40 = 20 degrees. Another 0.6 s takes it past the 1 s fade. The clips
    /// only rotate, so the leg must keep the offset the model gave it.
    /// </summary>
    [Fact]
    public void CrossFadeBlendsThePose_FromTheRestPose()
    {
        NewHost();
        var (a, leg, _) = Model(Controller(fade: 1f));
        var rest = leg.LocalPosition;
        a.Evaluate(0f);
        a.SetBool("Moving", true);
        a.Evaluate(0.1f); // transition starts
        Assert.True(a.IsInTransition);
        a.Evaluate(0.5f);
        Assert.Equal(20f, Pitch(leg), 1);
        a.Evaluate(0.6f);
        Assert.False(a.IsInTransition);
        Assert.Equal("Walk", a.GetCurrentStateInfo().Name);
        Assert.Equal(40f, Pitch(leg), 1);
        Assert.Equal(rest, leg.LocalPosition);
    }

    /// <summary>
    /// The angle has no sign, so the arm's raise of -90 degrees reads as 90.
    /// </summary>
    private static float Pitch(Transform t) => MathUtil.Angle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, t.LocalRotation));

    [Fact]
    public void OneShotClipHoldsItsLastPose()
    {
        var host = NewHost(0.1f);
        var (a, _, arm) = Model(Controller());
        a.Play("Throw");
        // The time is also short of the 0.5 s clip end, where the exit to Idle would replace the
        // pose.
        host.Step(3); // 0.3 s: past the 0.25 s raise
        Assert.Equal(90f, Pitch(arm), 1);
    }

    [Fact]
    public void UnknownParameterIsLoggedAndIgnored()
    {
        var log = new CapturingLogSink();
        // The sink list is shared by the whole process, so the finally block takes this one out
        // even when an assertion fails.
        Log.AddSink(log);
        try
        {
            var host = NewHost();
            var (a, _, _) = Model(Controller());
            a.SetBool("Flying", true);
            // Had the float been accepted as true, the step would have moved the animator to Walk;
            // staying in Idle proves that the value was dropped.
            a.SetFloat("Moving", 1f); // wrong kind
            host.Step();
            Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
            Assert.True(log.Contains("no parameter 'Flying'", LogLevel.Warning));
            Assert.True(log.Contains("'Moving' is a Bool", LogLevel.Warning));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void EvaluatingAllocatesNothing()
    {
        NewHost();
        var (a, _, _) = Model(Controller(fade: 0.2f));
        // One evaluation before the count begins keeps first-use allocations out of the
        // measurement.
        a.Evaluate(0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Moving flips every 20 frames, Speed climbs to 0.6 and so passes the 0.5 threshold,
            // and a throw comes every 50 frames, so fades, state changes and the one-shot all fall
            // inside the measured loop.
            a.SetBool("Moving", i % 40 < 20);
            a.SetFloat("Speed", i % 7 * 0.1f);
            if (i % 50 == 0) a.SetTrigger("Throw");
            a.Evaluate(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
