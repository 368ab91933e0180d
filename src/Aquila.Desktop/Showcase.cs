/*
 * Builds the demo scene wholly in code: Options puts Build into the engine's build list under
 * SceneName, and Build then creates the objects in one pass. MakeValley comes early because the
 * terrain, trees, rocks and ShowcaseMotion all use its heightfield. It levels the meadow to
 * GroundHeight, and the objects set there by fixed coordinates rely on that. Trees and rocks are
 * scattered by random generators with fixed seeds, so each build gives the same layout. The meshes
 * carry their colours in their vertices and are drawn with white materials.
 */
using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Rendering;

namespace Aquila.Desktop;

/// <summary>
/// The platform showcase (`--showcase`): a lit, fogged valley with a lake and snowy peaks under the
/// sky gradient, shaded primitives on a meadow, instanced trees and rocks, a campfire of particles,
/// a round minimap from a top-down camera with markers, the moving things of <see cref="ShowcaseMotion"/>
/// (falling bodies, a walking deer, a circling bird, a camera flight on C), and the UI showcase on top.
/// </summary>
public static class Showcase
{
    public const string SceneName = "Showcase";

    /// <summary>Where the primitives stand (their centres) and their colours, for tests and the minimap.</summary>
    public static readonly (string Name, Vector3 Position, Rgba Colour)[] Primitives =
    [
        ("Red Cube", new Vector3(-10f, 5.5f, 4f), Rgba.FromHex("#D9534F")),
        ("Amber Sphere", new Vector3(-4.5f, 5.5f, 6f), Rgba.FromHex("#F2A93B")),
        ("Blue Cylinder", new Vector3(1f, 6f, 7f), Rgba.FromHex("#3FA7D6")),
        ("Green Cone", new Vector3(6.5f, 5.75f, 6f), Rgba.FromHex("#5CB85C")),
        ("White Capsule", new Vector3(12f, 6f, 4f), Rgba.FromHex("#F5F5F5")),
    ];

    /// <summary>
    /// Stands 5.5 above the meadow and 22 from its centre, inside the fully level part, so hills
    /// cannot rise into the camera.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 9.5f, -22f);
    public static readonly Vector3 CameraTarget = new(0f, 8f, 30f);
    /// <summary>
    /// The campfire and the foreground rocks follow this value, but the heights in Primitives are
    /// written out and must be changed with it: the cube is 3 high, so its centre at 5.5 puts its
    /// base at 4.
    /// </summary>
    public const float GroundHeight = 4f;
    /// <summary>
    /// The lake bed is pressed down to -6, which makes the water 8 deep in the middle, and the
    /// meadow lies 2 above the surface.
    /// </summary>
    public const float WaterLevel = 2f;

    /// <summary>
    /// Build is only registered here; it runs when the scene is built.
    /// </summary>
    public static BuildList CreateBuildList() => new BuildList().Add(SceneName, Build);

    /// <summary>
    /// RandomSeed has no effect on the trees and rocks, which draw from their own generators seeded
    /// with 7 and 11.
    /// </summary>
    public static EngineOptions Options(string? dataFolder, bool logToConsole = false, bool inMemory = false) => new()
    {
        BuildList = CreateBuildList(),
        DataFolder = dataFolder,
        InMemorySettings = inMemory,
        LogToConsole = logToConsole,
        RandomSeed = 20240601,
    };

    public static void Build(SceneBuildContext ctx)
    {
        // Late-afternoon sun from the west at 35 degrees.
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(35f, 90f, 0f);
        sun.AddComponent<Light>();

        // One heightfield serves the terrain and the scattering, so objects placed by SampleHeight
        // stand on the same ground that is shown.
        var field = MakeValley();
        var ground = new SceneObject("Terrain");
        var terrain = ground.AddComponent<Terrain>();
        terrain.Heightfield = field;
        terrain.HasWater = true;
        terrain.WaterLevel = WaterLevel;

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = CameraPosition;
        // Aimed after it is placed, since the direction to the target depends on the position. The
        // view falls 1.5 over 52, less than 2 degrees below level.
        cam.Transform.LookAt(CameraTarget);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // The farthest cloud is about 1860 from the camera, so a much nearer plane would cut
        // clouds off.
        camera.FarClip = 2500f;
        cam.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Arrow; m.Colour = Rgba.White; m.Size = 16f; });

        // Matched by index with the Primitives table, so both need the same order and length. The
        // full name is needed because plain Primitives means that table inside this class.
        var primitiveMeshes = new[]
        {
            Aquila.Platform.Rendering.Primitives.Cube(3f),
            Aquila.Platform.Rendering.Primitives.Sphere(1.5f, 20, 12),
            Aquila.Platform.Rendering.Primitives.Cylinder(1.2f, 4f, 20),
            Aquila.Platform.Rendering.Primitives.Cone(1.6f, 3.5f, 20),
            Aquila.Platform.Rendering.Primitives.Capsule(1.1f, 4f, 20, 10),
        };
        for (int i = 0; i < Primitives.Length; i++)
        {
            var (name, position, colour) = Primitives[i];
            var o = new SceneObject(name);
            o.Transform.Position = position;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = primitiveMeshes[i];
            r.Material = Material.Lit(colour, name);
            o.AddComponent<MinimapMarker>(m => { m.Colour = colour; m.Size = 9f; m.RotateWithObject = false; });
            // Only the cube (0) and the capsule (4) turn, in opposite directions. The callback
            // reads the loop variable, so it must run before AddComponent returns; after the loop
            // i would be 5.
            if (i is 0 or 4) o.AddComponent<Spinner>(s => s.DegreesPerSecond = i == 0 ? 25f : -35f);
        }

        // A glass block: transparent surfaces are sorted and blended.
        var glass = new SceneObject("Glass");
        glass.Transform.Position = new Vector3(-19f, 5f, 8f);
        glass.Transform.Rotation = Rotation.Euler(0, 30, 0);
        glass.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Aquila.Platform.Rendering.Primitives.Box(new Vector3(2.5f, 2f, 2.5f));
            r.Material = Material.Transparent(Rgba.FromHex("#9FD8F5", 0.45f), "Glass");
        });

        AddForest(field);
        AddRocks(field);
        AddClouds();
        // In front and to the right, so its smoke never drifts across the primitives.
        AddCampfire(new Vector3(7.5f, GroundHeight, -11f));
        // Physics, a walking deer, a circling bird and the camera flight, all in the foreground.
        ShowcaseMotion.Build(field, ground, cam.Transform);

        // Top-down radar: an orthographic camera into a render texture, drawn round in a corner.
        Minimap.Create("Minimap", new Vector3(0f, 400f, 40f), 150f, 190f);

        ShowcaseUi.Build();
    }

    /// <summary>A 1 km valley: a flat meadow in front of the camera, a lake, rolling hills and snowy peaks to the north.</summary>
    public static Heightfield MakeValley()
    {
        // 257 samples enclose 256 cells of 4, which is 1024 across: from -512 to 512 on both axes,
        // centred on the meadow.
        const int n = 257;
        const float cell = 4f;
        var hf = new Heightfield(n, n, cell, new Vector3(-512f, 0f, -512f));
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = -512f + i * cell, z = -512f + j * cell;
                // Noise of 0.45 leaves the base height alone and 0.7 adds 10. The constant offsets
                // make each layer read a different region of the noise.
                float hills = (Noise.Fractal(x * 0.004f + 3.1f, z * 0.004f - 7.7f, 5) - 0.45f) * 40f;
                // Folds the noise about its middle: 0.5 becomes 1 and both 0 and 1 become 0, so
                // the mid-value contour turns into a sharp crest. The power on the next line needs
                // a result that is not negative, which holds while the noise stays within 0 to 1.
                float ridge = 1f - MathF.Abs(2f * Noise.Fractal(x * 0.0022f + 11f, z * 0.0022f + 2f, 5) - 1f);
                // Nothing is added south of z = 220; the full height, up to 230 on a crest, is
                // reached from z = 500.
                float mountains = Smooth(220f, 500f, z) * MathF.Pow(ridge, 1.8f) * 230f;
                // Uses the distance from the middle line, so the east and west edges both rise and
                // close the valley.
                float sides = Smooth(220f, 500f, MathF.Abs(x)) * 70f * Noise.Fractal(x * 0.01f, z * 0.01f, 3);
                float h = 6f + hills + mountains + sides;
                float lake = Vector2.Distance(new Vector2(x, z), new Vector2(-80f, 120f));
                // The limits are given high to low, so the weight falls with distance: 1 within 45
                // of the lake's centre, 0 beyond 110. At 77.5 it is 0.5, and ground of height 6
                // becomes 0.
                h = Lerp(h, -6f, Smooth(110f, 45f, lake));
                float meadow = Vector2.Distance(new Vector2(x, z), new Vector2(0f, 0f));
                // Applied last so that it overrides every other layer: within 30 of the origin the
                // ground is exactly GroundHeight, blending out to the natural height at 70.
                h = Lerp(h, GroundHeight, Smooth(70f, 30f, meadow));
                hf[i, j] = h;
            }
        // Signalled once, after the whole grid has been written.
        hf.MarkChanged();
        return hf;
    }

    private static void AddForest(Heightfield field)
    {
        var pines = new SceneObject("Pines").AddComponent<InstancedMeshGroup>();
        pines.Mesh = PineMesh();
        pines.Material = Material.Lit(Rgba.White, "Pine");
        var broadleaf = new SceneObject("Broadleaf Trees").AddComponent<InstancedMeshGroup>();
        broadleaf.Mesh = BroadleafMesh();
        broadleaf.Material = Material.Lit(Rgba.White, "Broadleaf");
        // Later draws are taken only for spots that pass the tests, so changing any test below
        // shifts the trees that follow it as well.
        var rng = new Random(7);
        var (minH, maxH) = TerrainMesher.HeightRange(field);
        int placed = 0;
        // Stops at 700 trees; the limit on attempts ends the loop even if too few spots qualify,
        // so there may be fewer.
        for (int attempt = 0; attempt < 20000 && placed < 700; attempt++)
        {
            // Stays 12 inside the edge of the heightfield on every side.
            float x = -500f + (float)rng.NextDouble() * 1000f, z = -500f + (float)rng.NextDouble() * 1000f;
            if (MathF.Abs(x) < 28f && z > -30f && z < 25f) continue; // keep the meadow clear
            // A circle round the camera's place on the ground. Beyond the rectangle above it
            // mainly clears the strip behind the camera, down to z = -34.
            if (Vector2.Distance(new Vector2(x, z), new Vector2(0, -22)) < 12f) continue;
            float y = field.SampleHeight(x, z);
            float rel = (y - minH) / (maxH - minH);
            // Keeps trees off the shore, the high peaks and steep slopes. The height limit is
            // relative: if the ground ran from -6 to 194, trees would stop at 104.
            if (y < WaterLevel + 1.5f || rel > 0.55f || field.SlopeDegrees(x, z) > 28f) continue;
            // Woods grow in patches.
            if (Noise.Value2(x * 0.015f, z * 0.015f) < 0.42f) continue;
            float s = 0.8f + (float)rng.NextDouble() * 0.6f, yaw = (float)rng.NextDouble() * 360f;
            // Higher ground gets pines only; below that, 55 in 100 are pines. Each tree is sunk by
            // 0.2 so that the downhill side of its trunk does not hang in the air on a slope.
            if (rel > 0.22f || rng.NextDouble() < 0.55) pines.Add(new Vector3(x, y - 0.2f, z), yaw, s);
            else broadleaf.Add(new Vector3(x, y - 0.2f, z), yaw, s);
            placed++;
        }
    }

    private static void AddRocks(Heightfield field)
    {
        var rocks = new SceneObject("Rocks").AddComponent<InstancedMeshGroup>();
        rocks.Mesh = RockMesh();
        rocks.Material = Material.Lit(Rgba.White, "Rock");
        var rng = new Random(11);
        for (int k = 0; k < 90; k++)
        {
            // Clusters of three to five.
            float cx = -480f + (float)rng.NextDouble() * 960f, cz = -480f + (float)rng.NextDouble() * 960f;
            // Tests the centre alone, with wider margins than the forest uses, because each stone
            // may lie up to 4 from it along either axis.
            if (MathF.Abs(cx) < 30f && cz > -35f && cz < 30f) continue;
            int m = 3 + rng.Next(3);
            for (int q = 0; q < m; q++)
            {
                float x = cx + (float)(rng.NextDouble() * 8 - 4), z = cz + (float)(rng.NextDouble() * 8 - 4);
                float y = field.SampleHeight(x, z);
                // Stones under water are dropped and not replaced, so a cluster at the shore can
                // be smaller than drawn.
                if (y < WaterLevel) continue;
                float s = 0.6f + (float)rng.NextDouble() * 1.6f;
                // The mesh is centred on its origin, so placing it at ground height buries about
                // half the stone and hides the join with the slope.
                rocks.Add(new Vector3(x, y, z), Rotation.Euler((float)rng.NextDouble() * 30f, (float)rng.NextDouble() * 360f, 0), new Vector3(s, s * 0.7f, s));
            }
        }
        // A few by the camera so the foreground is not bare.
        rocks.Add(new Vector3(-17f, GroundHeight, -3f), 20f, 1.3f);
        rocks.Add(new Vector3(-15.5f, GroundHeight, -5f), 70f, 0.7f);
        rocks.Add(new Vector3(18f, GroundHeight, 9f), 140f, 1.6f);
    }

    private static void AddClouds()
    {
        var mesh = CloudMesh();
        // At these distances fog would wash the clouds out, and their shading is already in the
        // vertex colours from CloudMesh.
        var material = new Material(Rgba.White, "Cloud") { ReceiveFog = false, Unlit = true };
        var clouds = new SceneObject("Clouds").AddComponent<InstancedMeshGroup>();
        clouds.Mesh = mesh;
        clouds.Material = material;
        (Vector3 P, float Yaw, float S)[] placements =
        [
            (new Vector3(-420f, 330f, 1300f), 10f, 26f),
            (new Vector3(-60f, 420f, 1500f), 70f, 34f),
            (new Vector3(380f, 300f, 1200f), 140f, 22f),
            (new Vector3(800f, 440f, 1600f), 40f, 30f),
            (new Vector3(-1000f, 380f, 1100f), 100f, 28f),
        ];
        foreach (var (p, yaw, s) in placements) clouds.Add(p, Rotation.Euler(0, yaw, 0), new Vector3(s, s * 0.6f, s));
    }

    private static void AddCampfire(Vector3 at)
    {
        var fire = new SceneObject("Campfire");
        fire.Transform.Position = at;
        var stones = new MeshBuilder();
        for (int k = 0; k < 8; k++)
        {
            // Steps of 45 degrees, so eight stones close the ring; for k = 2 the stone lies at x =
            // 0, z = 0.9.
            float a = k * MathF.PI / 4;
            stones.AddSphere(MeshBuilder.TRS(new Vector3(MathF.Cos(a) * 0.9f, 0.1f, MathF.Sin(a) * 0.9f), Rotation.Euler(0, k * 40, 0), new Vector3(0.35f, 0.25f, 0.3f)),
                1f, 6, 4, Rgba.FromHex(k % 2 == 0 ? "#8D8A85" : "#6F6C68"), flat: true);
        }
        stones.AddBox(MeshBuilder.TRS(new Vector3(0, 0.15f, 0), Rotation.Euler(0, 30, 90), new Vector3(1.2f, 0.18f, 0.18f)), Vector3.One, Rgba.FromHex("#6D4C31"));
        stones.AddBox(MeshBuilder.TRS(new Vector3(0, 0.15f, 0), Rotation.Euler(0, -40, 90), new Vector3(1.2f, 0.18f, 0.18f)), Vector3.One, Rgba.FromHex("#5A3E28"));
        // Stones and logs form a single mesh with one renderer. The material is white because the
        // shader multiplies it with the vertex colours.
        fire.AddComponent<MeshRenderer>(r => { r.Mesh = stones.Build("Fire ring"); r.Material = Material.Lit(Rgba.White, "Fire ring"); });
        fire.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Star; m.Colour = Rgba.FromHex("#F2A93B"); m.Size = 12f; });

        var flames = new SceneObject("Flames");
        flames.Transform.SetParent(fire.Transform, false);
        // Set after SetParent so that it counts as an offset from the fire and not as a place in
        // the world.
        flames.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        flames.AddComponent<ParticleEffect>(p =>
        {
            p.RatePerSecond = 70f;
            p.LifetimeMin = 0.5f; p.LifetimeMax = 1.0f;
            p.SpeedMin = 1.2f; p.SpeedMax = 2.4f;
            p.SpreadAngle = 14f;
            p.EmitterRadius = 0.35f;
            p.StartSizeMin = 0.5f; p.StartSizeMax = 0.9f;
            p.SizeOverLife = [0.8f, 1f, 0.2f];
            // The last key has alpha 0, so a flame fades out before it is removed instead of
            // vanishing at once.
            p.ColourOverLife = new Gradient(
                new GradientKey(0f, Rgba.FromHex("#FFE27A")),
                new GradientKey(0.35f, Rgba.FromHex("#FFA53B")),
                new GradientKey(0.75f, Rgba.FromHex("#E2512A", 0.6f)),
                new GradientKey(1f, Rgba.FromHex("#7A2A18", 0f)));
            p.Blend = BlendMode.Additive;
            p.GravityScale = -0.08f;
            p.SpinSpeed = 90f;
            // At 70 a second and at most 1 second of life about 70 are alive, so the cap is not
            // reached in steady burning.
            p.MaxParticles = 120;
        });
        var smoke = new SceneObject("Smoke");
        smoke.Transform.SetParent(fire.Transform, false);
        smoke.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        smoke.AddComponent<ParticleEffect>(p =>
        {
            p.RatePerSecond = 9f;
            p.LifetimeMin = 3f; p.LifetimeMax = 4.5f;
            p.SpeedMin = 0.9f; p.SpeedMax = 1.4f;
            p.SpreadAngle = 12f;
            p.StartSizeMin = 0.6f; p.StartSizeMax = 0.9f;
            p.SizeOverLife = [0.6f, 1.6f, 2.8f];
            // Starts clear and is densest at 15% of its life, so smoke appears to form above the
            // flames, then thins out as it grows.
            p.ColourOverLife = new Gradient(
                new GradientKey(0f, Rgba.FromHex("#8A8A8A", 0f)),
                new GradientKey(0.15f, Rgba.FromHex("#8A8A8A", 0.45f)),
                new GradientKey(1f, Rgba.FromHex("#C8CCD0", 0f)));
            p.Drag = 0.2f;
            p.SpinSpeed = 20f;
            // At 9 a second for at most 4.5 seconds about 41 are alive; raise this with the rate
            // or the lifetime.
            p.MaxParticles = 60;
        });
    }

    /// <summary>Stacked cones on a trunk, flat shaded.</summary>
    public static Mesh PineMesh()
    {
        var b = new MeshBuilder();
        b.Part("Trunk").AddCylinder(MeshBuilder.TRS(new Vector3(0, 1.2f, 0), Quaternion.Identity, Vector3.One), 0.28f, 2.4f, 6, Rgba.FromHex("#6D4C31"), flat: true);
        // Selects the part that receives the cones added in the loop.
        b.Part("Crown");
        for (int k = 0; k < 3; k++)
        {
            // Each tier starts 1.8 above the last but is 2.8 high, so neighbours overlap by 1:
            // they span 2.6 to 5.4, 4.4 to 7.2 and 6.2 to 9. The turn of 25 degrees is about half
            // a facet of a seven-sided cone, which keeps the edges from lining up.
            float y = 2.6f + k * 1.8f, r = 2.3f - k * 0.6f;
            b.AddCone(MeshBuilder.TRS(new Vector3(0, y + 1.4f, 0), Rotation.Euler(0, k * 25f, 0), Vector3.One), r, 2.8f, 7, Rgba.FromHex(k % 2 == 0 ? "#2F6B3A" : "#3E8A47"), flat: true);
        }
        return b.Build("Pine");
    }

    /// <summary>A faceted canopy of two spheres on a trunk.</summary>
    public static Mesh BroadleafMesh()
    {
        var b = new MeshBuilder();
        b.Part("Trunk").AddCylinder(MeshBuilder.TRS(new Vector3(0, 1.5f, 0), Quaternion.Identity, Vector3.One), 0.3f, 3f, 6, Rgba.FromHex("#6D4C31"), flat: true);
        // The larger sphere reaches down to about 2.4, so the top of the trunk at 3 is hidden
        // inside it.
        b.Part("Canopy")
            .AddSphere(MeshBuilder.TRS(new Vector3(0, 4.4f, 0), Quaternion.Identity, new Vector3(1f, 0.85f, 1f)), 2.4f, 8, 5, Rgba.FromHex("#4C9A3F"), flat: true)
            .AddSphere(MeshBuilder.TRS(new Vector3(0.9f, 5.3f, 0.4f), Quaternion.Identity, Vector3.One), 1.5f, 7, 4, Rgba.FromHex("#6FB046"), flat: true);
        return b.Build("Broadleaf");
    }

    /// <summary>
    /// The colour follows the normal's Y: -1 gives the dark tone, 0 the midpoint and 1 the light
    /// tone. It is fixed in the mesh, so the shading tilts with each placed stone. The change is
    /// signalled only after all vertices are set.
    /// </summary>
    public static Mesh RockMesh()
    {
        var b = new MeshBuilder();
        b.AddSphere(Matrix4x4.Identity, 1f, 6, 4, Rgba.FromHex("#8D8A85"), flat: true);
        var m = b.Build("Rock");
        // Darker undersides read better at a distance.
        for (int i = 0; i < m.VertexCount; i++)
            m.Colours[i] = Rgba.Lerp(Rgba.FromHex("#6F6C68"), Rgba.FromHex("#8D8A85"), m.Normals[i].Y * 0.5f + 0.5f);
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Bakes light into the puffs, since their material is unlit. A facet facing straight up gets
    /// the full warm white (1.0), one facing -X gets 0.65 and one facing +X only 0.15, so one flank
    /// looks sunlit.
    /// </summary>
    public static Mesh CloudMesh()
    {
        var b = new MeshBuilder();
        (Vector3 P, float R)[] puffs = [(new(0, 0, 0), 3f), (new(3.2f, -0.4f, 0.6f), 2.4f), (new(-3f, -0.6f, -0.4f), 2.2f), (new(1.2f, 1.2f, -0.8f), 2.2f), (new(-1.4f, 0.8f, 1.2f), 1.8f)];
        foreach (var (p, r) in puffs) b.AddSphere(MeshBuilder.TRS(p, Quaternion.Identity, new Vector3(1f, 0.7f, 1f)), r, 8, 5, Rgba.White, flat: true);
        var m = b.Build("Cloud");
        for (int i = 0; i < m.VertexCount; i++)
            m.Colours[i] = Rgba.Lerp(Rgba.FromHex("#C9D6E3"), Rgba.FromHex("#FFFDF7"), m.Normals[i].Y * 0.6f + 0.4f - m.Normals[i].X * 0.25f);
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Eased step from 0 at a to 1 at b, level at both ends: Smooth(220, 500, 290) has t = 0.25 and
    /// gives about 0.16. With a greater than b it falls instead of rising. The two must differ, as
    /// their difference is the divisor.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Does not clamp t; the callers here pass results of Smooth, which stay within 0 to 1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>
    /// The sign sets the direction; at 25 a full turn takes 14.4 seconds.
    /// </summary>
    public float DegreesPerSecond = 30f;

    /// <summary>
    /// Scaled by the frame time so that the speed does not depend on the frame rate: at 25 degrees
    /// a second, a frame of 0.02 seconds turns the object by 0.5 degrees.
    /// </summary>
    public override void Update() => Transform.Rotate(0f, DegreesPerSecond * GameTime.DeltaTime, 0f, Space.World);
}
