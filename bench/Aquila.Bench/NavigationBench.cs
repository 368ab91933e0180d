/*
 * Times the navigation grid in two ways: single path queries on a 512 x 512 grid, and whole engine
 * frames in which 200 agents walk. Both benchmarks get their ground from World, which also hands
 * back its seeded random generator, so the points drawn later continue the same sequence and
 * depend on every draw made before them. Each then warms up, takes timed samples and reports their
 * median.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Hosting;
using Aquila.Platform.Navigation;

namespace Aquila.Bench;

public static class NavigationBench
{
    /// <summary>Rolling hills with scattered trees and rocks, and a few long walls that force detours.</summary>
    private static NavGrid World(int cells, float cellSize, int seed, out Random rng)
    {
        rng = new Random(seed);
        float size = cells * cellSize;
        // Heights sit on cell corners, so 512 cells a side need 513 samples; the loops below run
        // to cells inclusive for the same reason.
        var hf = new Heightfield(cells + 1, cells + 1, cellSize, Vector3.Zero);
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
                hf[i, j] = 3f * MathF.Sin(i * cellSize * 0.021f) * MathF.Cos(j * cellSize * 0.017f);
        var obstacles = new List<NavObstacle>();
        // Every third obstacle is a turned box, which gives 200 boxes and 400 circles. Adding or
        // reordering a draw here changes the rest of the world and the points picked by the
        // callers.
        for (int k = 0; k < 600; k++)
        {
            float x = (float)rng.NextDouble() * size, z = (float)rng.NextDouble() * size;
            if (k % 3 == 0)
                obstacles.Add(NavObstacle.Box(new Vector3(x, 1f, z), new Vector3(1f + 4f * (float)rng.NextDouble(), 3f, 1f + 4f * (float)rng.NextDouble()),
                    Rotation.Euler(0f, (float)rng.NextDouble() * 180f, 0f)));
            else obstacles.Add(NavObstacle.Circle(x, z, 0.3f + 2.5f * (float)rng.NextDouble()));
        }
        for (int w = 0; w < 6; w++)
        {
            // The walls stand at 0.15 to 0.85 of the width, alternately nearer one side and the
            // other, and turn from -30 to 20 degrees in steps of 10.
            float x = size * (0.15f + 0.14f * w), z = size * (w % 2 == 0 ? 0.35f : 0.65f);
            obstacles.Add(NavObstacle.Box(new Vector3(x, 1f, z), new Vector3(2f, 3f, size * 0.5f), Rotation.Euler(0f, 10f * (w - 3), 0f)));
        }
        return NavGrid.Build(hf, new NavGridSettings { CellSize = cellSize, MaxSlope = 40f }, obstacles);
    }

    /// <summary>One path query between far-apart points across a 512 x 512 grid with obstacles.</summary>
    [Benchmark("nav.path512")]
    public static void Path512()
    {
        // The build time is one sample without warm-up, and covers filling the heights and
        // obstacles as well as NavGrid.Build.
        long b0 = Stopwatch.GetTimestamp();
        var grid = World(512, 1f, 7, out var rng);
        double buildMs = (Stopwatch.GetTimestamp() - b0) * 1000.0 / Stopwatch.Frequency;
        float size = grid.Width * grid.CellSize;

        var pairs = new List<(Vector3 A, Vector3 B)>();
        while (pairs.Count < 200)
        {
            var a = new Vector3((float)rng.NextDouble() * size, 0f, (float)rng.NextDouble() * size);
            var b = new Vector3((float)rng.NextDouble() * size, 0f, (float)rng.NextDouble() * size);
            // Measured on the ground plane: with a 512 m side, pairs closer than about 307 m are
            // drawn again, which keeps short, cheap queries out of the figures.
            if (Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) < size * 0.6f) continue;
            // Both ends must be walkable and in the same region, so no query is spent on points in
            // separate areas.
            if (!grid.IsWalkable(a) || !grid.IsWalkable(b) || grid.RegionAt(a) != grid.RegionAt(b)) continue;
            pairs.Add((a, b));
        }
        var path = new List<Vector3>(256);
        var finder = grid.Pathfinder;
        Meter.WarmUp(() => { foreach (var (a, b) in pairs) grid.FindPath(a, b, path); }, 1); // buffers and the JIT

        // Three passes over 200 pairs give 600 samples.
        var meter = new Meter(pairs.Count * 3);
        long expanded = 0, corners = 0;
        for (int rep = 0; rep < 3; rep++)
        {
            foreach (var (a, b) in pairs)
            {
                meter.Start();
                grid.FindPath(a, b, path);
                meter.Stop();
                // Read after the clock stops and before the next query, because it describes only
                // the last search.
                expanded += finder.LastExpandedCells;
                corners += path.Count;
            }
        }
        var samples = meter.Samples;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"grid {grid.Width} x {grid.Depth}, {grid.WalkableCellCount} walkable cells, {grid.RegionCount} areas, built in {buildMs:0.0} ms"));
        Report.Table("path query, 512 x 512", samples, "ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cells searched per query: {expanded / (double)samples.Count:0}, corners per path: {corners / (double)samples.Count:0.0}"));
        Report.Line("nav.path512_ms", Report.Percentile(samples, 0.5));
        Report.Line("nav.path512_build_ms", buildMs);
        meter.Print("nav.path512", per: "query");
    }

    private sealed class Wanderer : Behaviour
    {
        public NavAgent? Agent;
        public float Size;
        public int Seed;
        /// <summary>
        /// Null until Start, which must run before Pick.
        /// </summary>
        private Random? rng;

        public override void Start()
        {
            rng = new Random(Seed);
            Pick();
        }

        public override void Update()
        {
            // An agent left without a path by a failed Pick tries again on the next frame.
            if (Agent!.RemainingDistance <= 0.1f || !Agent.HasPath) Pick();
        }

        private void Pick()
        {
            // Eight tries bound the cost of one frame when the random points are refused.
            for (int tries = 0; tries < 8; tries++)
                if (Agent!.SetDestination(new Vector3((float)rng!.NextDouble() * Size, 0f, (float)rng.NextDouble() * Size))) return;
        }
    }

    /// <summary>200 agents walking between random points of a 128 m terrain: cost of a frame.</summary>
    [Benchmark("nav.agents200")]
    public static void Agents200()
    {
        var grid = World(256, 0.5f, 11, out var rng);
        float size = grid.Width * grid.CellSize;
        var list = new BuildList().Add("Bench", _ =>
        {
            Navigation.SetGrid(grid);
            for (int i = 0; i < 200; i++)
            {
                var o = new SceneObject("Agent" + i);
                // The spot is not tested for being walkable, which is why the agents on the grid
                // are counted at the end.
                o.Transform.Position = new Vector3((float)rng.NextDouble() * size, 0f, (float)rng.NextDouble() * size);
                var agent = o.AddComponent<NavAgent>();
                var w = o.AddComponent<Wanderer>();
                // Start reads these fields through Pick, so they must be set before it runs.
                w.Agent = agent;
                w.Size = size;
                w.Seed = i;
            }
        });
        using var host = new HeadlessHost(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        Meter.WarmUp(host.RunFrame, 6000); // the JIT, and path buffers grown to the longest paths
        // Each sample spans 30 frames, 3,000 in all, and Stop is told the number.
        const int Batches = 100, PerBatch = 30;
        var meter = new Meter(Batches);
        for (int b = 0; b < Batches; b++)
        {
            meter.Start();
            for (int i = 0; i < PerBatch; i++) host.RunFrame();
            meter.Stop(PerBatch);
        }
        int onMesh = 0;
        foreach (var a in SceneObject.FindObjectsOfType<NavAgent>()) if (a.IsOnNavMesh) onMesh++;
        Report.Table("frame with 200 walking agents", meter.Samples, "ms");
        Console.WriteLine($"agents on the grid: {onMesh}");
        Report.Line("nav.agents200_ms", Report.Percentile(meter.Samples, 0.5));
        meter.Print("nav.agents200");
    }
}
