using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Aquila.Platform;

/// <summary>
/// A few background threads that share the chunks of one job with the calling thread. The caller
/// and the workers all draw chunk indices from one counter, so a chunk that no worker has come
/// for yet is simply taken by the caller: a job never waits for a worker to arrive, only for the
/// chunks already under way. Chunks pass by index, so work written to per-chunk slots comes out
/// the same whichever thread ran it. Idle workers spin briefly (the stages of one physics step
/// follow each other closely) and then sleep until a job wakes them; the caller likewise spins
/// briefly and then sleeps while the last chunks finish elsewhere. A worker that finds its core
/// given to another thread while it spins stops spinning for a while: on a machine busy with
/// other programs spinning only takes their time. No allocation per job (the caller keeps its
/// delegate). While another thread's job holds the pool, a job simply runs all its chunks on its
/// own thread.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    /// <summary>
    /// The process's pool: one thread fewer than the cores, at most three (with more, a job waits
    /// more often for a worker the system has put aside on a busy machine); AQUILA_WORKER_THREADS
    /// sets the number (0 runs every job on its caller's thread).
    /// </summary>
    public static readonly WorkerPool Shared = new(DefaultWorkers());

    private static int DefaultWorkers()
    {
        var setting = Environment.GetEnvironmentVariable("AQUILA_WORKER_THREADS");
        if (int.TryParse(setting, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 0) return Math.Min(n, 64);
        if (!string.IsNullOrEmpty(setting)) Log.Warning($"AQUILA_WORKER_THREADS='{setting}' is not a number of threads; using the default.");
        return Math.Clamp(Environment.ProcessorCount - 1, 0, 3);
    }

    private const int CountBits = 20;
    private const long CountMask = (1L << CountBits) - 1;
    /// <summary>Most chunks one job may have.</summary>
    public const int MaxChunks = (int)CountMask;

    // How long an idle worker looks for the next job before it sleeps, and how long the caller
    // looks for the last chunks to finish before it sleeps.
    private static readonly long WorkerSpinTicks = Stopwatch.Frequency / 20_000;   // 50 µs
    private static readonly long CallerSpinTicks = Stopwatch.Frequency / 50_000;   // 20 µs
    // A gap this long between two looks of a spinning worker means the system gave its core to
    // another thread; the worker then sleeps between jobs without spinning for a while.
    private static readonly long PutAsideTicks = Stopwatch.Frequency / 20_000;   // 50 µs
    private static readonly long NoSpinTicks = Stopwatch.Frequency / 10;         // 100 ms

    private sealed class Worker
    {
        public Thread Thread = null!;
        public long NoSpinUntil;                      // set when it was put aside while spinning
        public int Sleeping;                          // 1 once it has decided to sleep on Wake
        public readonly ManualResetEventSlim Wake = new(false, spinCount: 0);   // set once by whoever turns Sleeping back to 0
    }

    private readonly int workerCount;
    private int busy;               // 1 while a job holds the pool (not re-entrant: a chunk may start a job of its own); 1 for good once disposed
    private int disposed;
    private Worker[]? workers;
    private volatile bool stopping;
    private int jobSerial;          // bumped once per job, after the job is set up; idle workers watch it
    private Action<int>? body;
    // The job's claim word: job number | chunk count | next chunk. A thread takes a chunk by
    // advancing it, so one that comes late for a finished job can never take a chunk of the next.
    private long claim;
    private long jobNumber;
    private int unfinished;
    private readonly ManualResetEventSlim finished = new(false, spinCount: 0);   // set by a worker that finishes a job's last chunk
    private ExceptionDispatchInfo? failure;

    public WorkerPool(int workers) => workerCount = Math.Max(0, workers);

    public int WorkerCount => workerCount;

    /// <summary>Worker threads that have not exited.</summary>
    internal int RunningWorkers => workers?.Count(w => w.Thread.IsAlive) ?? 0;

    /// <summary>
    /// Called on a worker thread when it has seen a new job, before it takes a chunk: lets tests
    /// hold workers back or slow them down.
    /// </summary>
    internal Action? WorkerArriving;

    /// <summary>What the jobs that had the pool did so far (kept by their callers; read between jobs).</summary>
    internal struct Counters
    {
        public long Jobs, Chunks, CallerChunks, CallerWaitTicks;
    }

    internal Counters Stats;

    /// <summary>Runs <paramref name="chunk"/>(i) once for every i in [0, count) and returns when all have run.</summary>
    public void Run(int count, Action<int> chunk)
    {
        if (count <= 0) return;
        if (count == 1 || workerCount == 0 || count > MaxChunks || Interlocked.CompareExchange(ref busy, 1, 0) != 0)
        {
            for (int i = 0; i < count; i++) chunk(i);
            return;
        }
        try
        {
            workers ??= StartWorkers();
            finished.Reset();
            failure = null;
            Volatile.Write(ref unfinished, count);
            Volatile.Write(ref body, chunk);
            jobNumber = (jobNumber + 1) & ((1L << (64 - 2 * CountBits - 1)) - 1);
            Volatile.Write(ref claim, jobNumber << (2 * CountBits) | (long)count << CountBits);
            Interlocked.Increment(ref jobSerial);
            // One sleeping worker is woken here; each worker that finds chunks left for others
            // wakes the next, so the caller pays for one wake-up at most.
            WakeOne();
            int taken = TakeChunks(onWorker: false);
            long waiting = Stopwatch.GetTimestamp();
            AwaitUnfinished();
            Stats.Jobs++;
            Stats.Chunks += count;
            Stats.CallerChunks += taken;
            Stats.CallerWaitTicks += Stopwatch.GetTimestamp() - waiting;
            Volatile.Write(ref body, null);
            failure?.Throw();
        }
        finally
        {
            Volatile.Write(ref busy, 0);
        }
    }

    /// <summary>
    /// Waits for a running job to end, stops the workers and waits for them to exit. Jobs run
    /// afterwards run on their caller's thread. Not to be called from inside a chunk.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        var spin = new SpinWait();
        while (Interlocked.CompareExchange(ref busy, 1, 0) != 0) spin.SpinOnce();
        stopping = true;
        if (workers is null) return;
        foreach (var w in workers)
            if (Interlocked.CompareExchange(ref w.Sleeping, 0, 1) == 1) w.Wake.Set();
        foreach (var w in workers) w.Thread.Join();
    }

    /// <summary>Takes and runs chunks of the current job until none is left to take; returns how many it ran.</summary>
    private int TakeChunks(bool onWorker)
    {
        int ran = 0;
        while (true)
        {
            long s = Volatile.Read(ref claim);
            int count = (int)((s >> CountBits) & CountMask), next = (int)(s & CountMask);
            if (next >= count) return ran;
            var work = Volatile.Read(ref body);
            if (Interlocked.CompareExchange(ref claim, s + 1, s) != s) continue;
            try { work!(next); }
            catch (Exception ex) { Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(ex), null); }
            ran++;
            if (Interlocked.Decrement(ref unfinished) == 0 && onWorker) finished.Set();
        }
    }

    /// <summary>The caller, out of chunks to take, waits for those still running on workers.</summary>
    private void AwaitUnfinished()
    {
        if (Volatile.Read(ref unfinished) == 0) return;
        long until = Stopwatch.GetTimestamp() + CallerSpinTicks;
        while (Volatile.Read(ref unfinished) != 0)
        {
            if (Stopwatch.GetTimestamp() < until) { Thread.SpinWait(8); continue; }
            finished.Wait();
            if (Volatile.Read(ref unfinished) == 0) return;
            finished.Reset();   // a late signal from the previous job's last worker
        }
    }

    private int UnclaimedChunks()
    {
        long s = Volatile.Read(ref claim);
        return (int)((s >> CountBits) & CountMask) - (int)(s & CountMask);
    }

    private void WakeOne()
    {
        foreach (var w in workers!)
            if (Volatile.Read(ref w.Sleeping) == 1 && Interlocked.CompareExchange(ref w.Sleeping, 0, 1) == 1)
            {
                w.Wake.Set();
                return;
            }
    }

    private Worker[] StartWorkers()
    {
        var started = new Worker[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            var w = started[i] = new Worker();
            w.Thread = new Thread(() => WorkerLoop(w)) { IsBackground = true, Name = "Aquila worker " + (i + 1) };
        }
        workers = started;
        foreach (var w in started) w.Thread.Start();
        return started;
    }

    private void WorkerLoop(Worker self)
    {
        int seen = Volatile.Read(ref jobSerial);
        while (AwaitJob(self, ref seen))
        {
            WorkerArriving?.Invoke();
            if (UnclaimedChunks() > 1) WakeOne();
            TakeChunks(onWorker: true);
        }
    }

    /// <summary>Spins a little, then sleeps, until a job newer than <paramref name="seen"/> is posted; false once the pool stops.</summary>
    private bool AwaitJob(Worker self, ref int seen)
    {
        long now = Stopwatch.GetTimestamp(), last = now;
        long until = now < self.NoSpinUntil ? now : now + WorkerSpinTicks;
        while (true)
        {
            if (stopping) return false;
            int serial = Volatile.Read(ref jobSerial);
            if (serial != seen) { seen = serial; return true; }
            now = Stopwatch.GetTimestamp();
            if (now - last > PutAsideTicks)
            {
                // Put aside while spinning: other programs want the cores.
                self.NoSpinUntil = now + NoSpinTicks;
                until = now;
            }
            last = now;
            if (now < until) { Thread.SpinWait(8); continue; }
            // Announce the sleep, then look once more: a job posted before the announcement is
            // seen here, one posted after it finds Sleeping set and sets Wake.
            Interlocked.Exchange(ref self.Sleeping, 1);
            if (Volatile.Read(ref jobSerial) == seen && !stopping) Sleep(self);
            else if (Interlocked.CompareExchange(ref self.Sleeping, 0, 1) != 1) Sleep(self);   // a wake-up is on its way: take it
            now = last = Stopwatch.GetTimestamp();
            until = now < self.NoSpinUntil ? now : now + WorkerSpinTicks;
        }
    }

    private static void Sleep(Worker self)
    {
        self.Wake.Wait();
        self.Wake.Reset();
    }
}
