using Aquila.Game.Content;
using Aquila.Game.Flow;
using Aquila.Game.Sight;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>
/// The shared gameplay world: landscape with water, forests, rocks, grass, clouds, the sun and the
/// big nest tree ("home"). Ground is on layer 15 with a terrain collider; the walkable grid for
/// creatures is built from the same heights.
/// </summary>
public static class World
{
    public const int GroundLayer = 15;
    /// <summary>Scattered trees, rocks, grass and clouds: drawn by the main camera, left out of the radar.</summary>
    public const int SceneryLayer = 9;
    /// <summary>The nest tree is drawn larger than life so it reads as the landmark it is.</summary>
    public const float HomeScale = 1.7f;
    /// <summary>Trees beyond this distance (at the default quality preset) are drawn as far stand-ins.</summary>
    public const float FarTreeDistance = 220f;
    /// <summary>Over this many metres before <see cref="FarTreeDistance"/> a tree dissolves into its stand-in.</summary>
    public const float TreeFadeBand = 50f;
    private static readonly Lazy<WorldTerrain> terrain = new(() => new WorldTerrain());
    private static readonly Lazy<NavGrid> walkable = new(BuildWalkable);

    /// <summary>Where ground creatures can walk: meadows and gentle slopes, off the water, round trunks and rocks.</summary>
    public static NavGrid Walkable => walkable.Value;

    private static NavGrid BuildWalkable()
    {
        var w = Terrain;
        var obstacles = new List<NavObstacle> { NavObstacle.Circle(w.HomePosition.X, w.HomePosition.Z, 1.2f * HomeScale) };
        foreach (var item in w.Items)
        {
            if (item.Kind is Scatter.Pine or Scatter.Broadleaf or Scatter.DeadTree) obstacles.Add(NavObstacle.Circle(item.Position.X, item.Position.Z, 0.4f * item.Scale));
            else if (item.Kind == Scatter.Rock) obstacles.Add(NavObstacle.Circle(item.Position.X, item.Position.Z, 1.1f * item.Scale));
        }
        var settings = new NavGridSettings { CellSize = 2f, MaxSlope = 35f, WaterLevel = WorldTerrain.WaterLevel + 0.2f, AgentRadius = 0.6f, MaxStepHeight = 1.2f };
        return NavGrid.Build(w.Heights, settings, obstacles);
    }

    /// <summary>The landscape data, generated once per process.</summary>
    public static WorldTerrain Terrain => terrain.Value;

    public sealed class Options
    {
        /// <summary>Physics ground and colliders (gameplay); off for menu backdrops.</summary>
        public bool Colliders = true;
        /// <summary>Fraction of the grass tufts to place.</summary>
        public float GrassDensity = 1f;
        /// <summary>The hour the world starts at (the usual late afternoon unless a scene says otherwise).</summary>
        public float Hour = Daylight.StoryHour;
        /// <summary>The day passes from <see cref="Hour"/> on (free flight and hunts), unless the player fixed the hour.</summary>
        public bool DayTurns;
    }

    /// <summary>How the ground is drawn: alike in every scene, so the scenes share its meshes (built once).</summary>
    private static void Ground(Terrain t)
    {
        t.Heightfield = Terrain.Heights;
        t.HasWater = true;
        t.WaterLevel = WorldTerrain.WaterLevel;
        t.ChunkCells = 40;
        // Coarser far terrain: 8 m cells past 140 m, 16 m past 280 m, 32 m past 560 m.
        t.LodLevels = 3;
        t.LodDistance = 140f;
    }

    public static SceneObject Build(Options? options = null)
    {
        options ??= new Options();
        var w = Terrain;
        var root = new SceneObject("World");

        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(root.Transform, false);
        // Late-afternoon sun from the west at about 35 degrees.
        sun.Transform.Rotation = Rotation.Euler(35f, 80f, 0f);
        var light = sun.AddComponent<Light>();
        var clock = new SceneObject("DayClock");
        clock.Transform.SetParent(root.Transform, false);
        clock.AddComponent<DayClock>(c => { c.Sun = light; c.Hour = options.Hour; c.Turns = options.DayTurns; });

        var ground = new SceneObject("Ground") { Layer = GroundLayer };
        ground.Transform.SetParent(root.Transform, false);
        ground.AddComponent<Terrain>(Ground);
        if (options.Colliders)
        {
            ground.AddComponent<TerrainCollider>(c => c.Heightfield = w.Heights);
            Navigation.SetGrid(Walkable);
        }

        var groups = new Dictionary<Scatter, InstancedMeshGroup>();
        InstancedMeshGroup Group(Scatter kind)
        {
            if (groups.TryGetValue(kind, out var g)) return g;
            var o = new SceneObject(kind + "s") { Layer = SceneryLayer };
            o.Transform.SetParent(root.Transform, false);
            g = o.AddComponent<InstancedMeshGroup>(x =>
            {
                x.Mesh = NatureMeshes.For(kind);
                x.Material = Material.Lit(Rgba.White, kind.ToString());
                // Small things fade out first; llvmpipe and small laptops are bound by vertices.
                // Trees switch to far stand-ins and reach the fog line. The render list scales
                // these distances with the graphics quality preset.
                x.FarMesh = NatureMeshes.FarFor(kind);
                x.FarDistance = x.FarMesh is null ? 0f : FarTreeDistance;
                x.MaxDrawDistance = kind switch
                {
                    Scatter.Grass => 90f,
                    Scatter.Bush => 220f,
                    Scatter.Rock => 320f,
                    Scatter.DeadTree => 520f,
                    _ => 1300f,
                };
                // Screen-door dissolves instead of pops: trees into their stand-ins, everything
                // into nothing at its draw distance.
                x.FadeBand = kind switch
                {
                    Scatter.Grass => 20f,
                    Scatter.Bush => 40f,
                    Scatter.Rock => 50f,
                    Scatter.DeadTree => 80f,
                    _ => TreeFadeBand,
                };
                x.CastShadows = kind != Scatter.Grass;
            });
            groups[kind] = g;
            return g;
        }
        int grassIndex = 0;
        foreach (var item in w.Items)
        {
            if (item.Kind == Scatter.Grass && (grassIndex++ % 100) >= options.GrassDensity * 100) continue;
            Group(item.Kind).Add(item.Position, item.Yaw, item.Scale);
        }

        var clouds = new SceneObject("Clouds") { Layer = SceneryLayer };
        clouds.Transform.SetParent(root.Transform, false);
        var cg = clouds.AddComponent<InstancedMeshGroup>(x =>
        {
            x.Mesh = NatureMeshes.Cloud;
            x.Material = new Material(Rgba.White, "Cloud") { ReceiveFog = false, Unlit = true };
        });
        clock.GetComponent<DayClock>()!.Clouds = cg.Material;
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            float a = i * 360f / 14f + rng.Next(0, 20);
            float d = 700f + rng.Next(0, 600);
            float s = 22f + rng.Next(0, 16);
            cg.Add(new Vector3(MathF.Cos(a * Mathx.Deg2Rad) * d, 260f + rng.Next(0, 160), MathF.Sin(a * Mathx.Deg2Rad) * d), Rotation.Euler(0, a, 0), new Vector3(s, s * 0.6f, s));
        }

        var air = new SceneObject("RisingAir");
        air.Transform.SetParent(root.Transform, false);
        RisingAirPlaces.Build(air.Transform, options.Colliders);

        var home = new SceneObject("home");
        home.Transform.SetParent(root.Transform, false);
        home.Transform.Position = w.HomePosition;
        home.Transform.LocalScale = new Vector3(HomeScale);
        home.AddComponent<MeshRenderer>(r => { r.Mesh = NatureMeshes.NestTree; r.Material = Material.Lit(Rgba.White, "Nest tree"); });
        home.AddComponent<ShadowCaster>();
        home.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Star; m.Colour = Rgba.FromHex("#F2A93B"); m.Size = 14f; });
        if (options.Colliders)
        {
            home.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 6.5f, 0); c.Radius = 0.9f; c.Height = 13f; });
            var nest = new SceneObject("Nest");
            nest.Transform.SetParent(home.Transform, false);
            nest.Transform.LocalPosition = new Vector3(0, NatureMeshes.NestHeight, 0);
            nest.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.6f, 0.5f, 2.6f); });
            // What hides the eagle from the camera, and creatures from the aim.
            root.AddComponent<SceneryOccluders>(o =>
            {
                o.Ground = w.Heights;
                o.AddWorld(w.Items, w.HomePosition, HomeScale);
            });
        }
        return root;
    }
}
