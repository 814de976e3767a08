/*
 * Checks when deferred work runs relative to host frames: routines, awaited loads, work posted
 * from other threads, forgotten tasks and physics steps. Each test starts the work, steps a host
 * by a known frame time and compares what has happened after each step. It also covers resource
 * builders, whose result is kept and shared.
 */
using System.Collections;
using Tarn.Engine.Core;
using Tarn.Engine.Timing;
using static Tarn.Engine.Tests.Kit;

namespace Tarn.Engine.Tests;

public class RoutineAndAsyncTests
{
    private sealed class Runner : Behaviour;

    [Fact]
    public void EveryYieldKindResumesWhenItShould()
    {
        var host = NewHost(frameTime: 0.1f);
        var r = new SceneObject("r").AddComponent<Runner>();
        var log = new List<string>();
        bool flag = false;
        // The body runs up to its first yield inside this call, so "first" is logged before any
        // step.
        r.StartRoutine(Body());
        IEnumerator Body()
        {
            log.Add("first");
            yield return null;
            log.Add($"next@{Time.FrameCount}");
            yield return new WaitSeconds(0.5f);
            log.Add("waited");
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return Nested();
            log.Add("after nested");
        }
        IEnumerator Nested()
        {
            log.Add("nested");
            yield return null;
            log.Add("nested end");
        }
        Assert.Equal(["first"], log);
        host.Step();
        Assert.Equal(["first", "next@0"], log);
        // The 0.5 s wait begins during frame 0. Four more frames of 0.1 s bring it to 0.4 s, and
        // the fifth completes it.
        host.Step(4);
        Assert.DoesNotContain("waited", log);
        host.Step();
        Assert.Contains("waited", log);
        host.Step(3);
        Assert.DoesNotContain("until", log);
        flag = true;
        host.Step();
        // One step passes the WaitUntil and also runs the nested routine up to its first yield.
        Assert.Equal(["first", "next@0", "waited", "until", "nested"], log);
        // The nested routine ends and the outer one resumes within the same step.
        host.Step();
        Assert.Equal("after nested", log[^1]);
    }

    [Fact]
    public void StoppingOneOrAllRoutines()
    {
        var host = NewHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        int a = 0, b = 0;
        var ra = r.StartRoutine(Loop(() => a++));
        r.StartRoutine(Loop(() => b++));
        IEnumerator Loop(Action act) { while (true) { act(); yield return null; } }
        host.Step();
        r.StopRoutine(ra);
        host.Step();
        // Both loops count once on starting and once in the first step; only b counts in the
        // second, giving 2 and 3.
        Assert.Equal((2, 3), (a, b));
        r.StopAllRoutines();
        host.Step();
        Assert.Equal((2, 3), (a, b));
        Assert.True(ra.IsDone);
    }

    [Fact]
    public void AwaitResumesOnTheMainThreadInALaterFrame()
    {
        var host = NewHost();
        host.World.Resources.Register("x", "asset");
        string? got = null;
        int frameAtStart = -1, frameAtResume = -1, thread = -1;
        host.Run(() =>
        {
            frameAtStart = host.World.Clock.FrameCount;
            Load().Forget();
        });
        async Task Load()
        {
            got = await host.World.Resources.LoadAsync<string>("x");
            frameAtResume = host.World.Clock.FrameCount;
            thread = Environment.CurrentManagedThreadId;
        }
        Assert.Null(got);
        host.Step();
        Assert.Null(got); // requested before frame 0: completes in frame 1 at the earliest
        host.Step();
        Assert.Equal("asset", got);
        Assert.True(frameAtResume > frameAtStart);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsInTheNextFrame()
    {
        var host = NewHost();
        int ranOn = -1;
        var t = new Thread(() => host.World.MainContext.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        t.Start();
        // Joining makes sure the post has happened, so the -1 that follows shows that posting only
        // queues the work.
        t.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void AFailedForgottenTaskGoesToTheLog()
    {
        var host = NewHost();
        var sink = new Logging.CapturingLogSink();
        Logging.Log.AddSink(sink);
        try
        {
            host.Run(() => Fail().Forget("level opening"));
            // The yield lets Forget receive an unfinished task, so the exception arises in a later
            // step, not during the call.
            static async Task Fail() { await Task.Yield(); throw new InvalidOperationException("broken level"); }
            host.Step(2);
            Assert.True(sink.Contains("level opening failed"));
            Assert.True(sink.Contains("broken level"));
        }
        finally { Logging.Log.RemoveSink(sink); }
    }

    [Fact]
    public void MissingResourceYieldsNothing_BuilderRunsOnce()
    {
        var host = NewHost();
        int built = 0;
        // The counter shows that the builder's result is kept: two loads give one build and the
        // same object.
        host.World.Resources.Register("t", () => { built++; return SceneObject.CreateTemplate("t"); });
        Assert.Null(host.World.Resources.Load("nope"));
        var a = host.World.Resources.Load<SceneObject>("t");
        var b = host.World.Resources.Load<SceneObject>("t");
        Assert.Same(a, b);
        Assert.Equal(1, built);
        Assert.True(a!.IsTemplate);
    }

    [Fact]
    public void PhysicsStepsCatchUpWithFrameTimeAndAreCapped()
    {
        // Each frame holds 2.5 physics steps, so the unused half must carry over; dropping it
        // would give 8 steps, not 10.
        var host = NewHost(frameTime: 0.05f);
        var c = new SceneObject("p").AddComponent<PhysicsCounter>();
        host.Step(4); // 0.2 s = 10 steps of 0.02
        Assert.Equal(10, c.Steps);
        // A one-second frame is worth 50 steps of 0.02, but only the clock's maximum may run.
        host.FrameTime = 1f;
        host.Step();
        Assert.Equal(10 + host.World.Clock.MaxPhysicsStepsPerFrame, c.Steps);
    }

    private sealed class PhysicsCounter : Behaviour
    {
        public int Steps;
        protected internal override void OnPhysicsStep()
        {
            // Inside a physics step DeltaTime reads the fixed step, whatever the frame time is.
            Assert.Equal(0.02f, Time.DeltaTime);
            Steps++;
        }
    }
}
