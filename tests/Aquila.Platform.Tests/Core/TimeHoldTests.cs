/*
 * Checks that named holds stop game time while real time runs on, that FrameTimeProvider fires
 * timers only when it is advanced, and that worker log lines find their engine. The hold tests run
 * a fixed number of frames and compare the clocks before and after. The timer test needs no host
 * and moves its clock by hand, so the firing order does not depend on real delays.
 */
namespace Aquila.Platform.Tests.Core;

/// <summary>Holds on game time and the frames' real-time clock.</summary>
public class TimeHoldTests
{
    /// <summary>
    /// Records the pause messages in order, so a repeated or missing one shows up as a different
    /// list.
    /// </summary>
    private sealed class PauseNotes : Behaviour
    {
        public List<bool> Pauses = new();
        public override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    [Fact]
    public void Overlapping_holds_stop_game_time_and_give_one_pause_moment_and_one_resume()
    {
        PauseNotes notes = null!;
        using var host = TestHosts.Make(_ => notes = new SceneObject("N").AddComponent<PauseNotes>());
        host.Start();
        host.RunFrame();
        var holds = host.Engine.TimeHolds;
        double t0 = host.Engine.Clock.Time, real0 = host.Engine.Clock.UnscaledTime;

        holds.Hold("advert");
        host.RunFrames(3);
        holds.Hold("focus");
        holds.Hold("focus");            // one hold per name
        host.RunFrames(3);
        holds.Release("advert");
        // One hold is still in place, so these frames add nothing to game time either. That makes
        // nine held frames, and real time has moved on by 9/60 s.
        host.RunFrames(3);
        Assert.Equal(t0, host.Engine.Clock.Time);
        Assert.Equal(real0 + 9 / 60.0, host.Engine.Clock.UnscaledTime, 6);
        Assert.Equal([true], notes.Pauses);
        Assert.Equal("focus", holds.Describe());

        // Holds are a set of names, not a count: one release ends "focus" although it was held
        // twice, and the next three frames all count as game time.
        holds.Release("focus");
        host.RunFrames(3);
        Assert.Equal([true, false], notes.Pauses);
        Assert.Equal(t0 + 3 / 60.0, host.Engine.Clock.Time, 6);
    }

    [Fact]
    public void The_frames_clock_fires_timers_in_due_order_only_when_advanced()
    {
        var clock = new FrameTimeProvider();
        var fired = new List<string>();
        using var late = clock.CreateTimer(_ => fired.Add("late"), null, TimeSpan.FromSeconds(2), Timeout.InfiniteTimeSpan);
        using var early = clock.CreateTimer(_ => fired.Add("early"), null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        // Due at 0.5, 1.25 and 2.0, so a single advance to 1.6 has to fire it twice, with "early"
        // at 1.0 in between.
        using var every = clock.CreateTimer(_ => fired.Add("tick"), null, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(0.75));
        var delay = Task.Delay(TimeSpan.FromSeconds(1.5), clock);
        using var cancel = new CancellationTokenSource();
        var cancelled = Task.Delay(TimeSpan.FromSeconds(1), clock, cancel.Token);

        // Real time passing must not fire anything.
        Thread.Sleep(20);
        Assert.Empty(fired);
        Assert.False(delay.IsCompleted);
        // Cancelled before the clock reaches its due time of 1.0; the advance below must not
        // complete it as a success.
        cancel.Cancel();
        clock.AdvanceTo(1.6);
        Assert.Equal(["tick", "early", "tick"], fired);
        Assert.True(delay.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCanceled);
        Assert.Equal(1.6, clock.Seconds, 6);

        clock.AdvanceTo(1.0);           // never backwards
        Assert.Equal(1.6, clock.Seconds, 6);
        clock.AdvanceTo(2.1);           // the tick due at 2.0 was set after "late": equal times keep that order
        Assert.Equal(["tick", "early", "tick", "late", "tick"], fired);
    }

    [Fact]
    public void Headless_real_time_is_the_sum_of_the_frame_times()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        long start = host.Engine.RealTime.GetTimestamp();
        // The hold shows that this clock ignores it: 30 frames of 1/60 s still add up to 0.5 s.
        host.Engine.TimeHolds.Hold("advert");
        host.RunFrames(30);
        Assert.Equal(0.5, host.Engine.RealTime.GetElapsedTime(start).TotalSeconds, 3);
        Assert.True(host.Engine.RealTimeFollowsFrames);
    }
}

/// <summary>Log lines written on worker threads reach the engine whose code started the work.</summary>
public class WorkerLogTests
{
    [Fact]
    public void A_worker_started_by_an_engine_logs_to_that_engine_not_to_another_one()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        // Another engine started later on another thread must not take this one's worker lines.
        var other = new Thread(() =>
        {
            using var h = TestHosts.Make(_ => { });
            h.Start();
        });
        other.Start();
        // Waiting here makes sure the second engine has started before the worker logs, otherwise
        // the test could pass without a rival engine.
        other.Join();
        var worker = new Thread(() => Log.Info("from a worker of the first engine"));   // the flow of execution goes with it
        worker.Start();
        // The line must be written before the capture is read.
        worker.Join();
        Assert.True(host.Engine.LogCapture.Contains("from a worker of the first engine"));
    }
}
