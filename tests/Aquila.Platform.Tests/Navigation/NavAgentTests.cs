/*
 * Checks that a navigation agent stays on the walkable grid while it plans, walks, stops, warps
 * and is halted. A typical test takes the host, grid and agent from NavFixtures, makes the grid
 * current with UseGrid, sets a destination and reads the agent after each frame. The grid is
 * shared through Navigation.Grid, so replacing it affects agents that already exist. The wall used
 * by many tests covers X 9 to 11 and Z 2 to 18, which blocks the straight line from X 3 to X 17 at
 * Z 10.
 */
using Aquila.Platform.Navigation;
using static Aquila.Platform.Tests.Navigation.NavFixtures;

namespace Aquila.Platform.Tests.Navigation;

public class NavAgentTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0f, false)]
    [InlineData(2.5f, true)]
    [InlineData(2.5f, false)]
    public void Agent_walks_round_the_wall_and_stops_at_its_stopping_distance(float stopping, bool braking)
    {
        using var host = Host();
        var grid = Grid(obstacles: [Wall]);
        UseGrid(grid);
        // Starts 5 above the ground. With no stopping distance the end must equal the goal at
        // height 0, so the agent has to be brought down to the surface.
        var agent = Agent(new Vector3(3f, 5f, 10f));
        agent.StoppingDistance = stopping;
        agent.AutoBraking = braking;
        var goal = new Vector3(17f, 0f, 10f);

        Assert.True(agent.SetDestination(goal));
        float maxSpeed = 0f;
        // Twelve seconds at 60 frames a second, enough to finish the detour and come to rest
        // before the checks below.
        for (int f = 0; f < 60 * 12; f++)
        {
            host.RunFrame();
            var p = agent.Transform.Position;
            Assert.True(grid.IsWalkable(p), $"the agent left the walkable cells at {p}");
            // Tests the wall by its coordinates as well, so a grid that wrongly marked the wall
            // walkable would not hide a walk through it.
            Assert.False(p.X > 9f && p.X < 11f && p.Z > 2f && p.Z < 18f, $"the agent walked through the wall at {p}");
            maxSpeed = MathF.Max(maxSpeed, agent.Velocity.Length());
        }

        var end = agent.Transform.Position;
        // At rest within the stopping distance, not a rounding error outside it.
        Assert.InRange(agent.RemainingDistance, stopping - 0.05f, stopping);
        // The remaining distance is measured along the path; this checks the straight distance on
        // the ground too, with a little room for rounding.
        Assert.True(FlatDistance(end, goal) <= stopping + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The agent must get up to its speed of 3.5 and must not exceed it beyond rounding.
        Assert.InRange(maxSpeed, 3.4f, 3.5f + 1e-3f);
        // Arriving does not clear the path; ResetPath and Warp do, as other tests here check.
        Assert.True(agent.HasPath);
        if (stopping == 0f)
        {
            Assert.Equal(0f, agent.RemainingDistance);
            Assert.Equal(goal, end);
        }
    }

    [Fact]
    public void Auto_braking_slows_down_before_the_end_and_without_it_the_agent_runs_in()
    {
        // Returns the speed in the last frame that ended more than 0.05 from the goal, since the
        // velocity is zero once the agent has stopped. Each call has its own host, so the two runs
        // share no agent or grid.
        float LastMovingSpeed(bool braking)
        {
            using var host = Host();
            UseGrid(Grid());
            var agent = Agent(new Vector3(2f, 0f, 10f));
            agent.AutoBraking = braking;
            agent.SetDestination(new Vector3(18f, 0f, 10f));
            float last = 0f;
            // The 16 units take about 275 frames at 3.5 a second; the limit of 600 keeps the loop
            // from running forever if the agent never arrives.
            for (int f = 0; f < 600 && agent.RemainingDistance > 0f; f++)
            {
                host.RunFrame();
                if (agent.RemainingDistance > 0.05f) last = agent.Velocity.Length();
            }
            return last;
        }

        Assert.True(LastMovingSpeed(true) < 1.5f);
        Assert.Equal(3.5f, LastMovingSpeed(false), 3);
    }

    [Fact]
    public void Remaining_distance_is_the_path_left_and_infinity_without_a_path()
    {
        using var host = Host();
        UseGrid(Grid(obstacles: [Wall]));
        var agent = Agent(new Vector3(3f, 0f, 10f));

        // Infinity rather than zero, so an agent without a path cannot be mistaken for one that
        // has arrived.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.False(agent.HasPath);
        Assert.True(agent.SetDestination(new Vector3(17f, 0f, 10f)));
        // Already valid before a frame has run: it equals the summed length of the path's corners.
        Assert.Equal(Length(agent.PathCorners), agent.RemainingDistance, 4);
        // The straight line is 14 long, so more than 16 shows that the path goes round the wall.
        Assert.True(agent.RemainingDistance > 16f);

        float previous = agent.RemainingDistance;
        // Two seconds at 3.5 cover at most 7 of the more than 16 units, so the agent is still
        // under way and the distance must shrink in every frame.
        for (int f = 0; f < 120; f++)
        {
            host.RunFrame();
            Assert.True(agent.RemainingDistance < previous, $"frame {f}: {agent.RemainingDistance} after {previous}");
            previous = agent.RemainingDistance;
        }

        // Drops the path and stops the agent on the spot; ten more frames must not carry it
        // further.
        agent.ResetPath();
        var stop = agent.Transform.Position;
        host.RunFrames(10);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.False(agent.HasPath);
        Assert.Equal(stop, agent.Transform.Position);
    }

    /// <summary>
    /// The wall's side is at 9, and the nearest walkable point lies half a unit clear of it, at
    /// 8.5. A point beyond the terrain is brought back to the edge at 20.
    /// </summary>
    [Theory]
    [InlineData(9.8f, 10f, 8.5f, 10f)]   // inside the wall
    [InlineData(30f, 10f, 20f, 10f)]     // off the terrain
    public void A_destination_off_the_walkable_cells_snaps_to_the_nearest_walkable_point(float x, float z, float ex, float ez)
    {
        using var host = Host();
        var grid = Grid(obstacles: [Wall]);
        UseGrid(grid);
        var agent = Agent(new Vector3(3f, 0f, 10f));

        Assert.True(agent.SetDestination(new Vector3(x, 3f, z)));

        Assert.True(grid.IsWalkable(agent.Destination));
        Assert.Equal(ex, agent.Destination.X, 0.01f);
        Assert.Equal(ez, agent.Destination.Z, 0.01f);
        host.RunSeconds(10);
        Assert.Equal(0f, agent.RemainingDistance);
        // Destination holds the snapped point, not the one asked for, and the agent ends exactly
        // there.
        Assert.Equal(agent.Destination, agent.Transform.Position);
    }

    [Fact]
    public void Without_any_walkable_point_the_agent_stays_where_it_is()
    {
        using var host = Host();
        // Water at height 1 covers the flat ground, which leaves no walkable cell.
        UseGrid(Grid(settings: new NavGridSettings { WaterLevel = 1f }));
        var start = new Vector3(5f, 0f, 5f);
        var agent = Agent(start);

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(15f, 0f, 15f)));
        host.RunFrames(30);

        Assert.Equal(start, agent.Transform.Position);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.False(agent.HasPath);
        Assert.True(host.Engine.LogCapture.Contains("is not near the walkable surface", LogLevel.Warning));
    }

    public static TheoryData<string> Halts => new() { "agent disabled", "object inactive", "time scale 0" };

    [Theory]
    [MemberData(nameof(Halts))]
    public void A_halted_agent_does_not_move(string halt)
    {
        using var host = Host();
        UseGrid(Grid());
        var agent = Agent(new Vector3(2f, 0f, 10f));
        agent.SetDestination(new Vector3(18f, 0f, 10f));
        host.RunFrames(30);

        switch (halt)
        {
            case "agent disabled": agent.Enabled = false; break;
            case "object inactive": agent.SceneObject.SetActive(false); break;
            // Runs one frame at the new time scale before the position is recorded below. This
            // default branch also takes a halt name without a case of its own.
            default: GameTime.TimeScale = 0f; host.RunFrame(); break;
        }
        var held = agent.Transform.Position;
        // A disabled or inactive agent refuses the destination and logs a warning. At time scale 0
        // the agent accepts it but does not move.
        bool accepted = agent.SetDestination(new Vector3(2f, 0f, 2f));
        host.RunFrames(60);

        Assert.Equal(held, agent.Transform.Position);
        if (halt == "time scale 0")
        {
            Assert.True(accepted);
            return;
        }
        Assert.False(accepted);
        Assert.True(host.Engine.LogCapture.Contains("NavAgent.SetDestination was called on 'Walker', whose agent is disabled or inactive", LogLevel.Warning));
        // Resetting the path of a halted agent must be harmless, and warping it must fail and
        // leave it in place.
        agent.ResetPath();
        Assert.False(agent.Warp(new Vector3(5f, 0f, 5f)));
        Assert.Equal(held, agent.Transform.Position);
    }

    [Fact]
    public void Agent_keeps_to_the_terrain_height_and_turns_no_faster_than_its_angular_speed()
    {
        using var host = Host();
        static float Hills(float x, float z) => 1.5f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f);
        var grid = Grid(height: Hills);
        UseGrid(grid);
        var agent = Agent(new Vector3(3f, 10f, 10f));
        agent.Transform.Rotation = Rotation.Euler(0f, 180f, 0f); // facing -Z; it must walk +X
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(17f, 0f, 12f));

        var rot = agent.Transform.Rotation;
        float dt = (float)host.FrameTime;
        // The way is about 14.1 long, some four seconds at 3.5, which leaves about one second for
        // the turn at the start.
        for (int f = 0; f < 60 * 5; f++)
        {
            host.RunFrame();
            var p = agent.Transform.Position;
            // The 0.2f is a tolerance, because the grid only approximates the hills between its
            // samples. The 4 in the next check is a number of decimals: the agent must follow the
            // grid's own height closely.
            Assert.Equal(Hills(p.X, p.Z), p.Y, 0.2f);
            Assert.Equal(grid.SampleHeight(p.X, p.Z), p.Y, 4);
            float turned = Rotation.Angle(rot, agent.Transform.Rotation);
            // 90 degrees a second allows 1.5 degrees in a frame of 1/60 s; the 0.05 is for
            // rounding.
            Assert.True(turned <= 90f * dt + 0.05f, $"turned {turned} degrees in one frame");
            rot = agent.Transform.Rotation;
            // The quarter turn from -Z to +X takes a full second, so the heading is checked only
            // after a second and a half. Speeds of 0.1 or less are skipped, as their direction
            // means little.
            if (f > 90 && agent.Velocity.LengthSquared() > 0.01f)
            {
                // Heights are removed from both directions, so a slope does not count as facing
                // the wrong way.
                var v = agent.Velocity with { Y = 0f };
                Assert.True(Rotation.AngleBetween(agent.Transform.Forward with { Y = 0f }, v) < 3f, "not facing its direction of travel");
            }
        }
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Moving_the_object_by_code_or_warping_keeps_it_on_the_walkable_cells()
    {
        using var host = Host();
        var grid = Grid(obstacles: [Wall]);
        UseGrid(grid);
        var agent = Agent(new Vector3(3f, 0f, 10f));
        agent.SetDestination(new Vector3(17f, 0f, 10f));
        host.RunFrames(20);

        // Put down behind the wall: it walks on from there to the same destination.
        agent.Transform.Position = new Vector3(15f, 0f, 4f);
        // About 6.3 units are left from there, under two seconds at 3.5. The destination was not
        // set again, so arriving shows that it outlived the move.
        host.RunSeconds(5);
        Assert.Equal(new Vector3(17f, 0f, 10f), agent.Transform.Position);

        // The target is inside the wall, so the agent lands on a walkable point nearby and loses
        // its path. The target at 60 lies too far outside the terrain, and that warp fails.
        Assert.True(agent.Warp(new Vector3(10f, 0f, 10f)));
        Assert.True(grid.IsWalkable(agent.Transform.Position));
        Assert.False(agent.HasPath);
        Assert.False(agent.Warp(new Vector3(60f, 0f, 60f)));
    }

    [Fact]
    public void Chasing_a_destination_round_the_wall_never_cuts_through_it()
    {
        using var host = Host();
        var grid = Grid(obstacles: [Wall]);
        UseGrid(grid);
        var agent = Agent(new Vector3(3f, 0f, 10f));
        agent.Speed = 3f;

        // The quarry circles the wall a little faster than the chaser can run.
        for (int f = 0; f < 60 * 20; f++)
        {
            // Half a radian a second makes about one and a half laps in 20 seconds. The ellipse
            // passes the wall's ends at Z 1 and 19, so the quarry itself stays outside the wall.
            float t = f / 60f * 0.5f;
            var quarry = new Vector3(10f + 4f * MathF.Cos(t), 0f, 10f + 9f * MathF.Sin(t));
            // A new destination in every frame makes the agent plan again from wherever it stands,
            // including right beside the wall's corners.
            Assert.True(agent.SetDestination(quarry));
            host.RunFrame();
            var p = agent.Transform.Position;
            Assert.True(grid.IsWalkable(p), $"frame {f}: the chaser left the walkable cells at {p}");
            Assert.False(p.X > 9f && p.X < 11f && p.Z > 2f && p.Z < 18f, $"frame {f}: the chaser walked through the wall at {p}");
        }
    }

    [Fact]
    public void A_new_grid_places_agents_on_it_and_keeps_their_destinations()
    {
        using var host = Host();
        var agent = Agent(new Vector3(3f, 0f, 10f));
        // The agent exists before there is a grid, so it is on no surface and refuses destinations
        // until UseGrid places it.
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(17f, 0f, 10f)));

        UseGrid(Grid());
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(17f, 0f, 10f)));
        host.RunFrames(30);

        // The new grid puts the wall across the route in use. The agent must have a path at once,
        // without another SetDestination, and then take the detour.
        UseGrid(Grid(obstacles: [Wall]));
        Assert.True(agent.HasPath);
        host.RunSeconds(8);
        Assert.Equal(new Vector3(17f, 0f, 10f), agent.Transform.Position);
    }

    [Fact]
    public void A_scene_keeps_the_grid_its_builder_set_and_the_next_scene_drops_it()
    {
        NavGrid? first = null, third = null;
        // The builders run when their scene loads, so third stays null until the third scene is
        // loaded.
        var list = new BuildList()
            .Add("First", _ => UseGrid(first = Grid()))
            .Add("Second", _ => { })
            .Add("Third", _ => UseGrid(third = Grid(obstacles: [Wall])));
        using var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();

        // The full name is needed because plain Navigation means this test's own namespace here.
        Assert.Same(first, Aquila.Platform.Navigation.Navigation.Grid);
        host.Engine.LoadScene("Second");
        // A frame is run after each LoadScene before the grid is read, so that the scene change
        // has taken place.
        host.RunFrame();
        Assert.Null(Aquila.Platform.Navigation.Navigation.Grid);
        host.Engine.LoadScene("Third");
        host.RunFrame();
        Assert.Same(third, Aquila.Platform.Navigation.Navigation.Grid);
    }

    [Fact]
    public void Copies_of_a_template_start_without_the_original_path()
    {
        using var host = Host();
        UseGrid(Grid());
        var agent = Agent(new Vector3(3f, 0f, 10f));
        agent.Speed = 2f;
        agent.SetDestination(new Vector3(17f, 0f, 10f));

        // The original has a path at this point. The copy must take over its settings, such as the
        // speed, and be on the grid at once, but have no path of its own.
        var copy = SceneObject.Instantiate(agent.SceneObject).GetComponent<NavAgent>()!;

        Assert.Equal(2f, copy.Speed);
        Assert.False(copy.HasPath);
        Assert.True(copy.IsOnNavMesh);
    }
}
