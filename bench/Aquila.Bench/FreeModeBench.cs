using System.Numerics;
using Aquila.Game;
using Aquila.Game.Flight;
using Aquila.Game.Scenes;
using Aquila.Platform;
using Aquila.Platform.Physics;

namespace Aquila.Bench;

/// <summary>
/// The free-flight scene in the benchmark window with the settings a player gets, the eagle carried along a
/// fixed route (southern forest, across the river valley, the northern forest, up to the
/// mountains) with the flight camera following. Engine frames alternate with bare raylib frames
/// that replay the engine's own culled draw lists (<see cref="ReplayedFrames"/>): meshes,
/// instancing, sky, water, particles, lit shaders, the radar and the canvas.
/// </summary>
public static class FreeModeBench
{
    private const int WarmUpFrames = 90, MeasuredFrames = 1201;

    [Benchmark("render.freemode")]
    public static void FreeMode()
    {
        var o = AquilaGame.Options(null, inMemory: true);
        var engineOptions = new EngineOptions { BuildList = o.BuildList, InMemorySettings = true, LogToFile = false, OnGameStart = o.OnGameStart, OnSceneUnloaded = o.OnSceneUnloaded };
        using var host = BenchWindow.Open("render.freemode", engineOptions);
        if (host is null) return;
        string? shots = Environment.GetEnvironmentVariable("AQUILA_BENCH_SHOTS");
        var sequences = (Environment.GetEnvironmentVariable("AQUILA_BENCH_FRAMES") ?? "").Split(',')
            .Select(p => int.TryParse(p, out int n) ? n : -10).Where(n => n >= 0).ToList();
        host.Start(FreeFlightScene.Name);
        for (int i = 0; i < 5; i++) host.RunFrame();
        using (host.Engine.MakeCurrent())
        {
            var eagle = SceneObject.Find(PlayerEagle.Name) ?? throw new InvalidOperationException("no eagle in the free-flight scene");
            if (eagle.GetComponent<FreeFlight>() is { } ff) ff.Enabled = false;
            if (eagle.GetComponent<PhysicsBody>() is { } body) body.IsKinematic = true;
            eagle.AddComponent<RouteFlyer>();
        }
        using var frames = new ReplayedFrames(host, MeasuredFrames);
        // One pass of the route first, so every mesh on it is on the GPU and every list has
        // its size: the measured pass is the steady state.
        frames.WarmUp(MeasuredFrames, WarmUpFrames);
        using (host.Engine.MakeCurrent()) RouteFlyer.Restart();
        frames.Measure(MeasuredFrames, i =>
        {
            // AQUILA_BENCH_SHOTS=DIR keeps four views of the route (outside the timed frames), and
            // AQUILA_BENCH_FRAMES=N,M,... six consecutive frames from each of those frames on.
            if (shots is not null && i % 400 == 0) host.TryScreenshot(Path.Combine(shots, $"route-{i / 400}.png"), out _);
            if (shots is not null && sequences.Exists(s0 => i >= s0 && i < s0 + 6)) host.TryScreenshot(Path.Combine(shots, $"frame-{i}.png"), out _);
        });
        frames.Print("freemode", $"free-flight frame ({BenchWindow.SizeLabel})");
        Report.Line("render.ratio", frames.Ratio);
    }
}

/// <summary>
/// Carries the eagle along the benchmark route at 60 m/s, 35 m over the highest ground near its
/// path. Each pass starts with the flight camera in its place behind the eagle, so every pass sees
/// the same views (a camera still catching up from the last pass's end would see other ground).
/// </summary>
internal sealed class RouteFlyer : Behaviour
{
    private static double from = double.NaN;
    private static bool snapCamera;

    /// <summary>Starts the route again from its first point.</summary>
    public static void Restart()
    {
        from = GameTime.TimeAsDouble;
        snapCamera = true;
    }
    private const float Speed = 60f;
    private static readonly Vector2[] Waypoints = [new(-120, -330), new(-100, -100), new(-200, 200), new(-220, 420), new(-60, 520), new(150, 470), new(300, 300)];
    private static readonly Lazy<(Vector3[] Points, float Spacing)> Path = new(BuildPath);

    private static (Vector3[], float) BuildPath()
    {
        const float spacing = 2f;
        var flat = new List<Vector2>();
        for (int w = 0; w + 1 < Waypoints.Length; w++)
        {
            Vector2 a = Waypoints[w], b = Waypoints[w + 1];
            int n = (int)(Vector2.Distance(a, b) / spacing);
            for (int k = 0; k < n; k++) flat.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        flat.Add(Waypoints[^1]);
        var hf = World.Terrain.Heights;
        var ground = flat.Select(p => MathF.Max(hf.SampleHeight(p.X, p.Y), 2f)).ToArray();
        var points = new Vector3[flat.Count];
        const int window = 40; // 80 m either way
        for (int i = 0; i < flat.Count; i++)
        {
            float top = 0;
            for (int k = Math.Max(0, i - window); k <= Math.Min(flat.Count - 1, i + window); k++) top = MathF.Max(top, ground[k]);
            points[i] = new Vector3(flat[i].X, top + 35f, flat[i].Y);
        }
        return (points, spacing);
    }

    private FlightCamera? flightCamera;

    public override void Awake()
    {
        flightCamera = FindObjectOfType<FlightCamera>();
        Restart();
    }

    public override void Update()
    {
        var (pts, spacing) = Path.Value;
        float s = (float)(GameTime.TimeAsDouble - from) * Speed / spacing;
        int i = Math.Clamp((int)s, 0, pts.Length - 2);
        float f = Math.Clamp(s - i, 0f, 1f);
        var p = Vector3.Lerp(pts[i], pts[i + 1], f);
        var ahead = pts[Math.Min(i + 10, pts.Length - 1)] - pts[Math.Max(i - 1, 0)];
        ahead.Y = 0;
        Transform.Position = p;
        if (ahead.LengthSquared() > 1e-4f) Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(ahead));
        if (snapCamera && flightCamera is { cam: { } cam } fc)
        {
            snapCamera = false;
            cam.Transform.Position = Transform.TransformPoint(fc.thirdPersonPosition);
            cam.Transform.Rotation = Transform.Rotation;
        }
    }
}
