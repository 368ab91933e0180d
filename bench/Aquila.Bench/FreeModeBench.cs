using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Aquila.Desktop;
using Aquila.Game;
using Aquila.Game.Flight;
using Aquila.Game.Scenes;
using Aquila.Platform;
using Aquila.Platform.Hosting;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;
using Raylib_cs;
using PMesh = Aquila.Platform.Rendering.Mesh;
using PCamera = Aquila.Platform.Rendering.Camera;

namespace Aquila.Bench;

/// <summary>
/// The free-flight scene at 1280 x 720 with the settings a player gets, the eagle carried along a
/// fixed route (southern forest, across the river valley, the northern forest, up to the
/// mountains) with the flight camera following. Engine frames alternate with bare raylib frames
/// that replay the engine's own culled draw lists of the frame before: the same work (meshes,
/// instancing, sky, water, particles, lit shaders, the radar and the canvas) without the engine's
/// update, culling and state tracking, so the ratio holds however busy the machine is.
/// </summary>
public static class FreeModeBench
{
    private const int WarmUpFrames = 90, MeasuredFrames = 1201;
    private const double Step = 1.0 / 60.0;

    [Benchmark("render.freemode")]
    public static void FreeMode()
    {
        const string name = "render.freemode";
        if (!BenchDisplay.Ensure(name, out string why)) { Report.Fail(name, $"no display can be had ({why})"); return; }
        var options = new HostOptions { Width = 1280, Height = 720, Mute = true, NoPauseOnFocusLoss = true, FixedDt = Step };
        var o = AquilaGame.Options(null, inMemory: true);
        var engineOptions = new EngineOptions { BuildList = o.BuildList, InMemorySettings = true, LogToFile = false, OnGameStart = o.OnGameStart, OnSceneUnloaded = o.OnSceneUnloaded };
        var host = DesktopHost.Open(options, engineOptions, out string error, targetFps: 0);
        if (host is null) { Report.Fail(name, $"no window ({error})"); return; }
        var engineMs = new List<double>(MeasuredFrames);
        var rawMs = new List<double>(MeasuredFrames);
        var engineWork = new List<double>(MeasuredFrames);
        var stats = new List<(int DrawCalls, int Triangles)>(MeasuredFrames);
        var rawStats = new List<(int DrawCalls, int Triangles)>(MeasuredFrames);
        long allocated = 0;
        string? shots = Environment.GetEnvironmentVariable("AQUILA_BENCH_SHOTS");
        var sequences = (Environment.GetEnvironmentVariable("AQUILA_BENCH_FRAMES") ?? "").Split(',')
            .Select(p => int.TryParse(p, out int n) ? n : -10).Where(n => n >= 0).ToList();
        using (host)
        {
            host.Start(FreeFlightScene.Name);
            for (int i = 0; i < 5; i++) host.RunFrame();
            using (host.Engine.MakeCurrent())
            {
                var eagle = SceneObject.Find(PlayerEagle.Name) ?? throw new InvalidOperationException("no eagle in the free-flight scene");
                if (eagle.GetComponent<FreeFlight>() is { } ff) ff.Enabled = false;
                if (eagle.GetComponent<PhysicsBody>() is { } body) body.IsKinematic = true;
                eagle.AddComponent<RouteFlyer>();
            }
            using var replay = new ListReplay(host.Renderer);
            // One pass of the route first, so every mesh on it is on the GPU and every list has
            // its size: the measured pass is the steady state.
            for (int i = 0; i < MeasuredFrames; i++)
            {
                host.RunFrame();
                if (i < WarmUpFrames) replay.Draw(host.Engine);
            }
            using (host.Engine.MakeCurrent()) RouteFlyer.Restart();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                engineMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                engineWork.Add(host.LastFrameCost.EngineMs);
                var st = host.Renderer.Stats;
                stats.Add((st.DrawCalls, st.Triangles));
                long t1 = Stopwatch.GetTimestamp();
                replay.Draw(host.Engine);
                rawMs.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                rawStats.Add((replay.DrawCalls, replay.Triangles));
                // AQUILA_BENCH_SHOTS=DIR keeps four views of the route (outside the timed frames), and
                // AQUILA_BENCH_FRAMES=N,M,... six consecutive frames from each of those frames on.
                if (shots is not null && i % 400 == 0) host.TryScreenshot(Path.Combine(shots, $"route-{i / 400}.png"), out _);
                if (shots is not null && sequences.Exists(s0 => i >= s0 && i < s0 + 6)) host.TryScreenshot(Path.Combine(shots, $"frame-{i}.png"), out _);
            }
        }
        Console.WriteLine($"renderer: {DesktopHost.RendererName}{(DesktopHost.SoftwareRenderer ? " (software)" : "")}, {(DesktopHost.Multisampled ? "MSAA 4x" : "no MSAA")}");
        var (dc, tri) = stats[MedianIndex(engineMs)];
        var (rdc, rtri) = rawStats[MedianIndex(rawMs)];
        Console.WriteLine($"median engine frame: {dc} draw calls, {tri / 1000.0:0.0}k triangles; median raw frame: {rdc} draw calls, {rtri / 1000.0:0.0}k triangles");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed allocation per engine frame: {allocated / (double)MeasuredFrames:0.##} bytes"));
        Report.Table("free-flight frame (1280x720)", engineMs, "ms");
        Report.Table("raw replay of its draw list", rawMs, "ms");
        Report.Table("engine work in the frame", engineWork, "ms");
        double p50 = Report.Percentile(engineMs, 0.5), raw50 = Report.Percentile(rawMs, 0.5);
        Report.Line("render.freemode_p50_ms", p50);
        Report.Line("render.freemode_p99_ms", Report.Percentile(engineMs, 0.99));
        Report.Line("render.freemode_alloc_bytes", allocated / (double)MeasuredFrames);
        Report.Line("render.freemode_triangles", tri);
        Report.Line("render.freemode_draw_calls", dc);
        Report.Line("render.raw_freemode_p50_ms", raw50);
        Report.Line("render.raw_freemode_p99_ms", Report.Percentile(rawMs, 0.99));
        Report.Line("render.ratio", p50 / raw50);
    }

    /// <summary>The index of the sample at the median.</summary>
    internal static int MedianIndex(List<double> samples)
    {
        var order = Enumerable.Range(0, samples.Count).OrderBy(i => samples[i]).ToList();
        return order[order.Count / 2];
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

/// <summary>
/// Draws the renderer's last draw lists straight through raylib: the radar's (a texture camera, at
/// its own refresh pace, into a texture of the replay's own) and the screen camera's, each with the
/// terrain chunks at their chosen detail, every opaque batch instanced, the sky dome, the
/// transparent surfaces back to front and the particles, with the same lit shaders and the
/// renderer's meshes on the GPU; then the radar's picture in its corner and the canvas.
/// </summary>
internal sealed unsafe class ListReplay : IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly LitShaders shaders = new();
    private readonly Shader sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
    private Raylib_cs.Material skyMaterial;
    private readonly PMesh dome = Primitives.Sphere(1f, 32, 16);
    private Matrix4x4[] matrices = new Matrix4x4[1024];
    private readonly Shader[] litShaders;
    private RenderTexture2D radarTarget;
    private int radarFrames;
    public int DrawCalls, Triangles;

    public ListReplay(SceneRenderer renderer)
    {
        this.renderer = renderer;
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        litShaders = [shaders.Lit, shaders.Instanced, shaders.DitheredInstanced];
    }

    public void Draw(Engine engine)
    {
        var list = renderer.LastList;
        if (list.Camera is not PCamera cam) return;
        var sys = engine.GetSystem<RenderSystem>();
        var env = sys.Environment;
        DrawCalls = Triangles = 0;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        // The radar (a texture camera) at its own pace, into a texture of the replay's own.
        var radarList = renderer.LastTextureList;
        if (radarList.Camera is { TargetTexture: { } rt } radar)
        {
            if (radarTarget.Id == 0 || radarTarget.Texture.Width != rt.Width || radarTarget.Texture.Height != rt.Height)
            {
                if (radarTarget.Id != 0) Raylib.UnloadRenderTexture(radarTarget);
                radarTarget = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            }
            if (radarFrames++ % Math.Max(1, radar.RefreshEvery) == 0)
            {
                Raylib.BeginTextureMode(radarTarget);
                Raylib.ClearBackground(SceneRenderer.ToColour(radar.BackgroundColour));
                DrawList(radarList, radar, sys);
                SceneRenderer.DrawMarkers(sys, radar);
                Raylib.EndTextureMode();
            }
        }
        Raylib.ClearBackground(SceneRenderer.ToColour(env.SkyHorizon));
        DrawList(list, cam, sys);
        var overlays = sys.Overlays;
        for (int i = 0; i < overlays.Count; i++)
            if (radarList.Camera?.TargetTexture is { } t && overlays[i].Texture == t && radarTarget.Id != 0)
                renderer.DrawOverlay(overlays[i], radarTarget.Texture, w, h);
        // The canvas through the UI renderer: it is raylib's own 2D drawing of the laid-out canvas.
        UiRenderer.Draw(engine, w, h);
        Raylib.EndDrawing();
    }

    /// <summary>One camera's list: terrain, opaque batches, the sky dome for a sky camera, transparent surfaces, particles.</summary>
    private void DrawList(RenderList list, PCamera cam, RenderSystem sys)
    {
        var env = sys.Environment;
        var sun = sys.Sun;
        var cache = renderer.Cache;
        var (pos, rot) = cam.Pose;
        var (near, far) = cam.ClipPlanes;
        Vector3 eye = SceneRenderer.ToRl(pos);
        var camera = cam.IsOrthographic
            ? new Camera3D(eye, eye + SceneRenderer.ToRl(Vector3.Transform(Vector3.UnitZ, rot)), SceneRenderer.ToRl(Vector3.Transform(Vector3.UnitY, rot)), 2f * cam.SafeOrthographicSize, Raylib_cs.CameraProjection.Orthographic)
            : new Camera3D(eye, eye + SceneRenderer.ToRl(Vector3.Transform(Vector3.UnitZ, rot)), SceneRenderer.ToRl(Vector3.Transform(Vector3.UnitY, rot)), cam.SafeFieldOfView, Raylib_cs.CameraProjection.Perspective);
        Vector3 toSun = sun is null ? Vector3.UnitY : -Vector3.Normalize(sun.Direction);
        float fog = cam.Fog && env.FogEnabled ? env.FogDensity : 0f;
        foreach (var s in litShaders)
        {
            Set(s, "sunDirection", SceneRenderer.ToRl(toSun));
            Set(s, "sunColor", sun is null ? Vector3.Zero : Rgb(sun.Colour) * sun.Intensity);
            Set(s, "ambientColor", sun is null ? Vector3.One : Rgb(sun.AmbientColour) * sun.AmbientStrength);
            Set(s, "viewPos", eye);
            Set(s, "fogColor", Rgb(env.EffectiveFogColour));
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogDensity"), fog, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "unlit"), 0f, ShaderUniformDataType.Float);
        }
        Set(sky, "zenithColor", Rgb(env.SkyZenith));
        Set(sky, "horizonColor", Rgb(env.SkyHorizon));
        Set(sky, "sunDirection", toSun);
        Set(sky, "sunColor", sun is null ? Vector3.Zero : Rgb(sun.Colour));

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        var identity = SceneRenderer.ToRl(Matrix4x4.Identity);
        foreach (var c in list.TerrainChunks)
            if (cache.Get(c.Mesh) is { } g)
            {
                foreach (var p in g.Parts) Raylib.DrawMesh(p, shaders.LitMaterial, identity);
                DrawCalls += g.Parts.Length;
                Triangles += g.Triangles;
            }
        foreach (var b in list.Opaque)
        {
            if (cache.Get(b.Mesh) is not { } g) continue;
            if (b.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            if (matrices.Length < b.Count) matrices = new Matrix4x4[b.Count * 2];
            for (int i = 0; i < b.Count; i++) matrices[i] = SceneRenderer.ToRl(b.Matrices[i]);
            // Fading copies carry their coverage in the matrix for the screen-door shader.
            var material = b.Dithered ? shaders.DitheredInstancedMaterial : shaders.InstancedMaterial;
            material.Maps[0].Color = SceneRenderer.ToColour(b.Material.Colour);
            foreach (var p in g.Parts) Raylib.DrawMeshInstanced(p, material, matrices, b.Count);
            Rlgl.EnableBackfaceCulling();
            DrawCalls += g.Parts.Length;
            Triangles += g.Triangles * b.Count;
        }
        if (cam.Clear == CameraClear.Sky && cache.Get(dome) is { } d)
        {
            // The sky at the far plane after the opaque scene, as the renderer draws it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            float radius = MathF.Min(far * 0.5f, MathF.Max(near * 4f, 10f));
            foreach (var p in d.Parts) Raylib.DrawMesh(p, skyMaterial, SceneRenderer.ToRl(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(pos)));
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        foreach (var item in list.Transparent)
            if (cache.Get(item.Mesh) is { } g)
            {
                shaders.LitMaterial.Maps[0].Color = SceneRenderer.ToColour(item.Material.Colour);
                foreach (var p in g.Parts) Raylib.DrawMesh(p, shaders.LitMaterial, SceneRenderer.ToRl(item.World));
                DrawCalls += g.Parts.Length;
                Triangles += g.Triangles;
            }
        Raylib.EndBlendMode();
        shaders.LitMaterial.Maps[0].Color = Color.White;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        // Billboards through the renderer's own quad code (the same quads, fog and blending).
        renderer.DrawParticles(list, rot);
        DrawCalls += list.Effects.Count;
        Raylib.EndMode3D();
    }

    private static Vector3 Rgb(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (radarTarget.Id != 0) Raylib.UnloadRenderTexture(radarTarget);
        shaders.Dispose();
        Raylib.UnloadShader(sky);
        Raylib.MemFree(skyMaterial.Maps);
    }
}
