using System.Runtime.ExceptionServices;

namespace Aquila.Platform;

/// <summary>
/// A few background threads that share the chunks of one job with the calling thread: the caller
/// runs chunks too and returns when every chunk is done. A job passes its chunks by index, so
/// work written to per-chunk slots comes out the same whichever thread ran it. No allocation per
/// job (the caller keeps its delegate). While another thread's job holds the pool, a job simply
/// runs all its chunks on its own thread.
/// </summary>
internal sealed class WorkerPool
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

    private readonly int workerCount;
    private int busy;               // 1 while a job holds the pool (not re-entrant: a chunk may start a job of its own)
    private readonly object wakeLock = new();
    private Thread[]? threads;
    private int wakes;              // bumped once per job; sleeping workers wait for it to change
    private Action<int>? body;
    // The job's claim word: job number | chunk count | next chunk. A worker takes a chunk by
    // advancing it, so one that wakes late for a finished job can never take a chunk of the next.
    private long claim;
    private long jobNumber;
    private int unfinished;
    private ExceptionDispatchInfo? failure;

    public WorkerPool(int workers) => workerCount = Math.Max(0, workers);

    public int WorkerCount => workerCount;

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
            if (threads is null) StartThreads();
            failure = null;
            Volatile.Write(ref unfinished, count);
            Volatile.Write(ref body, chunk);
            jobNumber = (jobNumber + 1) & ((1L << (64 - 2 * CountBits - 1)) - 1);
            Volatile.Write(ref claim, jobNumber << (2 * CountBits) | (long)count << CountBits);
            lock (wakeLock)
            {
                wakes++;
                Monitor.PulseAll(wakeLock);
            }
            TakeChunks();
            var spin = new SpinWait();
            while (Volatile.Read(ref unfinished) != 0) spin.SpinOnce(sleep1Threshold: -1);
            Volatile.Write(ref body, null);
            failure?.Throw();
        }
        finally
        {
            Volatile.Write(ref busy, 0);
        }
    }

    private void TakeChunks()
    {
        while (true)
        {
            long s = Volatile.Read(ref claim);
            int count = (int)((s >> CountBits) & CountMask), next = (int)(s & CountMask);
            if (next >= count) return;
            var work = Volatile.Read(ref body);
            if (Interlocked.CompareExchange(ref claim, s + 1, s) != s) continue;
            try { work!(next); }
            catch (Exception ex) { Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(ex), null); }
            Interlocked.Decrement(ref unfinished);
        }
    }

    private void StartThreads()
    {
        threads = new Thread[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = "Aquila worker " + (i + 1) };
            threads[i].Start();
        }
    }

    private void WorkerLoop()
    {
        int seen = Volatile.Read(ref wakes);
        while (true)
        {
            // Jobs come in bursts (the stages of one physics step): spin a little before sleeping.
            for (int i = 0; i < 2000 && Volatile.Read(ref wakes) == seen; i++) Thread.SpinWait(30);
            if (Volatile.Read(ref wakes) == seen)
            {
                lock (wakeLock)
                {
                    while (wakes == seen) Monitor.Wait(wakeLock);
                }
            }
            seen = Volatile.Read(ref wakes);
            TakeChunks();
        }
    }
}
