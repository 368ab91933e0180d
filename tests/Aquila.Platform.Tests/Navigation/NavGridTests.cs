/*
 * Checks navigation at three levels: what NavGrid does for its callers, the jump point search, and
 * the bit scan that works on whole 64-cell words. The grid tests build small terrains with the
 * NavFixtures helpers and compare walkability, nearest points, regions and paths with distances
 * worked out from the obstacle sizes. The search and scan tests use seeded random layouts and
 * compare the result with a simpler reference, so a failing seed gives the same layout again.
 */
using Aquila.Platform.Navigation;
using static Aquila.Platform.Tests.Navigation.NavFixtures;

namespace Aquila.Platform.Tests.Navigation;

public class NavGridTests
{
    /// <summary>
    /// The string only labels the case in the test output, which is why the test takes it as a
    /// discard. The three shapes cover faces along the grid axes, faces at an angle to them, and a
    /// curved side.
    /// </summary>
    public static TheoryData<string, NavObstacle> Obstacles => new()
    {
        { "wall", Wall },
        { "wall turned 30 degrees", NavObstacle.Box(new Vector3(10f, 1f, 10f), new Vector3(2f, 2f, 14f), Rotation.Euler(0f, 30f, 0f)) },
        { "tall cylinder", NavObstacle.Cylinder(new Vector3(10f, 1.5f, 10f), 5f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Path_goes_around_an_obstacle_without_touching_it(string _, NavObstacle obstacle)
    {
        var grid = Grid(obstacles: [obstacle]);
        var path = new List<Vector3>();
        Vector3 start = new(3f, 0f, 10f), goal = new(17f, 0f, 10.5f);

        Assert.True(grid.FindPath(start, goal, path, out var status));

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(start, path[0]);
        Assert.Equal(goal, path[^1]);
        // DistanceTo takes the inverse of the obstacle's rotation, so it is worked out once here
        // for all the sampled points.
        var inverse = Quaternion.Inverse(obstacle.Rotation);
        // Checking the corners alone would miss a segment that cuts through the obstacle, so the
        // path is sampled every 5 cm. Y is raised to 1 because that lies within the height of all
        // three obstacles, which leaves the sideways distance as the thing measured.
        foreach (var p in Walk(path))
            Assert.True(obstacle.DistanceTo(p with { Y = 1f }, inverse) > 0.1f, $"the path passes {p}, inside or at the obstacle");
        for (int i = 1; i < path.Count; i++) Assert.True(grid.HasLineOfSight(path[i - 1], path[i]));
        // Pulled taut: a few corners round the obstacle (an arc round the cylinder), not a staircase of cells.
        Assert.InRange(path.Count, 3, 10);
        // The straight line is about 14.01 m long, so a path that ignored the obstacle would fail
        // here.
        Assert.True(Length(path) > FlatDistance(start, goal) + 1f);
    }

    [Fact]
    public void Open_ground_gives_a_straight_two_point_path_at_ground_height()
    {
        // The ground rises 0.1 m per metre of x, so x = 2 lies at 0.2 and x = 18 at 1.8. The
        // heights 50 and -3 given to FindPath are far off the ground on purpose: the path must
        // take its Y from the terrain.
        var grid = Grid(height: (x, z) => 0.1f * x);
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(2f, 50f, 2f), new Vector3(18f, -3f, 15f), path));

        Assert.Equal(2, path.Count);
        Assert.Equal(0.2f, path[0].Y, 3);
        Assert.Equal(1.8f, path[1].Y, 3);
    }

    [Theory]
    [InlineData(30f, 45f, true)]
    [InlineData(30f, 20f, false)]
    [InlineData(50f, 45f, false)]
    public void Slopes_steeper_than_the_limit_are_not_walkable(float rampDegrees, float limit, bool walkable)
    {
        // The tangent turns the angle into rise per metre. The ramp runs from x = 5 to x = 15 with
        // flat ground on both sides, so x = 10 tests the slope and x = 2 checks that the flat part
        // stays walkable whatever the limit is.
        float rise = MathF.Tan(rampDegrees * Mathx.Deg2Rad);
        var grid = Grid(height: (x, z) => rise * Math.Clamp(x - 5f, 0f, 10f), settings: new NavGridSettings { MaxSlope = limit });

        Assert.Equal(walkable, grid.IsWalkable(new Vector3(10f, 0f, 10f)));
        Assert.True(grid.IsWalkable(new Vector3(2f, 0f, 10f)));
    }

    [Fact]
    public void Water_is_excluded_and_paths_go_round_the_pond()
    {
        // A round pond 2 m deep in the middle of flat ground.
        static float Ground(float x, float z) => (x - 10f) * (x - 10f) + (z - 10f) * (z - 10f) < 16f ? -2f : 0f;
        // The slope and step limits are opened wide so that the 2 m drop at the shore does not
        // block by itself. The two grids then differ only in the water level, and the pond floor
        // at -2 lies below -0.5.
        var dry = Grid(height: Ground, settings: new NavGridSettings { MaxSlope = 90f, MaxStepHeight = 10f });
        var wet = Grid(height: Ground, settings: new NavGridSettings { MaxSlope = 90f, MaxStepHeight = 10f, WaterLevel = -0.5f });

        Assert.True(dry.IsWalkable(new Vector3(10f, 0f, 10f)));
        Assert.False(wet.IsWalkable(new Vector3(10f, 0f, 10f)));
        var path = new List<Vector3>();
        Assert.True(wet.FindPath(new Vector3(3f, 0f, 10f), new Vector3(17f, 0f, 10f), path));
        foreach (var p in Walk(path))
        {
            Assert.True(wet.SampleHeight(p.X, p.Z) >= -0.5f, $"the path wades through the pond at {p}");
            // Kept an agent radius off the shore (the pond's edge is at 4 m from its middle).
            Assert.True(FlatDistance(p, new Vector3(10f, 0f, 10f)) > 4.2f, $"the path hugs the water at {p}");
        }
    }

    [Fact]
    public void Cliffs_block_moves_even_when_both_sides_are_flat()
    {
        // A 3 m step along x = 10, with a cell size far coarser than the terrain's.
        var grid = NavGrid.Build(Terrain(20f, (x, z) => x >= 10f ? 3f : 0f), new NavGridSettings { CellSize = 2f, MaxSlope = 45f, MaxStepHeight = 0.4f, AgentRadius = 0f });
        var path = new List<Vector3>();

        // FindPath returns true for a partial path as well, so the status has to be read to learn
        // whether the goal was reached.
        Assert.True(grid.FindPath(new Vector3(3f, 0f, 10f), new Vector3(17f, 0f, 10f), path, out var status));

        Assert.Equal(NavPathStatus.Partial, status);
        // The goal is on the upper side, so the path must end before the step at x = 10. Reaching
        // the other side would mean that the 2 m cells had hidden a 3 m jump between terrain
        // samples 0.5 m apart.
        Assert.True(path[^1].X < 10f);
    }

    [Theory]
    [InlineData(9.8f, 10f, 50f, 8.5f, 10f)]  // inside the wall, nearer its left face: just left of wall + agent radius
    [InlineData(10.6f, 2f, 50f, 10.6f, 1.5f)] // inside the wall's inflated end: below it
    [InlineData(-5f, 10f, 50f, 0f, 10f)]     // off the terrain: onto its edge
    public void Nearest_walkable_point_is_the_closest_one(float x, float z, float max, float ex, float ez)
    {
        // The wall covers x 9 to 11 and z 2 to 18. With an agent radius of 0.5 the left edge of
        // the blocked area is x = 8.5 and the lower edge is z = 1.5, which gives the expected
        // points above.
        var grid = Grid(obstacles: [Wall]);

        Assert.True(grid.NearestWalkable(new Vector3(x, 7f, z), max, out var p));

        Assert.True(grid.IsWalkable(p));
        // The tolerance is just over half a metre, because the answer may be off by about one
        // cell. Y must be exactly the flat ground's 0, not the 7 that was passed in.
        Assert.Equal(ex, p.X, 0.51f);
        Assert.Equal(ez, p.Z, 0.51f);
        Assert.Equal(0f, p.Y);
    }

    [Fact]
    public void Nearest_walkable_point_keeps_to_the_distance_limit_and_fails_on_an_empty_grid()
    {
        var grid = Grid(obstacles: [Wall]);
        // Flat ground at height 0 lies wholly under a water level of 1, which leaves no walkable
        // cell.
        var drowned = Grid(settings: new NavGridSettings { WaterLevel = 1f });
        // The list starts with a point in it, so the empty check below proves that a failed search
        // clears the caller's list.
        var path = new List<Vector3> { Vector3.One };

        // The point is in the middle of the wall, 1 m from its nearest face, so nothing walkable
        // lies within 0.5 m.
        Assert.False(grid.NearestWalkable(new Vector3(10f, 0f, 10f), 0.5f, out _));
        Assert.Equal(0, drowned.WalkableCellCount);
        // An infinite limit must still end with false when there is nothing to find.
        Assert.False(drowned.NearestWalkable(new Vector3(10f, 0f, 10f), float.PositiveInfinity, out _));
        Assert.False(drowned.FindPath(Vector3.Zero, new Vector3(5f, 0f, 5f), path, out var status));
        Assert.Empty(path);
        Assert.Equal(NavPathStatus.None, status);
    }

    [Fact]
    public void A_walled_in_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // A closed pen around (15, 15).
        NavObstacle[] pen =
        [
            NavObstacle.Box(new Vector3(15f, 1f, 12f), new Vector3(7f, 2f, 1f)),
            NavObstacle.Box(new Vector3(15f, 1f, 18f), new Vector3(7f, 2f, 1f)),
            NavObstacle.Box(new Vector3(12f, 1f, 15f), new Vector3(1f, 2f, 7f)),
            NavObstacle.Box(new Vector3(18f, 1f, 15f), new Vector3(1f, 2f, 7f)),
        ];
        // The four walls overlap at the corners, so the pen has no gap. Its inside runs from 12.5
        // to 17.5 on both axes and its outer faces are at 11.5 and 18.5.
        var grid = Grid(obstacles: pen);
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(3f, 0f, 3f), new Vector3(15f, 0f, 15f), path, out var status));

        Assert.Equal(NavPathStatus.Partial, status);
        // One region is the ground outside and the other is the inside of the pen. The path must
        // start and end in the same one, since a partial path cannot cross into a region that is
        // cut off.
        Assert.Equal(2, grid.RegionCount);
        Assert.Equal(grid.RegionAt(path[0]), grid.RegionAt(path[^1]));
        // The pen's outer face is 4 m from its middle; the agent radius keeps the end half a metre off.
        Assert.InRange(FlatDistance(path[^1], new Vector3(15f, 0f, 15f)), 4f, 5.3f);
    }

    [Fact]
    public void Obstacles_above_the_agent_height_do_not_block()
    {
        // Both boxes span the full width of the terrain over flat ground at 0. The bridge covers
        // heights 3.5 to 4.5 and the low one 1 to 2, so an obstacle can block without touching the
        // ground.
        var bridge = NavObstacle.Box(new Vector3(10f, 4f, 10f), new Vector3(20f, 1f, 4f));
        var low = NavObstacle.Box(new Vector3(10f, 1.5f, 10f), new Vector3(20f, 1f, 4f));

        Assert.True(Grid(obstacles: [bridge]).IsWalkable(new Vector3(10f, 0f, 10f)));
        Assert.False(Grid(obstacles: [low]).IsWalkable(new Vector3(10f, 0f, 10f)));
    }

    [Fact]
    public void Path_queries_allocate_nothing_once_warm()
    {
        var obstacles = new List<NavObstacle> { Wall };
        for (int i = 0; i < 8; i++) obstacles.Add(NavObstacle.Circle(3f + 2f * i, 4f + (i % 3) * 5f, 0.6f));
        var grid = Grid(obstacles: obstacles);
        var path = new List<Vector3>(64);
        // The last point is inside the wall, so the queries also cover ends that must be moved to
        // walkable ground, and the double loop below includes paths from a point to itself.
        Vector3[] ends = [new(1f, 0f, 1f), new(19f, 0f, 19f), new(1f, 0f, 18f), new(18f, 0f, 2f), new(10f, 0f, 10f)];
        void Run()
        {
            foreach (var a in ends)
                foreach (var b in ends)
                    grid.FindPath(a, b, path);
        }
        // The first round lets the search and the list grow their buffers, so that the measurement
        // sees only repeated queries: 20 rounds of 25.
        Run();

        long allocated = Allocations.Measure(() => { for (int i = 0; i < 20; i++) Run(); });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Bad_settings_and_obstacles_are_logged_and_replaced()
    {
        // The host has to be running before the grid is built, because the warnings are read from
        // its engine's log capture.
        using var host = Host();
        var grid = NavGrid.Build(Terrain(10f), new NavGridSettings { CellSize = float.NaN, AgentRadius = -1f },
            [NavObstacle.Cylinder(new Vector3(float.NaN, 0f, 0f), 1f, 2f), NavObstacle.Cylinder(new Vector3(5f, 1f, 5f), 1f, 2f)]);

        Assert.Equal(0.5f, grid.CellSize);
        Assert.Equal(0.5f, grid.Settings.AgentRadius);
        // The valid cylinder still blocks, so one bad obstacle does not discard the rest of the
        // list.
        Assert.False(grid.IsWalkable(new Vector3(5f, 0f, 5f)));
        Assert.True(host.Engine.LogCapture.Contains("cell size NaN is invalid", LogLevel.Warning));
        Assert.True(host.Engine.LogCapture.Contains("1 obstacle(s) with invalid numbers were skipped", LogLevel.Warning));
    }
}

/// <summary>
/// Compares route lengths and not the routes themselves, because two searches may pick different
/// routes of equal length.
/// </summary>
public class NavSearchTests
{
    [Theory]
    [InlineData(1, 0.15)]
    [InlineData(2, 0.3)]
    [InlineData(3, 0.45)]
    public void Jump_point_search_finds_routes_as_short_as_plain_search(int seed, double density)
    {
        // Random blocks of cells with no agent radius: narrow gaps, dead ends, corners. 150 cells
        // across, so that the 64-cell words of the scans meet inside the grid.
        var rng = new Random(seed);
        var obstacles = new List<NavObstacle>();
        // The three densities give 375, 750 and 1125 blocks. Each side is 1 to 3 m less 2 cm: a 1
        // m block placed at 7.5 covers 7.01 to 7.99, so it stays off the lines at 7 and 8.
        for (int i = 0; i < (int)(density * 2500); i++)
            obstacles.Add(NavObstacle.Box(new Vector3(rng.Next(150) + 0.5f, 1f, rng.Next(150) + 0.5f), new Vector3(rng.Next(1, 4) - 0.02f, 2f, rng.Next(1, 4) - 0.02f)));
        var grid = NavGrid.Build(Terrain(150f, cell: 1f), new NavGridSettings { CellSize = 1f, AgentRadius = 0f }, obstacles);
        var jump = new NavPathfinder(grid);
        var plain = new NavPathfinder(grid) { UseJumpPoints = false };
        int compared = 0;

        for (int q = 0; q < 300; q++)
        {
            int a = rng.Next(grid.Width * grid.Depth), b = rng.Next(grid.Width * grid.Depth);
            // A negative region marks a cell that is not walkable. Such pairs are skipped, and the
            // count at the end makes sure that enough real comparisons are left.
            if (grid.region[a] < 0 || grid.region[b] < 0) continue;
            float expected = plain.RouteLength(a, b);
            float actual = jump.RouteLength(a, b);
            // This also checks the region labels: a route must exist exactly when both cells carry
            // the same label.
            Assert.Equal(grid.region[a] == grid.region[b], float.IsFinite(expected));
            if (!float.IsFinite(expected)) Assert.Equal(float.PositiveInfinity, actual);
            else Assert.InRange(actual, expected * 0.998f, expected * 1.002f);
            compared++;
        }
        Assert.True(compared > 100);
    }
}

/// <summary>
/// Checks ScanLine alone, away from the path search, for each open start cell and in both
/// directions.
/// </summary>
public class NavScanTests
{
    [Theory]
    [InlineData(1, 0.9)]
    [InlineData(2, 0.6)]
    [InlineData(3, 0.97)]
    public void Word_wide_line_scans_stop_where_a_cell_by_cell_scan_stops(int seed, double openShare)
    {
        // Three lines of 200 cells (closed at both ends), as rows of 64-cell words.
        const int Length = 200, Words = (Length + 63) / 64;
        var rng = new Random(seed);
        var open = new bool[3, Length];
        var bits = new ulong[3 * Words];
        for (int line = 0; line < 3; line++)
            for (int p = 1; p < Length - 1; p++)
                if (rng.NextDouble() < openShare)
                {
                    open[line, p] = true;
                    bits[line * Words + (p >> 6)] |= 1UL << (p & 63);
                }

        for (int from = 1; from < Length - 1; from++)
        {
            if (!open[1, from]) continue;
            foreach (int dir in new[] { 1, -1 })
            {
                // The result packs two outcomes into one int. A closed cell at p gives ~p, which
                // is negative (130 becomes -131), and a stop on an open cell gives p itself.
                int expected = 0;
                for (int p = from + dir; ; p += dir)
                {
                    // The closed test comes first, so a closed cell ends the scan even where a
                    // side line opens at the same place. The second test stops where a side line
                    // turns from closed to open in the direction of travel.
                    if (!open[1, p]) { expected = ~p; break; }
                    if ((open[2, p] && !open[2, p - dir]) || (open[0, p] && !open[0, p - dir])) { expected = p; break; }
                }
                Assert.Equal(expected, NavPathfinder.ScanLine(bits, Words, 1, 2, 0, from, dir));
            }
        }
    }
}
