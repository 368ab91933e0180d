using System.Diagnostics;

namespace Aquila.Platform.Physics;

/// <summary>
/// Decides whether a world's steps share their chunks with the worker pool. The workers pay on a
/// quiet machine, but on one busy with other programs they lose their cores in the middle of
/// chunks, and a step can end up slower than on one thread. So now and then a trial runs short
/// runs of steps without and with the workers in turn, and the way with the lower median step
/// time is kept until the next trial; the workers must be faster by a margin. The first step
/// of a run is not counted (it finds the data in the caches of the other way's threads), nor are
/// steps that had no work to split. A trial ends early when one way's steps were all faster than
/// all of the other's, and at once, before any step with the workers, when the stepping thread
/// alone gets clearly less wall time than its steps take: then the other programs hold the cores,
/// the workers would only wait for them, and timing them would be unfair as well (the scheduler
/// charges a process's busy threads to the steps that follow them, so a run alone right after a
/// run with the workers pays for it). Trials come often at first and after a trial that changed
/// the way, and less often while they keep confirming it. Kept by the stepping thread.
/// </summary>
internal sealed class SplitTrial
{
    /// <summary>Runs in one trial (without the workers first, then with them, in turn), and steps per run.</summary>
    public const int TrialRuns = 8, RunSteps = 4;
    /// <summary>Steps run the chosen way between two trials: the fewest, and the most.</summary>
    public const int MinKeptSteps = 50, MaxKeptSteps = 400;
    public const int TrialSteps = TrialRuns * RunSteps;
    /// <summary>
    /// How much faster the workers' steps must be for a trial to keep them: near a tie the thread
    /// alone is as fast, spends a third of the CPU time and leaves the other cores to other programs.
    /// </summary>
    public const int WorkersMarginPercent = 8;
    /// <summary>
    /// How much longer than its own CPU time the stepping thread's steps alone may take before the
    /// machine counts as crowded (a thread that keeps its core takes barely longer).
    /// </summary>
    public const int CrowdedPercent = 15;

    private const int Timed = TrialRuns / 2 * (RunSteps - 1);
    private readonly long[] withWorkers = new long[Timed], alone = new long[Timed];
    private int position;            // counted steps since the current trial began
    private bool keepWorkers = true;
    private int keptSteps = MinKeptSteps;
    private long started, startedCpu;
    private long aloneWall, aloneCpu;   // the current trial's counted steps alone: wall time, and the stepping thread's CPU time

    /// <summary>The time of a step (tests set their own).</summary>
    internal Func<long> Clock = Stopwatch.GetTimestamp;
    /// <summary>The stepping thread's CPU time in the same units, or -1 where it cannot be read (tests set their own).</summary>
    internal Func<long> ThreadClock = ThreadCpuClock.Now;

    /// <summary>Trials so far, and those that found the machine crowded.</summary>
    public long Trials, CrowdedTrials;

    /// <summary>Whether the current step uses the workers.</summary>
    public bool UseWorkers { get; private set; } = true;

    /// <summary>Counted steps so far that used the workers, and all counted steps.</summary>
    public long StepsWithWorkers, Steps;

    public void BeginStep()
    {
        bool trial = position < TrialSteps;
        UseWorkers = trial ? position / RunSteps % 2 == 1 : keepWorkers;
        startedCpu = trial && !UseWorkers ? ThreadClock() : -1;
        started = Clock();
    }

    /// <summary>Ends the step begun last; <paramref name="split"/> says whether it had work to split.</summary>
    public void EndStep(bool split)
    {
        if (!split) return;
        long took = Clock() - started;
        long cpu = startedCpu >= 0 ? ThreadClock() - startedCpu : -1;
        Steps++;
        if (UseWorkers) StepsWithWorkers++;
        int run = position / RunSteps, inRun = position % RunSteps;
        if (position == 0) Trials++;
        if (position < TrialSteps && inRun > 0)
        {
            (UseWorkers ? withWorkers : alone)[run / 2 * (RunSteps - 1) + inRun - 1] = took;
            if (cpu >= 0)
            {
                aloneWall += took;
                aloneCpu += cpu;
            }
        }
        position++;
        if (position > TrialSteps)
        {
            if (position == TrialSteps + keptSteps) position = 0;
            return;
        }
        if (position % RunSteps != 0) return;
        if (!UseWorkers)
        {
            // After each run alone: crowded, the thread alone stays alone.
            if (aloneCpu > 0 && aloneWall * 100 > aloneCpu * (100 + CrowdedPercent))
            {
                CrowdedTrials++;
                Choose(false);
            }
            return;
        }
        // After each pair of runs: a way whose every step so far was faster than every step of the
        // other (the workers by the margin) wins at once, so a clear case costs few steps the
        // slower way; otherwise the medians of the whole trial decide.
        int timed = position / (2 * RunSteps) * (RunSteps - 1);
        if (Slowest(withWorkers, timed) * (100 + WorkersMarginPercent) < Fastest(alone, timed) * 100) Choose(true);
        else if (Slowest(alone, timed) < Fastest(withWorkers, timed)) Choose(false);
        else if (position == TrialSteps) Choose(Median(withWorkers) * (100 + WorkersMarginPercent) <= Median(alone) * 100);
    }

    private void Choose(bool workers)
    {
        keptSteps = workers == keepWorkers ? Math.Min(2 * keptSteps, MaxKeptSteps) : MinKeptSteps;
        keepWorkers = workers;
        position = TrialSteps;
        aloneWall = aloneCpu = 0;
    }

    private static long Slowest(long[] times, int count)
    {
        long slowest = long.MinValue;
        for (int i = 0; i < count; i++) slowest = Math.Max(slowest, times[i]);
        return slowest;
    }

    private static long Fastest(long[] times, int count)
    {
        long fastest = long.MaxValue;
        for (int i = 0; i < count; i++) fastest = Math.Min(fastest, times[i]);
        return fastest;
    }

    private static long Median(long[] times)
    {
        Array.Sort(times);
        return (times[(times.Length - 1) / 2] + times[times.Length / 2]) / 2;
    }
}
