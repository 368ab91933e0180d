/*
 * Checks how frames turn real time into fixed steps, scaled game time, resumed routines and
 * delayed calls, and how posted work reaches the main loop. Most routine tests get a host and a
 * Waiter from MakeWaiter, start work between two frames, run a set number of frames and look in
 * the Waiter's log for the frame number at which something happened. With 0.1 s frames and scale
 * 1, frame n has game time n × 0.1, which is how the expected numbers are worked out.
 */
using System.Collections;

namespace Aquila.Platform.Tests.Core;

public class TimeAndRoutineTests
{
    /// <summary>
    /// A step is 0.02 s of game time. At scale 0.5, 60 frames of 1/60 s give 0.5 s, so 25 steps. A
    /// 1/3 s frame holds 16.67 steps: 16 run, and the remainder would make 17.3 in the next frame
    /// if the cap did not hold it at 16.
    /// </summary>
    [Theory]
    // time scale, real frame time, frames, expected physics steps in total, most steps in one frame
    [InlineData(0.0, 1.0 / 60, 60, 0, 0)]
    [InlineData(0.5, 1.0 / 60, 60, 25, 1)]
    [InlineData(1.0, 1.0 / 60, 60, 50, 1)]
    [InlineData(2.0, 1.0 / 60, 60, 100, 2)]
    [InlineData(1.0, 1.0, 1, 16, 16)]        // a 1 s frame is clamped to 1/3 s: 16 steps
    [InlineData(1.0, 1.0, 5, 80, 16)]        // the carry-over would make a 17th step: never more than 16
    [InlineData(1.0, 1.0 / 3, 5, 80, 16)]
    [InlineData(3.0, 0.25, 4, 64, 16)]       // 0.75 s of game time a frame, capped
    [InlineData(1.0, 0.02, 10, 10, 1)]
    public void Fixed_steps_per_frame_follow_scaled_clamped_time(double scale, double frame, int frames, int expectedSteps, int expectedMost)
    {
        var clock = new FrameClock { RequestedTimeScale = (float)scale };
        int steps = 0, most = 0;
        for (int i = 0; i < frames; i++)
        {
            int n = clock.BeginFrame(frame);
            steps += n;
            // The largest single frame is kept besides the total, since a right total could hide
            // one frame that went over the cap.
            most = Math.Max(most, n);
        }
        Assert.Equal(expectedMost, most);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Time_scale_changes_apply_from_the_next_frame_and_survive_scene_loads()
    {
        using var host = TestHosts.Make(_ => { }).ExpectError("Time scale -1 is out of range");
        host.Start();
        host.RunFrame();
        GameTime.TimeScale = 0.5f;
        // The setter only records a request; the clock takes it up when the next frame begins, so
        // the scale cannot change halfway through a frame.
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        host.RunFrame();
        Assert.Equal(0.5f, host.Engine.Clock.TimeScale);
        Assert.Equal(0.5f / 60f, host.Engine.Clock.DeltaTime, 5);
        host.Engine.LoadScene("Other");
        host.RunFrames(2);
        Assert.Equal("Other", SceneManager.ActiveSceneName);
        Assert.Equal(0.5f, GameTime.TimeScale);
        // An out-of-range scale is logged as an error and dropped, leaving 0.5 in force. The error
        // has to be declared on the host beforehand, or the host would fail the test.
        GameTime.TimeScale = -1;
        Assert.Equal(0.5f, GameTime.TimeScale);
        Assert.True(host.Engine.LogCapture.Contains("out of range"));
    }

    /// <summary>
    /// Writes what happened and in which frame to a list, so tests can check timing by text. Tick
    /// and Once are called by name through Invoke and InvokeRepeating, the rest through
    /// StartRoutine or as the per-frame hook.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Inside this class the name Log means this list and hides the static Log class.
        /// </summary>
        public List<string> Log = new();
        public int Frame => GameTime.FrameCount;

        public IEnumerator WaitSeconds(float s)
        {
            Log.Add($"begin {Frame}");
            yield return new WaitForSeconds(s);
            Log.Add($"end {Frame}");
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Log.Add($"real {Frame}");
        }

        public IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++) yield return null;
            Log.Add($"frames {Frame}");
        }

        /// <summary>
        /// Yielding another enumerator runs it as a nested routine, and this one goes on only when
        /// Inner has finished.
        /// </summary>
        public IEnumerator Outer()
        {
            Log.Add("outer in");
            yield return Inner();
            Log.Add($"outer out {Frame}");
        }

        private IEnumerator Inner()
        {
            yield return null;
            yield return null;
            Log.Add($"inner done {Frame}");
        }

        public IEnumerator Until(Func<bool> f)
        {
            yield return new WaitUntil(f);
            Log.Add($"until {Frame}");
        }

        public void Tick() => Log.Add($"tick {Frame}");
        public void Once() => Log.Add($"once {Frame}");
        public override void Update() => Log.Add($"update {Frame}");
    }

    /// <summary>
    /// Returns with frame 1 done and the clock at one frame time, 0.1 by default, so work started
    /// by the caller first resumes in frame 2. The caller owns the host and must dispose it.
    /// </summary>
    private static (Aquila.Platform.Hosting.HeadlessHost, Waiter) MakeWaiter(double frame = 0.1)
    {
        Waiter w = null!;
        var host = TestHosts.Make(_ => w = new SceneObject("W").AddComponent<Waiter>());
        host.FrameTime = frame;
        host.Start();
        host.RunFrame(); // frame 1: Start
        return (host, w);
    }

    [Fact]
    public void Waiting_seconds_counts_scaled_time_from_the_frame_that_started_it()
    {
        var (host, w) = MakeWaiter();
        using var _ = host;
        w.StartRoutine(w.WaitSeconds(0.25f)); // started between frames 1 and 2, clock time 0.1
        host.RunFrames(5);
        Assert.Contains("begin 1", w.Log);
        Assert.Contains("end 4", w.Log); // time 0.4 >= 0.1 + 0.25
    }

    /// <summary>
    /// The scale is set after frame 1, so it counts from frame 2. For 0.4 s at double speed the due
    /// time is 0.5: frame 2 stands at 0.3 and frame 3 at 0.5, so it resumes in frame 3. Rows that
    /// fall due exactly on a frame's time would slip by one frame if rounding put the clock just
    /// below it.
    /// </summary>
    [Theory]
    // seconds waited, time scale from frame 2 on, the frame it resumes (started at time 0.1, 0.1 s frames)
    [InlineData(0.0f, 1.0f, 2)]       // no wait: the next frame
    [InlineData(0.1f, 1.0f, 2)]       // due at 0.2, exactly frame 2's time
    [InlineData(0.25f, 1.0f, 4)]      // due at 0.35: the first frame after it
    [InlineData(0.3f, 1.0f, 4)]       // due at 0.4, exactly frame 4's time
    [InlineData(0.31f, 1.0f, 5)]
    [InlineData(0.1f, 0.5f, 3)]       // half speed: 0.05 s of game time a frame
    [InlineData(0.4f, 2.0f, 3)]       // double speed
    public void A_wait_and_a_delayed_call_resume_on_the_first_frame_at_or_after_their_time(float seconds, float scale, int frame)
    {
        var (host, w) = MakeWaiter();
        using var _ = host;
        GameTime.TimeScale = scale;
        w.StartRoutine(w.WaitSeconds(seconds));
        w.Invoke(nameof(Waiter.Once), seconds);
        host.RunFrames(6);
        Assert.Contains($"end {frame}", w.Log);
        Assert.Contains($"once {frame}", w.Log);
    }

    [Fact]
    public void At_time_scale_zero_second_waits_and_delayed_calls_stand_still_but_frame_and_real_waits_go_on()
    {
        var (host, w) = MakeWaiter();
        using var _ = host;
        GameTime.TimeScale = 0;
        // Frame 2 takes up the zero scale before anything is started, so the waits below begin
        // with game time at rest and real time at 0.2.
        host.RunFrame();
        w.StartRoutine(w.WaitSeconds(0.05f));
        w.StartRoutine(w.WaitReal(0.15f));
        w.StartRoutine(w.Frames(2));
        w.Invoke(nameof(Waiter.Once), 0.05f);
        // Runs frames 3 to 7. The real wait is due at 0.35, so frame 4 at 0.4 ends it, and two
        // yields of null also end in frame 4.
        host.RunFrames(5);
        Assert.DoesNotContain(w.Log, l => l.StartsWith("end") || l.StartsWith("once"));
        Assert.Contains("frames 4", w.Log);
        Assert.Contains("real 4", w.Log);
        Assert.Contains("update 7", w.Log); // per-frame hooks still run
        Assert.True(w.IsInvoking(nameof(Waiter.Once)));
        GameTime.TimeScale = 1;
        // The held waits were kept, not dropped: 0.05 s of game time is covered by the first 0.1 s
        // frame at normal scale.
        host.RunFrames(2);
        Assert.Contains(w.Log, l => l.StartsWith("end"));
        Assert.Contains(w.Log, l => l.StartsWith("once"));
    }

    [Fact]
    public void Nested_routines_and_conditions_resume_their_parent()
    {
        var (host, w) = MakeWaiter();
        using var _ = host;
        bool flag = false;
        w.StartRoutine(w.Outer());
        w.StartRoutine(w.Until(() => flag));
        Assert.Equal("outer in", w.Log[^1]); // runs at once up to its first wait
        // Inner passes its first wait in frame 2 and ends in frame 3, and Outer goes on within
        // that same frame instead of one frame later.
        host.RunFrames(3);
        Assert.Contains("inner done 3", w.Log);
        Assert.Contains("outer out 3", w.Log);
        // Frame 4 has already run, so frame 5 is the first to find the condition true.
        flag = true;
        host.RunFrame();
        Assert.Contains("until 5", w.Log);
    }

    [Fact]
    public void Deactivation_stops_routines_for_good_but_disabling_does_not()
    {
        var (host, w) = MakeWaiter();
        using var _ = host;
        w.StartRoutine(w.Frames(3));
        w.Enabled = false;
        host.RunFrames(4);
        Assert.Contains(w.Log, l => l.StartsWith("frames"));

        w.Enabled = true;
        w.StartRoutine(w.Frames(2));
        // Switching the object off drops the routine and switching it on again does not bring it
        // back, so the count of "frames" lines stays at the one from the disabled phase.
        w.SceneObject.SetActive(false);
        w.SceneObject.SetActive(true);
        host.RunFrames(4);
        Assert.Single(w.Log, l => l.StartsWith("frames"));

        var r = w.StartRoutine(w.Frames(1));
        w.StopRoutine(r);
        w.StartRoutine(w.Frames(1));
        w.StopAllRoutines();
        host.RunFrames(3);
        Assert.Single(w.Log, l => l.StartsWith("frames"));

        w.SceneObject.SetActive(false);
        // Starting a routine on an inactive object gives null and a log line, not an exception, so
        // callers may get no handle.
        Assert.Null(w.StartRoutine(w.Frames(1)));
        Assert.True(host.Engine.LogCapture.Contains("inactive"));
    }

    [Fact]
    public void Delayed_and_repeating_calls_run_on_scaled_time_and_keep_running_while_inactive()
    {
        var (host, w) = MakeWaiter();
        using var _ = host;
        w.Invoke(nameof(Waiter.Once), 0);
        host.RunFrame();
        // IndexOf gives -1 for a missing line, hence the test for 0 or more; "update 2" must then
        // exist too, as it has to come later.
        int once = w.Log.IndexOf("once 2"), update = w.Log.IndexOf("update 2");
        Assert.True(once >= 0 && once < update, "a zero delay runs next frame before the per-frame hooks");

        w.InvokeRepeating(nameof(Waiter.Tick), 0.2f, 0.3f); // at time 0.2: due 0.4, 0.7, 1.0
        w.SceneObject.SetActive(false);
        host.RunFrames(8);                                    // up to time 1.0
        Assert.Equal(new[] { "tick 4", "tick 7", "tick 10" }, w.Log.Where(l => l.StartsWith("tick")));
        Assert.True(w.IsInvoking());
        w.CancelInvoke(nameof(Waiter.Tick));
        Assert.False(w.IsInvoking(nameof(Waiter.Tick)));
        // The next tick would have been due at 1.3, in frame 13, so five more frames are enough to
        // show that the cancel worked.
        host.RunFrames(5);
        Assert.Equal(3, w.Log.Count(l => l.StartsWith("tick")));
    }

    [Fact]
    public void An_unknown_operation_name_is_logged_not_thrown()
    {
        var (host, w) = MakeWaiter();
        // ExpectError returns the host itself, so this both declares the error and disposes the
        // host at the end.
        using var _ = host.ExpectError("no operation named 'NoSuchThing'");
        w.Invoke("NoSuchThing", 0.1f);
        w.InvokeRepeating("NoSuchThing", 0.1f, 0.1f);
        host.RunFrames(3);
        Assert.True(host.Engine.LogCapture.Contains("no operation named 'NoSuchThing'"));
        Assert.False(w.IsInvoking());
    }

    [Fact]
    public void Destroying_a_behaviour_cancels_its_routines_and_calls()
    {
        var (host, w) = MakeWaiter();
        using var _ = host;
        w.StartRoutine(w.Frames(3));
        w.Invoke(nameof(Waiter.Once), 0.3f);
        // The routine and the delayed call would both have logged in frame 4. The behaviour goes
        // at the end of frame 2, and the run continues to frame 5 to prove neither fires.
        Component.Destroy(w); // takes effect at the end of this frame
        host.RunFrames(4);
        Assert.DoesNotContain(w.Log, l => l.StartsWith("frames") || l.StartsWith("once"));
    }
}

public class MainLoopQueueTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_loop_in_order()
    {
        using var host = TestHosts.Make(_ => { }).ExpectError("bad callback");
        host.Start();
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        var threads = new List<int>();
        // The lists need no lock, because the callbacks run one after another on the main loop's
        // thread. Parallel.For may also use the calling thread, so the empty list afterwards shows
        // that Post queues even there.
        Parallel.For(0, 200, i => host.Engine.MainLoop.Post(() => { seen.Add(i); threads.Add(Environment.CurrentManagedThreadId); }));
        Assert.Empty(seen);
        host.RunFrame();
        Assert.Equal(200, seen.Count);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        // A callback that throws is logged, and the one queued behind it must still run in the
        // same frame.
        host.Engine.MainLoop.Post(() => throw new InvalidOperationException("bad callback"));
        host.Engine.MainLoop.Post(() => seen.Add(-1));
        host.RunFrame();
        Assert.Equal(-1, seen[^1]);
        Assert.True(host.Engine.LogCapture.Contains("bad callback"));
    }
}
