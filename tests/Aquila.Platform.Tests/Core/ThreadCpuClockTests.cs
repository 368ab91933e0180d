using System.Diagnostics;

namespace Aquila.Platform.Tests.Core;

public class ThreadCpuClockTests
{
    /// <summary>
    /// The clock the physics step uses to tell a crowded machine: it counts this thread's own CPU
    /// time, in wall-clock ticks, so it stands still while the thread sleeps and never runs ahead
    /// of the wall clock while it works (however busy the other threads are).
    /// </summary>
    [Fact]
    public void CountsTheCallingThreadsCpuTimeInWallClockTicks()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Equal(-1, ThreadCpuClock.Now());
            return;
        }
        long ms = Stopwatch.Frequency / 1000;
        bool stop = false;
        var other = new Thread(() => { while (!Volatile.Read(ref stop)) Thread.SpinWait(100); }) { IsBackground = true };
        other.Start();
        try
        {
            long cpu0 = ThreadCpuClock.Now(), wall0 = Stopwatch.GetTimestamp();
            Thread.Sleep(100);
            Assert.InRange(ThreadCpuClock.Now() - cpu0, 0, 10 * ms);

            cpu0 = ThreadCpuClock.Now();
            wall0 = Stopwatch.GetTimestamp();
            long deadline = wall0 + 10_000 * ms;
            while (ThreadCpuClock.Now() - cpu0 < 30 * ms && Stopwatch.GetTimestamp() < deadline) Thread.SpinWait(100);
            long cpu = ThreadCpuClock.Now() - cpu0, wall = Stopwatch.GetTimestamp() - wall0;
            Assert.InRange(cpu, 30 * ms, wall + ms);
        }
        finally
        {
            Volatile.Write(ref stop, true);
            other.Join();
        }
    }
}
