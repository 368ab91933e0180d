/*
 * Builds a repeatable stress scene and times it drawn two ways, by the engine's own frame and by
 * direct raylib calls. `Stress` opens the window, lets the scene run, then hands a `GeometryFrame`
 * to `ReplayedFrames`, which alternates the two and prints the results. Both show the same picture
 * because `StressScene` computes creature and camera poses from time alone: `Wander` and `FlyPath`
 * apply them inside the engine, and `GeometryFrame.Draw` evaluates them at the engine's clock.
 * `GeometryFrame` collects terrain, trees and particles from the render system when constructed,
 * so the host must have started and run first.
 */
using System.Numerics;
using Aquila.Desktop;
using Aquila.Platform;
using Aquila.Platform.Rendering;
using Raylib_cs;
using BlendMode = Aquila.Platform.Rendering.BlendMode;
using Material = Aquila.Platform.Rendering.Material;
using PMesh = Aquila.Platform.Rendering.Mesh;

namespace Aquila.Bench;

/// <summary>
/// Frame times of the real window (see <see cref="BenchWindow"/>) on whatever GL there is (llvmpipe under Xvfb): a
/// stress scene (1 km² terrain, 500 instanced trees, 200 moving creatures of about 300 triangles,
/// 20 particle effects) through the engine and renderer, against the same geometry drawn by a bare
/// raylib loop in the same window (the ceiling), the two alternating frame by frame. Without DISPLAY
/// it starts its own Xvfb when it can.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// The warm-up count is used twice, before the particle snapshot and again in pairs, so 120
    /// engine frames run unmeasured before the 400 measured ones.
    /// </summary>
    private const int WarmUpFrames = 60, MeasuredFrames = 400;

    [Benchmark("render.stress")]
    public static void Stress()
    {
        var engineOptions = new EngineOptions { BuildList = new BuildList().Add("RenderStress", StressScene.Build), InMemorySettings = true, LogToFile = false, RandomSeed = 1 };
        using var host = BenchWindow.Open("render.stress", engineOptions);
        if (host is null) return;
        host.Start();
        // The bare frames draw a snapshot of the particles, so the effects run a while first.
        for (int i = 0; i < WarmUpFrames; i++) host.RunFrame();
        // `ReplayedFrames` takes over the `GeometryFrame` and disposes it. Being declared after
        // `host`, it is disposed first, so the textures and shaders are released before the host
        // goes.
        using var frames = new ReplayedFrames(host, MeasuredFrames, new GeometryFrame(host.Engine));
        // Equal arguments mean that a bare frame follows each warm-up frame, so both sides have
        // drawn before measuring begins.
        frames.WarmUp(WarmUpFrames, WarmUpFrames);
        frames.Measure(MeasuredFrames);
        var stats = host.Renderer.Stats;
        Console.WriteLine($"renderer: {Rlgl.GetVersion()}, {(host.Renderer.InstancingAvailable ? "instanced" : "not instanced")}; last frame {stats.DrawCalls} draw calls, {stats.Triangles / 1000.0:0.0}k triangles, {stats.Chunks} terrain chunks, {stats.Instances} instances, {stats.Particles} particles");
        frames.Print("stress", $"aquila frame ({BenchWindow.SizeLabel})");
    }
}

/// <summary>The stress scene; its motions are pure functions of time so the bare loop can repeat them.</summary>
internal static class StressScene
{
    /// <summary>
    /// `Creatures` also sizes `Homes` and the matrix array in `GeometryFrame`, so a change here
    /// carries through to both.
    /// </summary>
    public const int Trees = 500, Creatures = 200, Effects = 20;
    /// <summary>
    /// The terrain and the pose functions share this one field, which keeps creatures and camera at
    /// heights that fit the ground drawn.
    /// </summary>
    public static readonly Heightfield Field = Showcase.MakeValley();

    public static void Build(SceneBuildContext ctx)
    {
        // `GeometryFrame` repeats these sun angles for its shaders; change both together or the
        // two pictures are lit differently.
        new SceneObject("Sun") { }.AddComponent<Light>().Transform.Rotation = Rotation.Euler(35f, 90f, 0f);
        new SceneObject("Terrain").AddComponent<Terrain>(t => { t.Heightfield = Field; t.HasWater = true; t.WaterLevel = Showcase.WaterLevel; });
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.FarClip = 2500f; });
        cam.AddComponent<FlyPath>();

        // Trees and then fires draw from this one seeded sequence, so changing the number of trees
        // also moves the fires.
        var rng = new Random(5);
        var pines = new SceneObject("Pines").AddComponent<InstancedMeshGroup>(g => { g.Mesh = Showcase.PineMesh(); g.Material = Material.Lit(Rgba.White, "Pine"); });
        var broad = new SceneObject("Broadleaf").AddComponent<InstancedMeshGroup>(g => { g.Mesh = Showcase.BroadleafMesh(); g.Material = Material.Lit(Rgba.White, "Broadleaf"); });
        // Remainders 0, 1 and 2 go to the pines, which gives 300 pines and 200 broadleaf trees.
        // The last argument ranges from 0.8 to 1.4.
        for (int i = 0; i < Trees; i++)
        {
            var p = RandomGround(rng, 450f);
            (i % 5 < 3 ? pines : broad).Add(p, (float)rng.NextDouble() * 360f, 0.8f + (float)rng.NextDouble() * 0.6f);
        }

        var creature = CreatureMesh();
        var fur = Material.Lit(Rgba.White, "Creature");
        for (int i = 0; i < Creatures; i++)
        {
            // `GeometryFrame` finds the creature mesh by the prefix "Creature"; under another name
            // its `First` call would throw.
            var o = new SceneObject($"Creature {i}");
            o.AddComponent<MeshRenderer>(r => { r.Mesh = creature; r.Material = fur; });
            o.AddComponent<Wander>(w => { w.Index = i; });
        }

        for (int i = 0; i < Effects; i++)
        {
            var o = new SceneObject($"Fire {i}");
            o.Transform.Position = RandomGround(rng, 300f);
            o.AddComponent<ParticleEffect>(p =>
            {
                // At 60 a second and lifetimes of 0.8 to 1.4 s, an effect holds at most about 84
                // particles, below its cap of 100.
                p.RatePerSecond = 60; p.LifetimeMin = 0.8f; p.LifetimeMax = 1.4f; p.SpeedMin = 1.5f; p.SpeedMax = 3f;
                p.StartSizeMin = 0.6f; p.StartSizeMax = 1.2f; p.SizeOverLife = [1f, 0.3f]; p.Blend = BlendMode.Additive;
                p.ColourOverLife = Gradient.Between(Rgba.FromHex("#FFD25A"), Rgba.FromHex("#E2512A", 0f)); p.MaxParticles = 100;
            });
        }
    }

    private static Vector3 RandomGround(Random rng, float extent)
    {
        // Each coordinate is uniform in a square of plus or minus `extent`: a draw of 0.75 with
        // extent 300 gives 150. The height is sampled last because it depends on both.
        float x = ((float)rng.NextDouble() * 2 - 1) * extent, z = ((float)rng.NextDouble() * 2 - 1) * extent;
        return new Vector3(x, Field.SampleHeight(x, z), z);
    }

    /// <summary>A four-legged low-poly animal of about 300 triangles, darker underneath.</summary>
    public static PMesh CreatureMesh()
    {
        var b = new MeshBuilder();
        var fur = Rgba.FromHex("#A0663A");
        b.Part("Body").AddSphere(MeshBuilder.TRS(new Vector3(0, 1.1f, 0), Quaternion.Identity, new Vector3(0.6f, 0.55f, 1f)), 1f, 10, 6, fur, flat: true);
        b.Part("Head").AddSphere(MeshBuilder.TRS(new Vector3(0, 1.6f, 1.05f), Quaternion.Identity, new Vector3(0.4f, 0.4f, 0.5f)), 1f, 8, 5, fur, flat: true);
        b.Part("Legs");
        foreach (var (x, z) in new[] { (-0.35f, 0.6f), (0.35f, 0.6f), (-0.35f, -0.6f), (0.35f, -0.6f) })
            b.AddCylinder(MeshBuilder.TRS(new Vector3(x, 0.4f, z), Quaternion.Identity, Vector3.One), 0.12f, 0.8f, 5, Rgba.FromHex("#6D4C31"), flat: true);
        b.Part("Tail").AddCone(MeshBuilder.TRS(new Vector3(0, 1.3f, -1.1f), Rotation.Euler(-120, 0, 0), Vector3.One), 0.15f, 0.7f, 6, fur, flat: true);
        b.Part("Ears")
            .AddCone(MeshBuilder.TRS(new Vector3(-0.22f, 2.0f, 1.0f), Quaternion.Identity, Vector3.One), 0.1f, 0.3f, 5, fur, flat: true)
            .AddCone(MeshBuilder.TRS(new Vector3(0.22f, 2.0f, 1.0f), Quaternion.Identity, Vector3.One), 0.1f, 0.3f, 5, fur, flat: true);
        var m = b.Build("Creature");
        // A normal with Y below -0.3 points more than about 17 degrees below the horizontal; those
        // vertices keep 0.7 of their colour.
        for (int i = 0; i < m.VertexCount; i++) if (m.Normals[i].Y < -0.3f) m.Colours[i] = m.Colours[i].Scaled(0.7f);
        // The colours were edited in place after `Build`, so the mesh has to be marked as changed.
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Computed once from a seed of its own, so the paths do not depend on the random draws in
    /// `Build`.
    /// </summary>
    private static readonly (float X, float Z, float Radius, float Speed)[] Homes = MakeHomes();

    private static (float, float, float, float)[] MakeHomes()
    {
        var rng = new Random(1000);
        var homes = new (float, float, float, float)[Creatures];
        // Homes lie within 250 of the centre on each axis, radii run from 5 to 20, and speeds from
        // 0.2 to 0.5 radians a second.
        for (int i = 0; i < Creatures; i++)
            homes[i] = (((float)rng.NextDouble() * 2 - 1) * 250f, ((float)rng.NextDouble() * 2 - 1) * 250f, 5f + (float)rng.NextDouble() * 15f, 0.2f + (float)rng.NextDouble() * 0.3f);
        return homes;
    }

    /// <summary>Creature i walks a circle round its home.</summary>
    public static Matrix4x4 CreaturePose(int i, double time)
    {
        var (hx, hz, radius, speed) = Homes[i];
        // Adding `i` gives each creature its own phase. At time 0 creature 0 has angle 0, so it
        // stands at `hx + radius` and faces +Z.
        float a = (float)(time * speed) + i;
        float x = hx + MathF.Cos(a) * radius, z = hz + MathF.Sin(a) * radius;
        var p = new Vector3(x, Field.SampleHeight(x, z), z);
        // Heading along the circle (tangent), which is +Z for the mesh.
        var q = Rotation.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)));
        // With row vectors the left matrix applies first: the creature turns about its own origin
        // and is then moved. Swapped, the turn would swing it round the world's origin.
        return Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
    }

    /// <summary>The camera glides round the valley looking across it.</summary>
    public static (Vector3 Position, Vector3 Target) CameraPose(double time)
    {
        // At 0.08 radians a second a full circuit takes about 79 s.
        float a = (float)(time * 0.08);
        var p = new Vector3(MathF.Sin(a) * 320f, 0, -MathF.Cos(a) * 320f);
        p.Y = Field.SampleHeight(p.X, p.Z) + 45f;
        // The target runs 1.2 radians ahead on a smaller circle, at a fixed height of 20 rather
        // than one above the ground.
        var target = new Vector3(MathF.Sin(a + 1.2f) * 120f, 20f, -MathF.Cos(a + 1.2f) * 120f);
        return (p, target);
    }
}

internal sealed class Wander : Behaviour
{
    public int Index;

    /// <summary>
    /// The pose is set from absolute time, not added up frame by frame, so it cannot drift from the
    /// one the bare frame computes.
    /// </summary>
    public override void Update()
    {
        var m = StressScene.CreaturePose(Index, GameTime.TimeAsDouble);
        Transform.SetPositionAndRotation(m.Translation, Quaternion.CreateFromRotationMatrix(m));
    }
}

internal sealed class FlyPath : Behaviour
{
    public override void LateUpdate()
    {
        var (p, t) = StressScene.CameraPose(GameTime.TimeAsDouble);
        // The position goes first because `LookAt` aims from where the camera stands.
        Transform.Position = p;
        Transform.LookAt(t);
    }
}

/// <summary>
/// The ceiling: the scene's geometry drawn straight through raylib with the same shaders (terrain at
/// the renderer's level of detail, trees and creatures instanced, particles as billboards of a
/// snapshot), with no engine frame, no scene walk and no culling.
/// </summary>
internal sealed class GeometryFrame : IBareFrame
{
    private readonly Terrain terrain;
    private readonly GpuCache cache = new();
    private readonly LitShaders shaders = new();
    private readonly int viewLit, viewInst;
    /// <summary>
    /// Tree matrices are converted once in the constructor, since the trees do not move.
    /// </summary>
    private readonly (PMesh Mesh, Matrix4x4[] Matrices)[] groups;
    private readonly PMesh creatureMesh;
    /// <summary>
    /// Refilled on each `Draw`, so the bare frame allocates no new matrix array.
    /// </summary>
    private readonly Matrix4x4[] creatures = new Matrix4x4[StressScene.Creatures];
    private readonly Particle[] particles;
    private readonly Texture2D softCircle = GpuCache.LoadTexture(TextureData.SoftCircle(64));
    private readonly Matrix4x4 terrainModel = SceneRenderer.ToRl(Matrix4x4.Identity);

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public GeometryFrame(Engine engine)
    {
        var sys = engine.GetSystem<RenderSystem>();
        terrain = sys.Terrains[0];
        // The negated forward axis of the sun's rotation, so it points towards the sun rather than
        // along its light.
        var sun = -Vector3.Transform(Vector3.UnitZ, Rotation.Euler(35f, 90f, 0f));
        foreach (var s in new[] { shaders.Lit, shaders.Instanced })
        {
            Set(s, "sunDirection", SceneRenderer.ToRl(sun));
            Set(s, "sunColor", new Vector3(1f, 0.945f, 0.84f));
            Set(s, "ambientColor", new Vector3(0.61f, 0.76f, 0.9f) * 0.35f);
            Set(s, "fogColor", new Vector3(0.85f, 0.925f, 0.97f));
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogDensity"), 0.0013f, ShaderUniformDataType.Float);
        }
        viewLit = Raylib.GetShaderLocation(shaders.Lit, "viewPos");
        viewInst = Raylib.GetShaderLocation(shaders.Instanced, "viewPos");
        // Each instance's own matrix applies first, then its group's transform.
        groups = sys.InstancedGroups.Select(g => (g.Mesh!, g.Instances.Select(m => SceneRenderer.ToRl(m * g.Transform.LocalToWorld)).ToArray())).ToArray();
        // All creatures share one mesh, so the first renderer found is enough.
        creatureMesh = sys.MeshRenderers.First(r => r.Name.StartsWith("Creature", StringComparison.Ordinal)).Mesh!;
        // A copy taken now: these particles stay where they are while the engine's go on moving.
        particles = sys.ParticleEffects.SelectMany(e => e.Particles.ToArray()).ToArray();
    }

    /// <summary>The scene as it stands at the engine's present time.</summary>
    public void Draw(Engine engine)
    {
        double time = engine.Clock.Time;
        int calls = 0, triangles = 0;
        cache.BeginFrame();
        var (pos, target) = StressScene.CameraPose(time);
        var camera = new Camera3D(SceneRenderer.ToRl(pos), SceneRenderer.ToRl(target), Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective);
        Set(shaders.Lit, viewLit, SceneRenderer.ToRl(pos));
        Set(shaders.Instanced, viewInst, SceneRenderer.ToRl(pos));
        for (int i = 0; i < creatures.Length; i++) creatures[i] = SceneRenderer.ToRl(StressScene.CreaturePose(i, time));

        // Set before `BeginMode3D`, which builds its projection from these planes; the far plane
        // matches the scene camera's 2500.
        Rlgl.SetClipPlanes(0.3, 2500);
        Raylib.BeginDrawing();
        // This is the fog colour in bytes (0.85 × 255 is about 217), so distant ground fades into
        // the background.
        Raylib.ClearBackground(new Color(217, 236, 247, 255));
        Raylib.BeginMode3D(camera);
        // Each chunk is drawn at the level chosen for this camera position, with no test of
        // whether it is in view; one without a cached mesh is skipped.
        foreach (var c in terrain.Chunks)
            if (cache.Get(c.Lods[terrain.LodFor(c, pos)]) is { } g)
            {
                foreach (var part in g.Parts) Raylib.DrawMesh(part, shaders.LitMaterial, terrainModel);
                calls += g.Parts.Length;
                triangles += g.Triangles;
            }
        foreach (var (mesh, matrices) in groups)
            if (cache.Get(mesh) is { } g)
            {
                // One call draws all instances of a part, so calls grow by the number of parts but
                // triangles by the number of instances too.
                foreach (var part in g.Parts) Raylib.DrawMeshInstanced(part, shaders.InstancedMaterial, matrices, matrices.Length);
                calls += g.Parts.Length;
                triangles += g.Triangles * matrices.Length;
            }
        if (cache.Get(creatureMesh) is { } cg)
        {
            foreach (var part in cg.Parts) Raylib.DrawMeshInstanced(part, shaders.InstancedMaterial, creatures, creatures.Length);
            calls += cg.Parts.Length;
            triangles += cg.Triangles * creatures.Length;
        }
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        // With depth writes off the billboards do not hide one another, yet the ground and trees
        // still cover them.
        Rlgl.DisableDepthMask();
        foreach (var p in particles)
            Raylib.DrawBillboard(camera, softCircle, SceneRenderer.ToRl(p.Position), p.Size, new Color(p.Colour.R, p.Colour.G, p.Colour.B, p.Colour.A));
        // raylib batches the billboards, so they must be flushed while depth writes are off;
        // otherwise they would be drawn after the mask is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        // The particles count as one extra call for the batch, and as two triangles for each
        // billboard.
        DrawCalls = calls + 1;
        Triangles = triangles + particles.Length * 2;
    }

    public void Dispose()
    {
        cache.Dispose();
        shaders.Dispose();
        Raylib.UnloadTexture(softCircle);
    }

    /// <summary>
    /// Looks the location up on each call, which suits the constructor; `Draw` passes the stored
    /// locations to the other overload.
    /// </summary>
    private static void Set(Shader s, string name, Vector3 v) => Set(s, Raylib.GetShaderLocation(s, name), v);
    private static void Set(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
}
