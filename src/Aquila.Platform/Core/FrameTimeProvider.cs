namespace Aquila.Platform;

/// <summary>
/// A real-time clock that moves only with the frame times a host feeds its engine. Services that
/// wait in real time (the simulated advert networks) run on it in headless runs, so a delay of
/// two seconds takes two seconds of frames there, exactly as it takes two seconds in the window,
/// only faster. Timers fire on the thread that advances the clock, in the order they fall due.
/// </summary>
public sealed class FrameTimeProvider : TimeProvider
{
    private readonly object gate = new();
    private readonly List<FrameTimer> timers = new();
    private readonly DateTimeOffset origin;
    private long now;            // ticks of TimeSpan since the start
    private long nextOrder;

    public FrameTimeProvider(DateTimeOffset? origin = null) => this.origin = origin ?? DateTimeOffset.UtcNow;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() { lock (gate) return now; }
    public override DateTimeOffset GetUtcNow() { lock (gate) return origin + TimeSpan.FromTicks(now); }

    /// <summary>Seconds since the start, as advanced.</summary>
    public double Seconds { get { lock (gate) return now / (double)TimeSpan.TicksPerSecond; } }

    /// <summary>Moves the clock to <paramref name="seconds"/> since the start (never back) and fires the timers due by then.</summary>
    public void AdvanceTo(double seconds)
    {
        if (!double.IsFinite(seconds)) return;
        long target = (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        while (true)
        {
            FrameTimer? due = null;
            lock (gate)
            {
                foreach (var t in timers)
                    if (t.Due <= target && (due is null || t.Due < due.Due || (t.Due == due.Due && t.Order < due.Order))) due = t;
                if (due is null)
                {
                    if (target > now) now = target;
                    return;
                }
                if (due.Due > now) now = due.Due;
                if (due.Period > 0) { due.Due += due.Period; due.Order = nextOrder++; }
                else timers.Remove(due);
            }
            due.Fire();
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new FrameTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    private void Schedule(FrameTimer t, TimeSpan dueTime, TimeSpan period)
    {
        lock (gate)
        {
            timers.Remove(t);
            if (t.Disposed || dueTime == Timeout.InfiniteTimeSpan) return;
            t.Due = now + Math.Max(0, dueTime.Ticks);
            t.Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            t.Order = nextOrder++;
            timers.Add(t);
        }
    }

    private void Remove(FrameTimer t)
    {
        lock (gate) timers.Remove(t);
    }

    private sealed class FrameTimer(FrameTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public long Due, Period, Order;
        public volatile bool Disposed;

        public void Fire()
        {
            if (!Disposed) callback(state);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed) return false;
            owner.Schedule(this, dueTime, period);
            return true;
        }

        public void Dispose()
        {
            Disposed = true;
            owner.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
