/*
 * Checks KScheduler and the timers around it by stepping a test host frame by frame and recording
 * which callbacks ran. A step advances 0.1 s unless FrameTime is changed, so the step counts below
 * are durations in tenths of a second. Within a step, due events run first, the later started
 * before the earlier, and then the per-frame callbacks, last added first. Several tests rely on
 * that order to make one event act on another. The last tests cover awaiting and posting work to
 * the main thread.
 */
using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using Tarn.Engine.Timing;

namespace Tarn.Game.Tests.Framework;

public sealed class SchedulerTests : FrameworkTest
{
    /// <summary>
    /// Callbacks add their name here, so comparing the list checks both how often and in which
    /// order they ran.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// Looked up on each use, so it follows the current world instead of holding on to an old
    /// scheduler.
    /// </summary>
    private KScheduler Scheduler => KScheduler.Instance;

    [Fact]
    public void Instance_makes_a_surviving_KScheduler_object_or_takes_a_placed_one()
    {
        var made = KScheduler.Instance;
        Assert.Equal("KScheduler", made.SceneObject.Name);
        Assert.True(made.SceneObject.SurvivesSceneLoad);
        Assert.Same(made, KScheduler.Instance);

        // A new world starts without a scheduler, so the one placed next is found instead of a
        // fresh one being made.
        new World();
        var placed = new SceneObject("Placed").AddComponent<KScheduler>();
        Assert.Same(placed, KScheduler.Instance);
        Assert.True(placed.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void Schedule_zero_fires_in_this_frames_step_and_one_made_during_the_step_in_the_next()
    {
        Scheduler.Schedule(0f, () =>
        {
            _calls.Add("outer");
            // Scheduled while the step is running, so it waits for the next one. A zero-delay
            // callback that reschedules itself therefore cannot loop within a frame.
            Scheduler.Schedule(0f, () => _calls.Add("inner"));
        });

        Host.Step();
        Assert.Equal(["outer"], _calls);
        Host.Step();
        Assert.Equal(["outer", "inner"], _calls);
        Host.Step();
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void A_long_frame_fires_a_repeating_event_once_per_period_and_carries_the_rest()
    {
        var ev = Scheduler.Repeat(0.5f, () => _calls.Add("tick"))!;

        // 1.6 s holds three periods of 0.5 s, and the 0.1 s left over counts toward the next one.
        Host.FrameTime = 1.6f;
        Host.Step();

        Assert.Equal(3, _calls.Count);
        Assert.Equal(0.1f, ev.CurrentTime, 4);
        Assert.True(ev.IsPlay);
    }

    [Fact]
    public void Repeating_arguments_are_bound_when_scheduled()
    {
        int value = 1;
        Scheduler.Repeat(0.1f, (int v, string s) => _calls.Add($"{s}{v}"), value, "v");
        // Changed after scheduling: the calls must still see 1, because the argument was copied
        // when Repeat was called.
        value = 2;

        Host.Step(2);

        Assert.Equal(["v1", "v1"], _calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Repeat_without_a_positive_delay_warns_and_calls_once_at_once(float delay)
    {
        // The call has already happened when Repeat returns, and there is no event to hold.
        // Callers with a variable delay must expect null.
        var ev = Scheduler.Repeat(delay, (string s) => _calls.Add(s), "now");

        Assert.Null(ev);
        Assert.Equal(["now"], _calls);
        Assert.True(Log.Contains("[Warning] Repeat Delay is Zero. Function Call Just Once.", LogLevel.Warning));
        Host.Step(3);
        Assert.Single(_calls);
    }

    [Theory]
    [InlineData(2f, 5, true)]   // 0.5 s of frame time at double speed reaches 1
    [InlineData(2f, 4, false)]
    [InlineData(0f, 50, false)]
    public void Play_speed_scales_the_time_an_event_counts(float speed, int frames, bool fired)
    {
        var ev = Scheduler.Schedule(1f, () => _calls.Add("fired"));
        ev.SetPlaySpeed(speed);

        Host.Step(frames);

        Assert.Equal(fired, _calls.Count == 1);
    }

    /// <summary>
    /// 0.3 s is reached in the third step, so the first two steps show only the per-frame
    /// callbacks.
    /// </summary>
    [Fact]
    public void Events_due_together_fire_later_started_first_and_per_frame_callbacks_last_added_first()
    {
        Scheduler.AddUpdatable(() => _calls.Add("u1"));
        Scheduler.AddUpdatable(() => _calls.Add("u2"));
        Scheduler.Schedule(0.3f, () => _calls.Add("first"));
        Scheduler.Schedule(0.3f, () => _calls.Add("second"));

        Host.Step(2);
        Assert.Equal(["u2", "u1", "u2", "u1"], _calls);
        _calls.Clear();
        Host.Step();
        Assert.Equal(["second", "first", "u2", "u1"], _calls);
    }

    [Fact]
    public void A_per_frame_callback_added_twice_runs_twice_until_one_is_cancelled()
    {
        Action cb = () => _calls.Add("cb");
        Scheduler.AddUpdatable(cb);
        Scheduler.AddUpdatable(cb);
        Host.Step();
        // Cancelling removes one of the two entries: two calls in the first step and one in the
        // second make three.
        Scheduler.CancelUpdatable(cb);
        Host.Step();

        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void An_event_cancelled_during_the_step_still_fires_in_it_when_not_yet_reached_and_never_after()
    {
        KScheduledEvent? early = Scheduler.Repeat(0.1f, () => _calls.Add("early"));
        // Started later, so it runs first in the shared step and cancels the other event before
        // that one is reached.
        Scheduler.Schedule(0.1f, () =>
        {
            _calls.Add("late");
            KScheduler.Cancel(ref early);
        });

        Host.Step();
        Assert.Equal(["late", "early"], _calls);
        // Cancel takes the variable by reference and clears it, so the caller is not left with a
        // dead event.
        Assert.Null(early);
        Host.Step(3);
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void A_cancelled_event_counts_as_running_until_stopped()
    {
        var ev = Scheduler.Repeat(0.1f, () => _calls.Add("tick"))!;
        // Cancel clears the variable it is given, so a second one is passed and ev stays usable.
        var held = ev;
        KScheduler.Cancel(ref held);
        Host.Step();
        Assert.DoesNotContain(ev, Scheduler.ActiveEvents);

        // Play does nothing here because the event still counts as running, although the scheduler
        // has dropped it. Stop ends that state, and only then can Repeat start it again.
        ev.Play();
        Host.Step();
        Assert.Empty(_calls);

        ev.Stop();
        ev.Repeat();
        Host.Step();
        Assert.Single(_calls);
    }

    [Fact]
    public void Pause_and_resume_keep_the_time_while_stop_and_play_start_from_zero()
    {
        var ev = Scheduler.Schedule(1f, () => _calls.Add("fired"));
        Host.Step(5);
        ev.Pause();
        ev.Resume();
        Assert.Equal(0.5f, ev.CurrentTime, 4);
        Assert.Equal(0.5f, ev.RemainingTime, 4);

        ev.Stop();
        // A stopped event reports no remaining time, not its full duration.
        Assert.Equal(0f, ev.RemainingTime);
        ev.Play();
        // Counting begins again at zero, so nine steps reach only 0.9 s and the tenth fires. With
        // the old 0.5 s kept it would have fired in the fifth.
        Host.Step(9);
        Assert.Empty(_calls);
        Host.Step();
        Assert.Single(_calls);
        Assert.False(ev.IsPlay);
    }

    [Fact]
    public void SetTime_is_capped_at_the_duration_so_the_event_fires_in_the_next_step()
    {
        var ev = Scheduler.Schedule(2f, () => _calls.Add("fired"));
        // The time is cut to the duration of 2 s, which makes the event due at once, but it fires
        // only when the scheduler next steps.
        ev.SetTime(5f);
        Assert.Equal(2f, ev.CurrentTime);

        Host.Step();

        Assert.Single(_calls);
    }

    [Fact]
    public void A_fired_one_shot_runs_its_full_duration_again_when_played()
    {
        var ev = Scheduler.Schedule(0.2f, () => _calls.Add("fired"));
        Host.Step(2);
        Host.Step();
        Assert.DoesNotContain(ev, Scheduler.ActiveEvents);

        // The event has left the active list, so Play must put it back. It then needs two steps
        // again for its 0.2 s.
        ev.Play();
        Host.Step();
        Assert.Single(_calls);
        Host.Step();
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void A_failing_call_ends_the_step_is_logged_and_leaves_the_rest_for_the_next_frame()
    {
        var other = new SceneObject("Other").AddComponent<Counter>();
        Scheduler.Schedule(0.1f, () => _calls.Add("reached later"));
        // Started later, so it throws before the other event is reached. That one stays due and
        // fires in the next step, which also shows that the failed event no longer blocks it.
        Scheduler.Schedule(0.1f, () => throw new InvalidOperationException("boom"));

        Host.Step();
        Assert.Empty(_calls);
        Assert.Contains(Errors, e => e.Message.Contains("KScheduler") && e.Message.Contains("boom"));
        // The failure stays inside the scheduler: another behaviour still gets its update in the
        // same frame.
        Assert.Equal(1, other.Updates);

        Host.Step();
        Assert.Equal(["reached later"], _calls);
    }

    [Fact]
    public void KEventTimer_raises_its_event_on_its_object_after_the_duration_and_restarts_when_enabled()
    {
        var so = new SceneObject("Timer");
        // The timer starts when it is enabled, so the object stays inactive until the duration and
        // the handler are set.
        so.SetActive(false);
        var timer = so.AddComponent<KEventTimer>();
        timer.Duration = 2f;
        KEventHandler.RegisterEvent(so, "OnEventTimerEnd", () => _calls.Add("end"));

        so.SetActive(true);
        Host.Step(10);
        so.SetActive(false);
        Host.Step(20);
        Assert.Empty(_calls);
        Assert.False(timer.IsPlay);

        so.SetActive(true);
        // The 1 s counted before disabling is lost. From zero, 19 steps give 1.9 s and the
        // twentieth completes the 2 s.
        Host.Step(19);
        Assert.Empty(_calls);
        Host.Step();
        Assert.Equal(["end"], _calls);
        Host.Step(30);
        Assert.Single(_calls);
    }

    [Fact]
    public void KEventTimer_pause_holds_and_a_derived_finish_is_the_one_called()
    {
        var so = new SceneObject("Timer");
        so.SetActive(false);
        var timer = so.AddComponent<CountingTimer>();
        timer.Duration = 0.3f;
        so.SetActive(true);
        Host.Step();
        timer.Pause();
        Host.Step(10);
        Assert.Equal(0, timer.Finishes);

        timer.Resume();
        // One step before the pause and two after it make 0.3 s; the ten paused steps count for
        // nothing.
        Host.Step(2);
        Assert.Equal(1, timer.Finishes);
    }

    [Fact]
    public void TimerHelper_fires_only_past_the_interval_and_keeps_the_remainder()
    {
        var t = new TimerHelper(1f);
        // Reaching the interval exactly is not enough; the time must exceed it. The next 0.5 makes
        // 1.5, which fires and leaves 0.5.
        Assert.False(t.Advance(1.0f));
        Assert.True(t.Advance(0.5f));
        Assert.Equal(0.5f, t.Time, 5);

        var u = new TimerHelper(1f);
        // 2.5 covers two intervals but gives a single true, and only the 0.5 beyond them is kept.
        Assert.True(u.Advance(2.5f));
        Assert.Equal(0.5f, u.Time, 5);
        Assert.False(u.Advance(0.25f));
    }

    [Fact]
    public void Awaiting_a_wait_continues_after_the_delay_in_a_scheduler_step()
    {
        bool done = false;
        // Run puts the start of the wait on the host's main context. At 0.1 s a step, 0.5 s ends
        // in the fifth step.
        Host.Run(() => WaitThen(0.5f, () => done = true).Forget());

        Host.Step(4);
        Assert.False(done);
        Host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Awaiting_the_main_thread_from_a_worker_resumes_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Creates the scheduler on this thread before the worker starts, so the worker does not
        // have to.
        _ = KScheduler.Instance;
        int resumedOn = -1;
        var worker = Task.Run(async () =>
        {
            await KScheduler.WaitMainThread();
            resumedOn = Environment.CurrentManagedThreadId;
        });

        // the worker posts its continuation to the main context, which only a frame runs
        Assert.True(SpinWait.SpinUntil(() => World.MainContext.Pending > 0, TimeSpan.FromSeconds(30)));
        Assert.False(worker.IsCompleted);
        Host.Step();
        // The worker finishes on its own thread some time after the step, so the test waits for
        // it. The 30 s are only an upper limit for a failing run.
        Assert.True(SpinWait.SpinUntil(() => worker.IsCompleted, TimeSpan.FromSeconds(30)));
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public async Task RunOnMainScheduler_runs_at_once_on_the_main_context_and_posts_from_elsewhere()
    {
        bool inline = false;
        Host.Run(() => KScheduler.RunOnMainScheduler(() => inline = true));
        Assert.True(inline);

        bool posted = false;
        // From a pool thread the action is only queued, so it has not run even when the task is
        // done; the next step runs it.
        await Task.Run(() => KScheduler.RunOnMainScheduler(() => posted = true));
        Assert.False(posted);
        Host.Step();
        Assert.True(posted);
    }

    private static async Task WaitThen(float seconds, Action then)
    {
        await KScheduler.Wait(seconds);
        then();
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void OnUpdate() => Updates++;
    }

    private sealed class CountingTimer : KEventTimer
    {
        public int Finishes;

        /// <summary>
        /// Counts and then calls the base, so the timer's own way of finishing still takes place.
        /// </summary>
        public override void Finish()
        {
            Finishes++;
            base.Finish();
        }
    }
}
