using Aquila.Platform.Physics;

namespace Aquila.Platform.Tests.Physics;

public class ParallelStepTests
{
    [Theory]
    [InlineData(0, 5)]        // no workers: the caller runs everything
    [InlineData(3, 1)]
    [InlineData(3, 2)]        // fewer chunks than workers
    [InlineData(3, 1000)]
    [InlineData(7, 64)]
    public void RunsEveryChunkExactlyOnce(int workers, int chunks)
    {
        var pool = new WorkerPool(workers);
        for (int job = 0; job < 20; job++)   // jobs back to back: a late worker must not take chunks of the next one
        {
            var runs = new int[chunks];
            pool.Run(chunks, i => Interlocked.Increment(ref runs[i]));
            Assert.All(runs, n => Assert.Equal(1, n));
        }
    }

    [Fact]
    public void AFailingChunkFailsTheJobAfterTheOthersRan()
    {
        var pool = new WorkerPool(3);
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
        var pool = new WorkerPool(2);
        var inner = new int[10];
        pool.Run(4, i =>
        {
            if (i == 0) pool.Run(10, k => inner[k]++);   // the pool is taken by the outer job
        });
        Assert.All(inner, n => Assert.Equal(1, n));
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
        Assert.Equal(whole, Run(chunkSize: 5, minParallel: 0, new WorkerPool(3)));
    }
}
