using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Aquila.Platform.Physics;

namespace Aquila.Platform.Tests.Physics;

public class ParallelStepTests
{
    public enum Arrival
    {
        Prompt,
        Late,   // each worker waits up to half a millisecond before it takes chunks
        Held,   // no worker ever gets to take a chunk
    }

    /// <summary>
    /// A pool whose workers come for their chunks as told. Disposing it lets held workers go
    /// first, and fails rather than hangs if the workers do not stop.
    /// </summary>
    private sealed class TestPool : IDisposable
    {
        private readonly ManualResetEventSlim release = new();
        public readonly WorkerPool Pool;

        public TestPool(int workers, Arrival arrival = Arrival.Prompt)
        {
            Pool = new WorkerPool(workers);
            if (arrival == Arrival.Late) Pool.WorkerArriving = () =>
            {
                long until = Stopwatch.GetTimestamp() + Random.Shared.Next(500) * Stopwatch.Frequency / 1_000_000;
                while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
            };
            else if (arrival == Arrival.Held) Pool.WorkerArriving = () => release.Wait();
        }

        public void Dispose()
        {
            release.Set();
            Within(Pool.Dispose);
        }
    }

    /// <summary>Runs <paramref name="action"/> on a thread of its own and fails if it has not returned within 20 s.</summary>
    private static T Within<T>(Func<T> action)
    {
        T result = default!;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try { result = action(); }
            catch (Exception ex) { failed = ex; }
        })
        { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)), "did not return");
        if (failed is not null) ExceptionDispatchInfo.Throw(failed);
        return result;
    }

    private static void Within(Action action) => Within(() => { action(); return 0; });

    [Theory]
    [InlineData(0, 5, Arrival.Prompt)]        // no workers: the caller runs everything
    [InlineData(3, 1, Arrival.Prompt)]
    [InlineData(3, 2, Arrival.Prompt)]        // fewer chunks than workers
    [InlineData(3, 1000, Arrival.Prompt)]
    [InlineData(7, 64, Arrival.Prompt)]
    [InlineData(3, 300, Arrival.Late)]
    [InlineData(3, 300, Arrival.Held)]        // the caller takes every chunk itself
    public void RunsEveryChunkExactlyOnce(int workers, int chunks, Arrival arrival)
    {
        using var pool = new TestPool(workers, arrival);
        Within(() =>
        {
            int caller = Environment.CurrentManagedThreadId;
            for (int job = 0; job < 20; job++)   // jobs back to back: a late worker must not take chunks of the next one
            {
                var runs = new int[chunks];
                var ranOn = new int[chunks];
                pool.Pool.Run(chunks, i =>
                {
                    Interlocked.Increment(ref runs[i]);
                    ranOn[i] = Environment.CurrentManagedThreadId;
                });
                Assert.All(runs, n => Assert.Equal(1, n));
                if (arrival == Arrival.Held) Assert.All(ranOn, t => Assert.Equal(caller, t));
            }
        });
    }

    [Fact]
    public void SleepingWorkersWakeForAJobAndItsCallerWaitsForTheirChunks()
    {
        using var test = new TestPool(2);
        var pool = test.Pool;
        pool.Run(8, _ => { });   // starts the workers
        Thread.Sleep(100);       // long enough for them to stop spinning and sleep
        var done = new int[16];
        int workerChunks = 0;
        Within(() =>
        {
            int caller = Environment.CurrentManagedThreadId;
            var deadline = Stopwatch.GetTimestamp() + 5 * Stopwatch.Frequency;
            pool.Run(done.Length, i =>
            {
                // The caller's chunks wait until a worker has started one, and that one is slow.
                if (Environment.CurrentManagedThreadId == caller) SpinWait.SpinUntil(() => Volatile.Read(ref workerChunks) > 0 || Stopwatch.GetTimestamp() > deadline);
                else
                {
                    Interlocked.Increment(ref workerChunks);
                    Thread.Sleep(30);
                }
                Volatile.Write(ref done[i], 1);
            });
        });
        Assert.True(workerChunks > 0, "no worker woke for the job");
        Assert.All(done, d => Assert.Equal(1, d));   // none still running when Run returned
    }

    [Fact]
    public void AFailingChunkFailsTheJobAfterTheOthersRan()
    {
        using var test = new TestPool(3);
        var pool = test.Pool;
        int ran = 0;
        var ex = Assert.Throws<InvalidOperationException>(() => pool.Run(40, i =>
        {
            Interlocked.Increment(ref ran);
            if (i == 17) throw new InvalidOperationException("chunk 17");
        }));
        Assert.Equal("chunk 17", ex.Message);
        Assert.Equal(40, ran);
        var runs = new int[8];
        pool.Run(8, i => runs[i]++);   // still usable
        Assert.All(runs, n => Assert.Equal(1, n));
    }

    [Fact]
    public void AJobStartedWhileThePoolIsBusyRunsOnItsOwnThread()
    {
        using var test = new TestPool(2);
        var pool = test.Pool;
        var inner = new int[10];
        pool.Run(4, i =>
        {
            if (i == 0) pool.Run(10, k => inner[k]++);   // the pool is taken by the outer job
        });
        Assert.All(inner, n => Assert.Equal(1, n));
    }

    [Theory]
    [InlineData("never started")]
    [InlineData("just after a job")]   // the workers still spinning
    [InlineData("asleep")]
    [InlineData("during a job")]       // from another thread: the job ends first
    public void DisposeStopsTheWorkersWithoutHanging(string when)
    {
        var pool = new WorkerPool(3);
        int ran = 0;
        if (when != "never started") pool.Run(30, _ => { });
        if (when == "asleep") Thread.Sleep(100);
        if (when == "during a job")
        {
            using var started = new ManualResetEventSlim();
            var job = new Thread(() => pool.Run(30, _ =>
            {
                started.Set();
                Thread.Sleep(2);
                Interlocked.Increment(ref ran);
            }));
            job.Start();
            started.Wait();
            Within(pool.Dispose);
            job.Join();
            Assert.Equal(30, ran);
        }
        else Within(pool.Dispose);
        Assert.Equal(0, pool.RunningWorkers);
        Within(pool.Dispose);   // a second time does nothing
        var runs = new int[10];
        pool.Run(10, i => runs[i]++);   // jobs afterwards run on their caller
        Assert.All(runs, n => Assert.Equal(1, n));
    }

    [Theory]
    [InlineData(new[] { 5 }, new[] { 10 })]              // every step with the workers faster: decided after the first runs
    [InlineData(new[] { 4, 6, 12 }, new[] { 5, 8, 9 })]  // overlapping: the medians of the whole trial decide
    public void TrialsKeepTheFasterWayAndFollowAChangeOfLoad(int[] withWorkers, int[] alone)
    {
        var trial = new SplitTrial();
        long now = 0;
        trial.Clock = () => now;
        trial.ThreadClock = () => now;   // the stepping thread keeps its core
        var ways = new List<bool>();
        void Steps(int count)
        {
            for (int i = 0; i < count; i++)
            {
                trial.BeginStep();
                ways.Add(trial.UseWorkers);
                var times = trial.UseWorkers ? withWorkers : alone;
                now += times[ways.Count % times.Length];
                trial.EndStep(split: true);
                // A step with nothing to split counts for nothing, however long it takes.
                trial.BeginStep();
                now += trial.UseWorkers ? 1 : 1000;
                trial.EndStep(split: false);
            }
        }
        Steps(SplitTrial.TrialSteps);
        Assert.Equal(SplitTrial.RunSteps, ways.Take(2 * SplitTrial.RunSteps).Count(w => w));   // a trial tries both ways alike
        ways.Clear();
        Steps(SplitTrial.MinKeptSteps);
        Assert.All(ways, w => Assert.True(w));                                                  // and keeps the faster one

        (withWorkers, alone) = (alone, withWorkers);   // the machine gets busy
        ways.Clear();
        Steps(SplitTrial.MaxKeptSteps + SplitTrial.TrialSteps + SplitTrial.MinKeptSteps);
        int aloneInARow = 0, longest = 0;
        foreach (bool w in ways) longest = Math.Max(longest, aloneInARow = w ? 0 : aloneInARow + 1);
        Assert.True(longest >= SplitTrial.MinKeptSteps, "the next trial did not switch to the caller alone");
    }

    [Theory]
    [InlineData(100, 40, true)]    // the thread alone keeps its core: the timing decides, and the workers are faster
    [InlineData(110, 40, true)]    // a little time lost to other programs is not yet a crowd
    [InlineData(150, 40, false)]   // other programs hold the cores: alone, without a single step with the workers
    [InlineData(100, 95, false)]   // the workers barely faster: the thread alone is as good and spends less
    public void TheWorkersAreKeptOnlyWhenClearlyFasterAndNeverTriedOnACrowdedMachine(int aloneWallPercentOfCpu, int workersStep, bool workersKept)
    {
        var trial = new SplitTrial();
        long now = 0, cpu = 0;
        trial.Clock = () => now;
        trial.ThreadClock = () => cpu;
        var ways = new List<bool>();
        for (int i = 0; i < SplitTrial.TrialSteps + SplitTrial.MinKeptSteps; i++)
        {
            trial.BeginStep();
            ways.Add(trial.UseWorkers);
            // Timed right after the runs alone, the workers look faster than they are on a crowded machine.
            if (trial.UseWorkers) now += workersStep;
            else
            {
                cpu += 100;
                now += aloneWallPercentOfCpu;
            }
            trial.EndStep(split: true);
        }
        var kept = ways.Skip(SplitTrial.TrialSteps);
        Assert.All(kept, w => Assert.Equal(workersKept, w));
        bool crowded = aloneWallPercentOfCpu * 100 > 100 * (100 + SplitTrial.CrowdedPercent);
        if (crowded) Assert.DoesNotContain(true, ways);
        Assert.Equal(crowded ? trial.Trials : 0, trial.CrowdedTrials);
    }

    [Theory]
    [InlineData(4, 3, 1, 5)]       // just past the size: doubles
    [InlineData(4, 3, 2, 100)]     // far past it: exactly what is needed
    [InlineData(8, 1, 0, 9)]
    public void AChunkBufferGrowsKeepingItsItemsAndTheOthersFollowAtTheNextRun(int initial, int chunks, int chunk, int needed)
    {
        var buffers = new ChunkBuffers<int>(initial);
        buffers.Prepare(chunks);
        for (int i = 0; i < initial; i++) buffers[chunk][i] = i + 1;
        var grown = buffers.Grow(chunk, needed);
        Assert.Same(grown, buffers[chunk]);
        Assert.True(grown.Length >= Math.Max(needed, 2 * initial));
        Assert.Equal(Enumerable.Range(1, initial), grown.Take(initial));
        buffers.Prepare(chunks + 2);
        for (int c = 0; c < chunks + 2; c++) Assert.True(buffers[c].Length >= grown.Length);
        Assert.Same(grown, buffers[chunk]);   // a buffer already big enough is kept
    }

    private sealed class EventLog : Behaviour
    {
        [NonSerialized] public List<string>? Log;
        public override void OnTriggerEnter(Collider other) => Log!.Add($"{Name} TE {other.Name}");
        public override void OnTriggerStay(Collider other) => Log!.Add($"{Name} TS {other.Name}");
        public override void OnTriggerExit(Collider other) => Log!.Add($"{Name} TX {other.Name}");
        public override void OnCollisionEnter(Collision c) =>
            Log!.Add($"{Name} CE {c.Collider.Name} {c.ContactCount} {Bits(c.Impulse)} {Bits(c.RelativeVelocity)}");
        public override void OnCollisionExit(Collision c) => Log!.Add($"{Name} CX {c.Collider.Name}");
    }

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    /// <summary>
    /// A crowded scene (boxes, spheres and capsules on hilly ground, stacked and touching, pushed
    /// about, trigger volumes, kinematic movers) stepped with the given split of the step's work.
    /// Returns every callback in order and the exact poses and velocities after each tenth step.
    /// </summary>
    private static List<string> Run(int chunkSize, int minParallel, WorkerPool pool)
    {
        using var w = new PhysicsFixture();
        w.World.chunks.ChunkSize = chunkSize;
        w.World.chunks.MinParallelItems = minParallel;
        w.World.chunks.Pool = pool;
        w.World.chunks.Mode = StepChunks.Sharing.Workers;
        var log = new List<string>();
        PhysicsFixture.Terrain((x, z) => 1.5f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f));
        var rng = new Random(3);
        var bodies = new List<PhysicsBody>();
        for (int k = 0; k < 160; k++)
        {
            var at = new Vector3(rng.NextSingle() * 24f - 12f, 2f + rng.NextSingle() * 6f, rng.NextSingle() * 24f - 12f);
            var o = (k % 3) switch
            {
                0 => PhysicsFixture.Box("B" + k, at, new Vector3(1f, 0.8f, 1.4f)),
                1 => PhysicsFixture.Sphere("S" + k, at, 0.5f),
                _ => new SceneObject("C" + k),
            };
            if (k % 3 == 2)
            {
                o.Transform.Position = at;
                o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.6f; });
            }
            bodies.Add(o.AddComponent<PhysicsBody>(b => { b.IsKinematic = k % 40 == 7; b.FreezeRotation = k % 5 == 1; }));
            if (k % 2 == 0) o.AddComponent<EventLog>(e => e.Log = log);
        }
        for (int k = 0; k < 60; k++)
        {
            var at = new Vector3(rng.NextSingle() * 28f - 14f, 1f, rng.NextSingle() * 28f - 14f);
            var o = k % 2 == 0 ? PhysicsFixture.Box("Z" + k, at, new Vector3(5, 3, 5), trigger: true) : PhysicsFixture.Sphere("Z" + k, at, 3f, trigger: true);
            o.AddComponent<EventLog>(e => e.Log = log);
        }
        var poses = new List<string>();
        for (int step = 0; step < 60; step++)
        {
            for (int k = step % 3; k < bodies.Count; k += 3)
            {
                var b = bodies[k];
                float a = k * 0.37f + step * 0.05f;
                if (b.IsKinematic) b.MovePosition(b.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.2f);
                else b.AddForce(new Vector3(MathF.Cos(a) * 12f, 0, MathF.Sin(a) * 12f));
            }
            w.Step();
            if (step % 10 == 9)
                foreach (var b in bodies)
                    poses.Add($"{b.Name} {Bits(b.Position)} {Bits(new Vector3(b.Rotation.X, b.Rotation.Y, b.Rotation.Z))} {Bits(b.Velocity)} {Bits(b.AngularVelocity)}");
        }
        Assert.True(w.World.ActivePairCount > 100, "the scene must keep many pairs touching");
        log.AddRange(poses);
        return log;
    }

    [Fact]
    public void SplittingTheStepChangesNoContactCallbackOrResult()
    {
        var whole = Run(chunkSize: 1 << 20, minParallel: int.MaxValue, new WorkerPool(0));
        Assert.Contains(whole, e => e.Contains(" CE ", StringComparison.Ordinal));
        Assert.Contains(whole, e => e.Contains(" TS ", StringComparison.Ordinal));
        Assert.Equal(whole, Run(chunkSize: 7, minParallel: int.MaxValue, new WorkerPool(0)));
        foreach (var arrival in new[] { Arrival.Prompt, Arrival.Late, Arrival.Held })
        {
            // Whichever thread runs which chunk, and however late the workers come.
            using var pool = new TestPool(3, arrival);
            Assert.Equal(whole, Within(() => Run(chunkSize: 5, minParallel: 0, pool.Pool)));
        }
    }
}
