using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Physics;

namespace Aquila.Bench;

public static class PhysicsBench
{
    /// <summary>
    /// Sits on every second body and on each zone, so trigger events have a script method to call.
    /// </summary>
    private sealed class ZoneCounter : Behaviour
    {
        [NonSerialized] public int Calls;
        public override void OnTriggerEnter(Collider other) => Calls++;
        public override void OnTriggerStay(Collider other) => Calls++;
        public override void OnTriggerExit(Collider other) => Calls++;
    }

    /// <summary>
    /// One physics step with 300 dynamic bodies (boxes, spheres, capsules; a third of them pushed
    /// around every step), 300 static trigger volumes and a 256 m hilly terrain.
    /// </summary>
    [Benchmark("physics.step300")]
    public static void Step300() => Step(300, "physics.step300");

    /// <summary>The same ground crowded ten times over: 3,000 bodies and 3,000 trigger volumes (about 15k touching pairs).</summary>
    [Benchmark("physics.step3000")]
    public static void Step3000() => Step(3000, "physics.step3000");

    /// <summary>The six orders of three ways, each way after each other as often.</summary>
    private static readonly int[][] Orders = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];

    private static void Step(int count, string name)
    {
        var list = new BuildList().Add("Bench", _ => { });
        using var host = new Aquila.Platform.Hosting.HeadlessHost(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false }, 0.02);
        host.Start();
        var rng = new Random(7);

        var field = new Heightfield(257, 257, 1f, new Vector3(-128, 0, -128));
        for (int j = 0; j < 257; j++)
            for (int i = 0; i < 257; i++)
                field[i, j] = 3f * MathF.Sin(i * 0.05f) * MathF.Cos(j * 0.04f) + 0.02f * i;
        var terrain = new SceneObject("Terrain") { Layer = Layers.Ground };
        terrain.AddComponent<TerrainCollider>(c => c.Heightfield = field);

        var bodies = new List<PhysicsBody>();
        for (int k = 0; k < count; k++)
        {
            float x = rng.NextSingle() * 200f - 100f, z = rng.NextSingle() * 200f - 100f;
            var o = new SceneObject("Body" + k);
            o.Transform.Position = new Vector3(x, field.SampleHeight(x, z) + 1f + rng.NextSingle() * 4f, z);
            switch (k % 3)
            {
                case 0: o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 0.8f, 1.4f)); break;
                case 1: o.AddComponent<SphereCollider>(c => c.Radius = 0.5f); break;
                default: o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.6f; }); break;
            }
            bodies.Add(o.AddComponent<PhysicsBody>(b => b.FreezeRotation = k % 3 == 2));
            if (k % 2 == 0) o.AddComponent<ZoneCounter>();
        }
        for (int k = 0; k < count; k++)
        {
            float x = rng.NextSingle() * 200f - 100f, z = rng.NextSingle() * 200f - 100f;
            var o = new SceneObject("Zone" + k);
            o.Transform.Position = new Vector3(x, field.SampleHeight(x, z) + 1f, z);
            if (k % 2 == 0) o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6, 3, 6); c.IsTrigger = true; });
            else o.AddComponent<SphereCollider>(c => { c.Radius = 4f; c.IsTrigger = true; });
            o.AddComponent<ZoneCounter>();
        }

        var world = host.Engine.GetSystem<PhysicsWorld>();
        const float Dt = 0.02f;
        int step = 0;
        void Push()
        {
            // A third of the bodies get a push each step, so the scene never falls asleep.
            for (int k = step % 3; k < bodies.Count; k += 3)
            {
                float a = (k * 0.37f + step * 0.05f) % MathF.Tau;
                bodies[k].AddForce(new Vector3(MathF.Cos(a) * 12f, 0, MathF.Sin(a) * 12f), ForceMode.Force);
            }
            step++;
        }

        // AQUILA_BENCH_PHYSICS_STEPS=warm,samples shortens the run (for instruction counts under valgrind).
        var stepsSetting = Environment.GetEnvironmentVariable("AQUILA_BENCH_PHYSICS_STEPS")?.Split(',');
        int warmSteps = stepsSetting is { Length: 2 } ? int.Parse(stepsSetting[0], CultureInfo.InvariantCulture) : count > 1000 ? 100 : 400;
        // Settle and warm up; a set number of steps is kept exact, for instruction counts.
        if (stepsSetting is { Length: 2 }) for (int i = 0; i < warmSteps; i++) { Push(); world.FixedStep(Dt); }
        else Meter.WarmUp(() => { Push(); world.FixedStep(Dt); }, warmSteps);

        // Runs of steps take turns: as the game steps (the world chooses between its workers and
        // its own thread by trials), on one thread alone, and always with the workers. So all the
        // figures see the same scene and the same machine load. The first step of a run is not
        // counted: it finds the data in the caches of the other way's threads. Each step is followed
        // by a pause, as by the rest of a frame, so the next one starts with sleeping workers.
        // The order of the three changes from round to round through all six orders, so each way
        // follows each other way as often: a run pays part of the load the run before it left
        // (see the rest below), and in a fixed order one way would always follow the workers.
        // Without workers there is one way only, stepped the set number of times.
        int Samples = stepsSetting is { Length: 2 } ? Math.Max(1, int.Parse(stepsSetting[1], CultureInfo.InvariantCulture)) : count > 1000 ? 200 : 1000;
        var pool = world.chunks.Pool;
        bool split = pool.WorkerCount > 0;
        StepChunks.Sharing[] ways = split ? [StepChunks.Sharing.Chosen, StepChunks.Sharing.Alone, StepChunks.Sharing.Workers] : [StepChunks.Sharing.Alone];
        string[] suffixes = ["", "_single", "_workers"];
        int runLength = split ? 10 : Samples, uncounted = split ? 1 : 0;
        var meters = ways.Select(_ => new Meter(Samples)).ToArray();
        var cpuWithSpin = new double[ways.Length];   // the process's CPU time up to the end of the pause: with the workers' spinning after the step
        var statsBefore = pool.Stats;
        var trial = world.chunks.Trial;
        long trialStepsBefore = trial.Steps, withWorkersBefore = trial.StepsWithWorkers, trialsBefore = trial.Trials, crowdedBefore = trial.CrowdedTrials;
        for (int run = 0; meters.Any(m => m.Units < Samples); run++)
        {
            int way = split ? Orders[run / ways.Length % Orders.Length][run % ways.Length] : 0;
            world.chunks.Mode = ways[way];
            // A rest between runs: on a busy machine the scheduler weighs a process's threads by
            // their recent load (fading over some tens of milliseconds), so right after a run with
            // busy workers the main thread alone would get a smaller share of its core.
            if (split) Thread.Sleep(100);
            for (int i = 0; i < uncounted + runLength && meters[way].Units < Samples; i++)
            {
                bool counted = i >= uncounted;
                Push();
                double cpu0 = Meter.ProcessCpuNowMs();
                if (counted) meters[way].Start();
                world.FixedStep(Dt);
                if (counted) meters[way].Stop();
                Thread.Sleep(1);
                if (counted) cpuWithSpin[way] += Meter.ProcessCpuNowMs() - cpu0;
            }
        }
        world.chunks.Mode = StepChunks.Sharing.Chosen;
        var stats = pool.Stats;
        long jobs = stats.Jobs - statsBefore.Jobs, jobChunks = stats.Chunks - statsBefore.Chunks;
        long trialSteps = trial.Steps - trialStepsBefore, withWorkers = trial.StepsWithWorkers - withWorkersBefore;
        string scene = $"physics step, {count} bodies + {count} triggers";
        string[] titles = split ? [", as stepped", ", one thread", $", {pool.WorkerCount} workers"] : [", no workers"];
        for (int way = 0; way < ways.Length; way++) Report.Table(scene + titles[way], meters[way].Samples, "ms");
        Console.WriteLine($"bodies {world.BodyCount}, colliders {world.ColliderCount}, active pairs {world.ActivePairCount}");
        if (jobs > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"as stepped: {100.0 * withWorkers / Math.Max(1, trialSteps):0.#}% of the steps with the workers, {trial.CrowdedTrials - crowdedBefore} of {trial.Trials - trialsBefore} trials found the machine crowded; with them, of {jobs} split jobs: {100.0 * (stats.CallerChunks - statsBefore.CallerChunks) / jobChunks:0.#}% of the chunks run by the caller, caller waiting for workers {(stats.CallerWaitTicks - statsBefore.CallerWaitTicks) * 1000.0 / Stopwatch.Frequency / jobs:0.####} ms per job"));
        var medians = meters.Select(m => Report.Percentile(m.Samples, 0.5)).ToArray();
        for (int way = 0; way < ways.Length; way++)
        {
            Report.Line(name + suffixes[way] + "_ms", medians[way]);
            meters[way].Print(name + suffixes[way], per: "step");
            Report.Line(name + suffixes[way] + "_cpu_with_spin_ms", cpuWithSpin[way] / Samples);
        }
        if (split)
        {
            Report.Line(name + "_ratio", medians[0] / medians[1]);
            Report.Line(name + "_workers_ratio", medians[2] / medians[1]);
        }
        if (count != 300) return;

        // Ground probes as the game makes them: short rays down to the ground layer.
        var rays = new Meter(200);
        int hits = 0, cast = 0;
        void Batch()
        {
            for (int i = 0; i < 100; i++, cast++)
                if (Physics.Raycast(bodies[cast % bodies.Count].Transform.Position, -Vector3.UnitY, 2f, 1 << Layers.Ground)) hits++;
        }
        Meter.WarmUp(Batch, 200);
        for (int b = 0; b < 200; b++)
        {
            rays.Start();
            Batch();
            rays.Stop(100);
        }
        var samples = rays.SamplesIn("us");
        Report.Table("ground ray cast", samples, "us");
        Console.WriteLine($"ray hits {hits} of {cast}");
        Report.Line("physics.raycast_us", Report.Percentile(samples, 0.5));
        rays.Print("physics.raycast", "us", per: "ray");
    }
}
