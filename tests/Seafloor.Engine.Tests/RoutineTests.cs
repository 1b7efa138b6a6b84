/*
 * Drives a headless engine host one frame at a time and checks on which frame coroutine routines
 * and scheduled calls run, stop or come back. A test makes a host, adds Counter components, starts
 * routines or calls on them, then advances frames and compares counts, flags or recorded names.
 * Frame lengths are chosen so that due times translate into frame numbers that can be worked out
 * by hand. Routines are iterators that yield a Wait or null, and most tests that need a single
 * wait build it with WaitThen.
 */
using Seafloor.Engine;

namespace Seafloor.Engine.Tests;

public class RoutineTests
{
    [Fact]
    public void The_first_step_runs_in_the_callers_frame_up_to_its_first_wait()
    {
        using var h = TestHost.Make();
        var c = h.AddTo<Counter>("c");
        h.Frame();
        int frame = h.Time.frameCount;

        // Starting runs the body synchronously up to its first yield, so steps is already 1
        // although no frame has passed. The frame count is compared afterwards to show that
        // starting advances nothing.
        var r = c.StartRoutine(c.EveryFrame());

        Assert.Equal(1, c.steps);
        Assert.True(r.IsRunning);
        Assert.Equal(frame, h.Time.frameCount);
        h.Frame();
        Assert.Equal(2, c.steps);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 0.25f)]
    public void Seconds_are_scaled_game_time(float timeScale, float expectedRealSeconds)
    {
        // The wait counts game time while the result is read from unscaled time. At a time scale
        // of 2, half a game second passes in 0.25 real seconds; at 0.5 it takes a full second.
        using var h = TestHost.Make(frameTime: 0.01f);
        h.Time.timeScale = timeScale;
        var c = h.AddTo<Counter>("c");
        // Minus one marks "not resumed yet", which is what lets RunUntil test for a value of zero
        // or more.
        float resumedAt = -1f;
        c.StartRoutine(WaitThen(Wait.Seconds(0.5f), () => resumedAt = h.Time.unscaledTime));

        Assert.True(h.RunUntil(() => resumedAt >= 0f, 5f));
        // The wait can only end on a frame boundary, so the upper bound allows one 0.01 s frame
        // plus 0.001 s for rounding. The lower bound allows rounding only.
        Assert.InRange(resumedAt, expectedRealSeconds - 0.001f, expectedRealSeconds + 0.011f);
    }

    [Fact]
    public void Seconds_never_resume_in_the_frame_they_were_asked_even_at_zero()
    {
        using var h = TestHost.Make();
        var c = h.AddTo<Counter>("c");
        bool resumed = false;
        // A zero delay is already due when asked for, yet the routine must still give up control
        // until the next frame. Otherwise a loop over zero waits would never let the frame finish.
        c.StartRoutine(WaitThen(Wait.Seconds(0f), () => resumed = true));
        Assert.False(resumed);
        h.Frame();
        Assert.True(resumed);
    }

    [Fact]
    public void A_paused_game_holds_seconds_but_not_next_frame_waits()
    {
        using var h = TestHost.Make();
        // With a time scale of zero, game time stands still, so the 0.1 s wait never comes due
        // however many frames run.
        h.Time.timeScale = 0f;
        var c = h.AddTo<Counter>("c");
        bool timed = false;
        c.StartRoutine(WaitThen(Wait.Seconds(0.1f), () => timed = true));
        c.StartRoutine(c.EveryFrame());
        h.RunFrames(30);
        Assert.False(timed);
        // One step comes from starting the routine and one from each of the 30 frames, which do
        // not depend on game time.
        Assert.Equal(31, c.steps);
    }

    public static TheoryData<string> WaysToLoseTheObject => new() { "deactivate self", "deactivate parent", "remove" };

    [Theory]
    [MemberData(nameof(WaysToLoseTheObject))]
    public void Routines_and_scheduled_calls_end_with_their_object(string how)
    {
        // At 0.1 s a frame the object is lost after the first frame, well before the calls due at
        // 0.5 s. The 20 later frames cover 2 s, so a call that survived would show up in the
        // count.
        using var h = TestHost.Make(frameTime: 0.1f);
        var parent = h.Scene.Create("parent");
        var c = h.AddTo<Counter>("c", parent.transform);
        int calls = 0;
        var r = c.StartRoutine(c.EveryFrame());
        var once = c.Schedule(0.5f, () => calls++);
        var rep = c.Repeat(0.5f, 0.5f, () => calls++);
        h.Frame();

        switch (how)
        {
            case "deactivate self": c.sceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: h.Scene.Remove(c.sceneObject); break;
        }
        h.Frame();
        int stepsThen = c.steps;
        // Reactivating shows that the routine and calls were ended, not suspended: nothing may
        // pick up again when the object returns. A removed object is not brought back.
        if (how != "remove") { c.sceneObject.SetActive(true); parent.SetActive(true); }
        h.RunFrames(20);

        Assert.False(r.IsRunning);
        Assert.False(once.IsPending);
        Assert.False(rep.IsPending);
        Assert.Equal(0, calls);
        Assert.Equal(stepsThen, c.steps);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_never_runs()
    {
        using var h = TestHost.Make();
        var c = h.AddTo<Counter>("c");
        c.sceneObject.SetActive(false);
        // Even the part before the first wait is skipped here, so steps stays 0, where an active
        // object would have had 1 at once. The returned handle is usable and reports that it is
        // not running.
        var r = c.StartRoutine(c.EveryFrame());
        h.RunFrames(3);
        Assert.False(r.IsRunning);
        Assert.Equal(0, c.steps);
    }

    [Fact]
    public void Stopping_ends_one_routine_or_all_of_a_component()
    {
        using var h = TestHost.Make();
        var c = h.AddTo<Counter>("c");
        var other = h.AddTo<Counter>("other");
        var a = c.StartRoutine(c.EveryFrame());
        var b = c.StartRoutine(c.EveryFrame());
        var o = other.StartRoutine(other.EveryFrame());

        c.StopRoutine(a);
        // Stopping null must do nothing, so callers can pass a handle they may never have set.
        c.StopRoutine(null);
        h.Frame();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        // Routines a and b each stepped once when started, and only b stepped in the frame: 2 + 1
        // = 3.
        Assert.Equal(3, c.steps);

        c.StopAllRoutines();
        h.Frame();
        Assert.False(b.IsRunning);
        Assert.True(o.IsRunning);
        Assert.Equal(3, c.steps);
    }

    [Fact]
    public void A_routine_can_stop_itself_from_inside()
    {
        using var h = TestHost.Make();
        var c = h.AddTo<Counter>("c");
        // The body captures this variable before it is assigned. Its first yield lets StartRoutine
        // return and store the handle, so it is set by the time the body reads it on resuming.
        Routine? self = null;
        int after = 0;
        self = c.StartRoutine(Body());
        h.RunFrames(3);
        Assert.False(self.IsRunning);
        Assert.Equal(0, after);

        IEnumerator<Wait?> Body()
        {
            yield return null;
            // Stopping does not interrupt the code that is executing. The body runs on to its next
            // yield and is then not resumed, which is why after stays 0.
            c.StopRoutine(self);
            yield return null;
            after++;
        }
    }

    [Fact]
    public void A_failing_routine_or_condition_ends_alone_and_is_reported()
    {
        // With throwOnError off, the host counts and logs failures instead of passing them on to
        // the test.
        using var h = new Hosting.HeadlessHost(throwOnError: false);
        var logged = new List<string>();
        h.Host.Log = logged.Add;
        var c = h.AddTo<Counter>("c");
        var bad = c.StartRoutine(Throws());
        var badCondition = c.StartRoutine(WaitThen(Wait.Until(() => throw new InvalidOperationException("cond")), () => { }));
        var good = c.StartRoutine(c.EveryFrame());

        h.RunFrames(3);

        Assert.False(bad.IsRunning);
        Assert.False(badCondition.IsRunning);
        Assert.True(good.IsRunning);
        // One step at the start and one in each of 3 frames: the failures beside it cost the
        // healthy routine no frame.
        Assert.Equal(4, c.steps);
        // One error for each of the two failures over three frames, so a condition that threw is
        // not evaluated again.
        Assert.Equal(2, h.Host.ErrorCount);
        Assert.Contains(logged, l => l.Contains("boom"));
        Assert.Contains(logged, l => l.Contains("cond"));

        static IEnumerator<Wait?> Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// Pairs each of the 5 wait kinds with each of the 6 ways to end, giving 30 cases.
    /// </summary>
    public static TheoryData<WaitKind, string> NeighboursEndingWhileWaiting()
    {
        var d = new TheoryData<WaitKind, string>();
        foreach (var kind in new[] { WaitKind.PhysicsStep, WaitKind.EndOfFrame, WaitKind.NextFrame, WaitKind.Seconds, WaitKind.Until })
            foreach (var how in new[] { "stop", "restart", "restart from inside", "throw", "finish", "hide object" })
                d.Add(kind, how);
        return d;
    }

    // a point of the frame skips its walk when nothing waits there: however a neighbour waiting for the
    // same point ends, a routine still waiting there must resume every time
    [Theory]
    [MemberData(nameof(NeighboursEndingWhileWaiting))]
    public void A_waiting_routine_resumes_however_a_neighbour_at_the_same_wait_ends(WaitKind kind, string how)
    {
        // Frame and physics step are the same length, so that a wait for the physics step can be
        // met at the same pace as the other kinds.
        using var h = new Hosting.HeadlessHost(throwOnError: false) { FrameTime = 0.1f };
        h.Time.fixedDeltaTime = 0.1f;
        var c = h.AddTo<Counter>("c");
        var n = h.AddTo<Counter>("n");
        h.Frame();
        int resumes = 0;
        var walker = c.StartRoutine(Walker());
        // The handle is made before its routine so that the test, and the neighbour itself, can
        // start another body on the same one.
        var handle = new Routine();
        n.StartRoutine(handle, Neighbour());
        switch (how)
        {
            case "stop": n.StopRoutine(handle); break;
            // The second start replaces a body that is already waiting, and the stop then ends the
            // replacement, so two waits at the same point are dropped in a row.
            case "restart": n.StartRoutine(handle, Neighbour()); n.StopRoutine(handle); break;
            case "hide object": n.sceneObject.SetActive(false); break;
        }

        // Three resumes are needed and four frames are run, which leaves one to spare.
        h.RunFrames(4);

        Assert.Equal(3, resumes);
        Assert.False(walker.IsRunning);
        // Only "restart from inside" may leave the handle running, since it then holds the 100 s
        // idle body. For that case the check passes whatever the handle's state.
        Assert.False(handle.IsRunning && how != "restart from inside");

        IEnumerator<Wait?> Walker()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return For(kind);
                resumes++;
            }
        }

        IEnumerator<Wait?> Neighbour()
        {
            yield return For(kind);
            switch (how)
            {
                case "restart from inside": n.StartRoutine(handle, Idle()); yield break;
                case "throw": throw new InvalidOperationException("neighbour");
                case "finish": yield break;
            }
            // A neighbour that outlived being stopped or hidden would settle here and keep its
            // handle running, failing the check on the handle.
            yield return Wait.Seconds(100f);
        }

        static IEnumerator<Wait?> Idle() { yield return Wait.Seconds(100f); }

        // The timed wait of 0.05 s is shorter than a 0.1 s frame and the condition is already
        // true, so neither holds the walker back longer than the other kinds.
        static Wait For(WaitKind k) => k switch
        {
            WaitKind.PhysicsStep => Wait.PhysicsStep,
            WaitKind.EndOfFrame => Wait.EndOfFrame,
            WaitKind.NextFrame => Wait.NextFrame,
            WaitKind.Seconds => Wait.Seconds(0.05f),
            _ => Wait.Until(static () => true),
        };
    }

    [Fact]
    public void Until_resumes_on_the_first_frame_its_condition_holds()
    {
        using var h = TestHost.Make();
        var c = h.AddTo<Counter>("c");
        bool open = false, resumed = false;
        c.StartRoutine(WaitThen(Wait.Until(() => open), () => resumed = true));
        h.RunFrames(5);
        Assert.False(resumed);
        open = true;
        h.Frame();
        Assert.True(resumed);
    }

    [Fact]
    public void Calls_due_in_one_frame_run_in_the_order_they_were_started()
    {
        // A single 1 s frame makes all four calls due together. Sorting by due time would give
        // "now" first, but the order they were started in must win. The repeat is next due at 10.1
        // s, so it appears once.
        using var h = TestHost.Make(frameTime: 1f);
        var c = h.AddTo<Counter>("c");
        var order = new List<string>();
        c.Schedule(0.9f, () => order.Add("late-due"));
        c.Repeat(0.1f, 10f, () => order.Add("repeat"));
        c.Schedule(0.5f, () => order.Add("mid-due"));
        c.Schedule(0f, () => order.Add("now"));
        h.Frame();
        Assert.Equal(["late-due", "repeat", "mid-due", "now"], order);
    }

    [Fact]
    public void Repeating_calls_keep_their_cadence_and_stop_when_cancelled()
    {
        using var h = TestHost.Make(frameTime: 0.01f);
        var c = h.AddTo<Counter>("c");
        int n = 0;
        var call = c.Repeat(0.1f, 0.1f, () => n++);
        // Runs fall at 0.1, 0.2 and so on to 1.0 s, which makes ten. The extra 0.005 s keeps
        // rounding from losing the tenth, and the eleventh is not due until 1.1 s.
        h.RunSeconds(1.005f);
        Assert.Equal(10, n);

        c.CancelScheduled(call);
        h.RunSeconds(1f);
        Assert.Equal(10, n);
        Assert.False(call.IsPending);
    }

    // the scheduler skips frames before the earliest due call: every way a due time moves must still run calls on their frame
    // (frames of 0.25 s: game time 0.25 per frame, none while paused)
    [Theory]
    [InlineData("cancel the earliest", "b@4")]
    [InlineData("restart sooner from a call", "b@1 a@2")]
    [InlineData("restart later", "a@6")]
    [InlineData("scheduled by a call", "b@1 x@2")]
    [InlineData("repeat beside a late one", "r@1 r@2 r@4 r@6 a@7 r@8")]
    [InlineData("paused", "a@6")]
    public void Calls_run_on_the_frame_they_are_due_however_due_times_move(string how, string expected)
    {
        // Frame n ends at n × 0.25 s unless paused, so a call due at 1 s is expected as "b@4". The
        // run goes on until game time reaches 2 s, which is frame 8, or frame 11 after the three
        // paused ones.
        using var h = TestHost.Make(frameTime: 0.25f);
        var c = h.AddTo<Counter>("c");
        var ran = new List<string>();
        // The frame number is read when the call runs, not when the action is built.
        Action Log(string name) => () => ran.Add(FormattableString.Invariant($"{name}@{h.Time.frameCount}"));
        switch (how)
        {
            case "cancel the earliest":
                c.Schedule(0.5f, Log("a")).Cancel();
                c.Schedule(1f, Log("b"));
                break;
            case "restart sooner from a call":
            {
                var a = c.Schedule(2f, Log("a"));
                // This call runs at 0.25 s and pulls the other from 2 s forward to 0.5 s, so it
                // must run on frame 2 and not on frame 8.
                c.Schedule(0.25f, () => { Log("b")(); a.Restart(0.25f); });
                break;
            }
            case "restart later":
            {
                var a = c.Schedule(0.5f, Log("a"));
                h.Frame();
                // The new delay counts from the restart: 0.25 s already played plus 1.25 s is 1.5
                // s, frame 6. Nothing may run at the old due time on frame 2.
                a.Restart(1.25f);
                break;
            }
            case "scheduled by a call":
                // A call scheduled with no delay from inside another waits for the following
                // frame, hence x on frame 2.
                c.Schedule(0.25f, () => { Log("b")(); c.Schedule(0f, Log("x")); });
                break;
            case "repeat beside a late one":
                // The first run is due at 0 and happens on frame 1, but the next is due at 0.5 s
                // and not at 0.75 s: the interval counts from the due time, not from the frame
                // that ran it.
                c.Repeat(0f, 0.5f, Log("r"));
                c.Schedule(1.75f, Log("a"));
                break;
            case "paused":
                c.Schedule(0.75f, Log("a"));
                h.Frame();
                h.Time.timeScale = 0f;
                // Three frames pass without game time, so the call due at 0.75 s runs on frame 6
                // instead of frame 3.
                h.RunFrames(3);
                h.Time.timeScale = 1f;
                break;
        }
        while (h.Time.time < 1.9f) h.Frame();
        Assert.Equal(expected, string.Join(" ", ran));
    }

    [Fact]
    public void A_finished_call_can_be_restarted_without_a_new_handle()
    {
        using var h = TestHost.Make(frameTime: 0.1f);
        var c = h.AddTo<Counter>("c");
        int n = 0;
        ScheduledCall? call = null;
        // The action restarts its own handle while running, giving runs at 0.1, 0.3 and 0.5 s. The
        // third leaves it finished.
        call = c.Schedule(0.1f, () => { n++; if (n < 3) call!.Restart(0.2f); });
        h.RunFrames(10);
        Assert.Equal(3, n);
        Assert.False(call.IsPending);

        call.Restart(0f);
        Assert.True(call.IsPending);
        h.Frame();
        Assert.Equal(4, n);
    }

    [Theory]
    [InlineData(-1f, 1)] // once
    [InlineData(0.2f, 3)] // repeating: at 0.1, 0.3 and 0.5 s
    public void An_unstarted_call_runs_only_once_restarted_and_a_stopped_one_comes_back_with_its_interval(float interval, int runs)
    {
        // After a restart, 6 frames cover 0.6 s. The repeating call runs at 0.1, 0.3 and 0.5 s,
        // and its next run at 0.7 s falls just outside.
        using var h = TestHost.Make(frameTime: 0.1f);
        var c = h.AddTo<Counter>("c");
        int n = 0;
        var call = c.Unstarted(() => n++, interval);
        Assert.False(call.IsPending);
        Assert.False(call.IsCancelled);
        h.RunFrames(5);
        Assert.Equal(0, n);

        call.Restart(0.1f);
        h.RunFrames(6);
        Assert.Equal(runs, n);

        // stopped, it keeps its action: restarted, it runs as before
        call.Stop();
        Assert.False(call.IsPending);
        h.RunFrames(5);
        Assert.Equal(runs, n);
        call.Restart(0.1f);
        h.RunFrames(6);
        Assert.Equal(2 * runs, n);
    }

    [Fact]
    public void A_cancelled_call_cannot_be_restarted()
    {
        using var h = TestHost.Make();
        var c = h.AddTo<Counter>("c");
        var call = c.Schedule(1f, () => { });
        Assert.False(call.IsCancelled);
        // Cancelling is final, unlike stopping: a restart throws instead of quietly doing nothing.
        call.Cancel();
        Assert.True(call.IsCancelled);
        Assert.Throws<InvalidOperationException>(() => call.Restart(1f));
    }

    /// <summary>
    /// Yields a single wait and then runs the callback, so the callback marks the moment the wait
    /// ended.
    /// </summary>
    private static IEnumerator<Wait?> WaitThen(Wait wait, Action then)
    {
        yield return wait;
        then();
    }
}
