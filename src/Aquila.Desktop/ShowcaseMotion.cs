/*
 * Builds the moving half of a demo scene and supplies the behaviours that run it afterwards. Build
 * is the entry point: it gives the terrain a collider, then creates the physics bodies, the
 * walkable grid, the deer, the bird and the camera flight. Once the scene runs, ShowcaseDrops
 * resets the bodies from the Drops table, ShowcaseCutsceneKey starts or skips the flight, and
 * ShowcaseWalker sends the deer round its spots. Much of this is joined by plain strings (object
 * names passed to Find, part names in the pose clips, the animator flag "Walk"), so a rename has
 * to be made at both ends.
 */
using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Animation;
using Aquila.Platform.Input;
using Aquila.Platform.Motion;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Desktop;

/// <summary>
/// The moving part of the showcase: crates and balls dropped onto the meadow and a stone slab
/// (physics), a deer walking between a few spots around a rock on the walkable grid with idle and
/// walk poses (navigation and animation), a bird circling on a path with a flapping clip (motion),
/// and a camera flight round the valley started by C or by
/// <c>call ShowcaseCutscene/CutscenePlayer.ActivateCutscene()</c> (cutscene).
/// Everything stands in the foreground, below the primitives as the default camera sees them,
/// so the primitives and the meadow in front stay in sight.
/// </summary>
public static class ShowcaseMotion
{
    /// <summary>
    /// This becomes the name of the scene object that carries the CutscenePlayer, so the call path
    /// in the class summary depends on its exact text.
    /// </summary>
    public const string CutsceneName = "ShowcaseCutscene";
    public const string CreatureName = "Deer";

    /// <summary>The static slab the stack lands on: centre and size.</summary>
    public static readonly Vector3 PlatformCentre = new(5.2f, Showcase.GroundHeight + 0.3f, -7.5f);
    /// <summary>
    /// The height of 0.6 goes with the centre's offset of 0.3: half the height below the centre is
    /// exactly GroundHeight, so the slab stands on the meadow. The mesh, the collider and the
    /// navigation obstacle all use this pair.
    /// </summary>
    public static readonly Vector3 PlatformSize = new(3.2f, 0.6f, 2.4f);
    /// <summary>
    /// Edge length of Box1 to Box3. Their start heights are 1.2 apart, so the stack begins with
    /// gaps of 0.4 between the crates; a size above 1.2 would make them overlap at the start.
    /// </summary>
    public const float CrateSize = 0.8f;

    /// <summary>The dropped bodies: name, start position, start rotation (Euler degrees), and whether it is a ball.</summary>
    public static readonly (string Name, Vector3 Start, Vector3 Euler, bool Ball)[] Drops =
    [
        // The stack: three crates above one another, falling together onto the slab.
        ("Box1", new Vector3(5.8f, 10.6f, -7.3f), Vector3.Zero, false),
        ("Box2", new Vector3(5.8f, 11.8f, -7.3f), Vector3.Zero, false),
        ("Box3", new Vector3(5.8f, 13.0f, -7.3f), Vector3.Zero, false),
        // Tilted ones that tumble on the meadow.
        ("Box4", new Vector3(2.9f, 11.5f, -6.0f), new Vector3(25f, 40f, 15f), false),
        ("Box5", new Vector3(2.4f, 12.6f, -8.8f), new Vector3(-10f, 15f, 40f), false),
        // Bouncing balls: one on the slab, one on the meadow.
        ("Ball1", new Vector3(4.3f, 12.2f, -7.6f), Vector3.Zero, true),
        ("Ball2", new Vector3(4.0f, 13.6f, -9.6f), Vector3.Zero, true),
    ];

    /// <summary>Where the deer starts and the spots it walks between, in turn.</summary>
    public static readonly Vector3 CreatureStart = new(-7.5f, Showcase.GroundHeight, -8.5f);
    /// <summary>
    /// ShowcaseWalker takes these in array order and wraps from the last to the first. They must
    /// stay inside the area of the grid built in BuildNavigation and clear of its obstacles, or the
    /// deer has nowhere to go.
    /// </summary>
    public static readonly Vector3[] WalkSpots =
    [
        new(-2.6f, Showcase.GroundHeight, -7.2f),
        new(-3.2f, Showcase.GroundHeight, -9.8f),
        new(-8.2f, Showcase.GroundHeight, -9.4f),
        new(-7.5f, Showcase.GroundHeight, -6.0f),
    ];

    /// <summary>Rocks on the meadow the deer walks round: position and size.</summary>
    public static readonly (Vector3 Position, float Size)[] NavRocks =
    [
        (new Vector3(-5.2f, Showcase.GroundHeight, -8.2f), 0.75f),
        (new Vector3(-5.9f, Showcase.GroundHeight, -10.3f), 0.45f),
    ];

    /// <summary>Builds the moving things in the scene being built; the camera is the one the cutscene flies.</summary>
    public static void Build(Heightfield field, SceneObject terrain, Transform camera)
    {
        // The collider reads the same height field that BuildNavigation turns into the grid, so
        // the ground the bodies hit and the ground the deer walks on agree.
        terrain.AddComponent<TerrainCollider>(c => c.Heightfield = field);
        BuildPhysics();
        // The grid is set before the deer is created, because the deer's agent needs it to find a
        // path.
        BuildNavigation(field);
        BuildCreature();
        BuildBird();
        BuildCutscene(camera);
    }

    // ---- physics ----

    private static void BuildPhysics()
    {
        var slab = new SceneObject("Stone Platform");
        slab.Transform.Position = PlatformCentre;
        var sb = new MeshBuilder();
        sb.AddBox(Matrix4x4.Identity, PlatformSize, Rgba.FromHex("#8D8A85"));
        // A paler, slightly smaller top layer. It is 0.04 thick and centred at 0.31, so it spans
        // 0.29 to 0.33 and cuts through the slab's top at 0.3 instead of lying in the same plane.
        // It is only drawn; the collider keeps to PlatformSize.
        sb.AddBox(MeshBuilder.TRS(new Vector3(0, 0.31f, 0), Quaternion.Identity, Vector3.One), new Vector3(PlatformSize.X - 0.2f, 0.04f, PlatformSize.Z - 0.2f), Rgba.FromHex("#A19E98"));
        slab.AddComponent<MeshRenderer>(r => { r.Mesh = sb.Build("Stone platform"); r.Material = Material.Lit(Rgba.White, "Stone platform"); });
        slab.AddComponent<BoxCollider>(c => c.Size = PlatformSize);

        // Meshes and materials are made once before the loop and shared by the bodies that look
        // alike.
        var crate = CrateMesh(CrateSize);
        var bigCrate = CrateMesh(0.95f);
        var ballA = BallMesh(0.42f, Rgba.FromHex("#F2A93B"), Rgba.FromHex("#F5F5F5"));
        var ballB = BallMesh(0.5f, Rgba.FromHex("#3FA7D6"), Rgba.FromHex("#F5F5F5"));
        var crateMaterial = Material.Lit(Rgba.White, "Crate");
        var ballMaterial = Material.Lit(Rgba.White, "Ball");
        // The table says only whether a body is a ball; its size is picked by name below. A new
        // ball entry would get the 0.5 radius and a new box entry CrateSize, unless its name is
        // added to these tests.
        foreach (var (name, start, euler, ball) in Drops)
        {
            var o = new SceneObject(name);
            o.Transform.Position = start;
            o.Transform.Rotation = Rotation.Euler(euler);
            // This choice must match the collider sizes further down, which repeat the same name
            // tests. If the two differ, a body would appear to float above or sink into what it
            // rests on.
            var mesh = ball ? (name == "Ball1" ? ballA : ballB) : name is "Box4" or "Box5" ? bigCrate : crate;
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = ball ? ballMaterial : crateMaterial; });
            if (ball)
            {
                float radius = name == "Ball1" ? 0.42f : 0.5f;
                // The balls get a bounciness so that they rebound, while the crates below set only
                // friction.
                o.AddComponent<SphereCollider>(c => { c.Radius = radius; c.Bounciness = 0.45f; c.Friction = 0.8f; });
                o.AddComponent<PhysicsBody>(b => { b.Mass = 0.6f; b.AngularDrag = 1.5f; b.Drag = 0.05f; });
            }
            else
            {
                float size = name is "Box4" or "Box5" ? 0.95f : CrateSize;
                o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size); c.Friction = 0.7f; });
                // A crate has more than thirteen times the mass of a ball (8 against 0.6), so a
                // ball that hits the stack hardly shifts it.
                o.AddComponent<PhysicsBody>(b => { b.Mass = 8f; b.AngularDrag = 0.3f; });
            }
            o.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Square; m.Colour = ball ? Rgba.FromHex("#3FA7D6") : Rgba.FromHex("#C28E4E"); m.Size = 5f; m.RotateWithObject = false; });
        }
        // The cutscene finds this object by its name to repeat the drop, so the string has to
        // match the one in BuildCutscene.
        new SceneObject("ShowcaseDrops").AddComponent<ShowcaseDrops>();
    }

    /// <summary>A wooden crate: a box with darker battens along its edges.</summary>
    public static Mesh CrateMesh(float size)
    {
        var b = new MeshBuilder();
        var wood = Rgba.FromHex("#C28E4E");
        var batten = Rgba.FromHex("#8A5A2E");
        // The core is 2 % smaller than the crate, so its faces lie just inside the battens. At
        // size 0.8 they are 0.392 from the centre and the battens reach 0.4.
        b.AddBox(Matrix4x4.Identity, new Vector3(size * 0.98f), wood);
        float h = size * 0.5f, t = size * 0.12f;
        // Three axes with four parallel edges apiece give the twelve edges of the box. The axis is
        // the direction in which a batten runs.
        for (int axis = 0; axis < 3; axis++)
            for (int k = 0; k < 4; k++)
            {
                // The two low bits of k pick the signs of u and v, so k from 0 to 3 visits the
                // four corners of the cross-section. Moving in by half a batten keeps its outer
                // side flush with the crate: at size 0.8, h is 0.4, t is 0.096 and u is plus or
                // minus 0.352.
                float u = (k & 1) == 0 ? -h + t * 0.5f : h - t * 0.5f;
                float v = (k & 2) == 0 ? -h + t * 0.5f : h - t * 0.5f;
                var centre = axis switch { 0 => new Vector3(0, u, v), 1 => new Vector3(u, 0, v), _ => new Vector3(u, v, 0) };
                var dims = axis switch { 0 => new Vector3(size, t, t), 1 => new Vector3(t, size, t), _ => new Vector3(t, t, size) };
                b.AddBox(MeshBuilder.TRS(centre, Quaternion.Identity, Vector3.One), dims, batten);
            }
        // A diagonal brace on the two faces the camera sees most.
        foreach (float side in new[] { -1f, 1f })
            b.AddBox(MeshBuilder.TRS(new Vector3(0, 0, side * h), Rotation.Euler(0, 0, 45), Vector3.One), new Vector3(size * 1.2f, t * 0.8f, t * 0.4f), batten);
        return b.Build("Crate");
    }

    /// <summary>A faceted ball in segments of two colours, so its roll shows.</summary>
    public static Mesh BallMesh(float radius, Rgba a, Rgba c)
    {
        var b = new MeshBuilder();
        b.AddSphere(Matrix4x4.Identity, radius, 12, 8, a, flat: true);
        var m = b.Build("Ball");
        var idx = m.Indices;
        // Walks the index list one triangle at a time; the bound skips an incomplete triple at the
        // end.
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var centroid = (m.Vertices[idx[i]] + m.Vertices[idx[i + 1]] + m.Vertices[idx[i + 2]]) / 3f;
            // Atan2 gives an angle from -pi to pi, shifted to 0 to 2 pi and cut into sectors of 60
            // degrees. A centroid at X = 1, Z = 1 has the angle pi/4, which becomes 3.75 sectors,
            // so sector 3 and the second colour. An angle of exactly pi gives sector 6, which is
            // even and so matches sector 0 across the seam.
            int sector = (int)MathF.Floor((MathF.Atan2(centroid.X, centroid.Z) + MathF.PI) / (MathF.PI / 3f));
            var colour = sector % 2 == 0 ? a : c;
            // Colours belong to vertices, so a triangle has one clean colour only while it shares
            // no vertex with a neighbour. With shared vertices the last triangle written would
            // win.
            m.Colours[idx[i]] = m.Colours[idx[i + 1]] = m.Colours[idx[i + 2]] = colour;
        }
        // The colours were changed after Build had made the mesh, so the mesh has to be told about
        // it.
        m.MarkChanged();
        return m;
    }

    // ---- navigation ----

    private static void BuildNavigation(Heightfield field)
    {
        // Gathers the obstacles while placing the rocks, then builds the grid from the full list.
        // The list holds only things that stand still; the falling crates and balls are not in it,
        // so the deer's paths take no account of them.
        var rockMesh = Showcase.RockMesh();
        var obstacles = new List<NavObstacle>();
        for (int i = 0; i < NavRocks.Length; i++)
        {
            var (p, s) = NavRocks[i];
            var rock = new SceneObject($"Meadow Rock {i + 1}");
            rock.Transform.Position = p;
            // The index turns the rocks to different angles, 35 and 105 degrees, so the shared
            // mesh does not look repeated.
            rock.Transform.Rotation = Rotation.Euler(8f, 35f + i * 70f, 0f);
            rock.Transform.LocalScale = new Vector3(s, s * 0.75f, s * 1.1f);
            rock.AddComponent<MeshRenderer>(r => { r.Mesh = rockMesh; r.Material = Material.Lit(Rgba.White, "Rock"); });
            rock.AddComponent<SphereCollider>(c => c.Radius = 0.9f);
            // The blocked circle follows the rock's scale, with a factor between its two
            // horizontal ones of 1 and 1.1. The larger rock, at 0.75, blocks a radius of about
            // 0.79.
            obstacles.Add(NavObstacle.Circle(p.X, p.Z, s * 1.05f));
        }
        obstacles.Add(NavObstacle.Box(PlatformCentre, PlatformSize));
        obstacles.Add(NavObstacle.Circle(7.5f, -11f, 1.2f)); // the campfire
        // The primitives are read from Showcase, so moving one there moves its blocked circle too.
        foreach (var prim in Showcase.Primitives) obstacles.Add(NavObstacle.Circle(prim.Position.X, prim.Position.Z, 1.8f));
        // The area is 80 by 80 with cells of 0.5, which makes 160 cells along a side. AgentRadius
        // has the same value as the deer's NavAgent radius, and the two should be changed
        // together.
        var grid = NavGrid.Build(field, new NavGridSettings
        {
            CellSize = 0.5f,
            MaxSlope = 35f,
            WaterLevel = Showcase.WaterLevel + 0.3f,
            AgentRadius = 0.45f,
            AreaMin = new Vector2(-40f, -40f),
            AreaMax = new Vector2(40f, 40f),
        }, obstacles);
        // This sets one grid for the whole scene, so a second call would replace it for the agents
        // that use it.
        Navigation.SetGrid(grid);
    }

    // ---- the deer ----

    private static readonly Rgba Coat = Rgba.FromHex("#A86B3C");
    private static readonly Rgba CoatDark = Rgba.FromHex("#7A4A28");
    private static readonly Rgba Belly = Rgba.FromHex("#E8D3B0");
    private static readonly Rgba Hoof = Rgba.FromHex("#3A2A1E");

    /// <summary>
    /// Builds the deer as a tree of parts: the head, tail and legs hang from the body, so the
    /// body's bob in the clips carries them along. The clips find the parts by the names given
    /// here.
    /// </summary>
    private static void BuildCreature()
    {
        var deer = new SceneObject(CreatureName);
        deer.Transform.Position = CreatureStart;
        deer.Transform.Rotation = Rotation.Euler(0f, 80f, 0f);
        deer.Transform.LocalScale = new Vector3(1.15f);
        var material = Material.Lit(Rgba.White, "Deer");

        // The height 0.98 is repeated as the body constant in DeerController, since the clips
        // write the whole position and not an offset. It brings the front hooves just above the
        // ground: 0.98 - 0.12 for the hip - 0.835 for the leg leaves 0.025 before scaling.
        var body = Part(deer.Transform, "Body", new Vector3(0f, 0.98f, 0f), BodyMesh(), material);
        Part(body, "Head", new Vector3(0f, 0.16f, 0.5f), HeadMesh(), material);
        Part(body, "Tail", new Vector3(0f, 0.14f, -0.6f), TailMesh(), material);
        // One mesh serves four legs, as it is symmetric from left to right.
        var leg = LegMesh();
        Part(body, "LegFL", new Vector3(-0.17f, -0.12f, 0.4f), leg, material);
        Part(body, "LegFR", new Vector3(0.17f, -0.12f, 0.4f), leg, material);
        Part(body, "LegBL", new Vector3(-0.17f, -0.1f, -0.42f), leg, material);
        Part(body, "LegBR", new Vector3(0.17f, -0.1f, -0.42f), leg, material);

        deer.AddComponent<Animator>(a => a.Controller = DeerController());
        deer.AddComponent<NavAgent>(a => { a.Speed = 1.6f; a.Acceleration = 4f; a.AngularSpeed = 260f; a.Radius = 0.45f; });
        // ToList makes a copy, so changing the walker's list leaves the WalkSpots array alone.
        deer.AddComponent<ShowcaseWalker>(w => { w.Spots = WalkSpots.ToList(); w.Pause = 1.4f; });
        deer.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Diamond; m.Colour = Coat; m.Size = 8f; });
    }

    /// <summary>
    /// Parents the new part before setting its position, so the position is measured from the
    /// parent. The transform is returned so that further parts can be hung from it.
    /// </summary>
    private static Transform Part(Transform parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o.Transform;
    }

    private static Mesh BodyMesh()
    {
        // Unit spheres are stretched by their scale, so the three scale values are the
        // half-widths. The belly's underside is at -0.13 - 0.21 = -0.34, just below the coat's at
        // -0.3, while its sides stay hidden inside the coat; that is why it shows only from below.
        var b = new MeshBuilder();
        b.AddSphere(MeshBuilder.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(0.3f, 0.3f, 0.62f)), 1f, 9, 6, Coat, flat: true);
        b.AddSphere(MeshBuilder.TRS(new Vector3(0f, -0.13f, 0.02f), Quaternion.Identity, new Vector3(0.25f, 0.21f, 0.5f)), 1f, 9, 6, Belly, flat: true);
        // Shoulders and haunches, a little darker.
        b.AddSphere(MeshBuilder.TRS(new Vector3(0f, 0.04f, 0.36f), Quaternion.Identity, new Vector3(0.29f, 0.3f, 0.3f)), 1f, 8, 5, Coat, flat: true);
        // Only the haunches use the darker coat colour; the shoulders above keep the main one.
        b.AddSphere(MeshBuilder.TRS(new Vector3(0f, 0.05f, -0.38f), Quaternion.Identity, new Vector3(0.3f, 0.3f, 0.3f)), 1f, 8, 5, CoatDark, flat: true);
        return b.Build("Deer body");
    }

    private static Mesh HeadMesh()
    {
        var b = new MeshBuilder();
        // Neck leaning forward from the shoulders, then the head with a darker muzzle.
        b.AddFrustum(MeshBuilder.TRS(new Vector3(0f, 0.22f, 0.08f), Rotation.Euler(-28f, 0f, 0f), Vector3.One), 0.14f, 0.09f, 0.5f, 6, Coat, flat: true);
        b.AddSphere(MeshBuilder.TRS(new Vector3(0f, 0.5f, 0.24f), Rotation.Euler(20f, 0f, 0f), new Vector3(0.13f, 0.13f, 0.2f)), 1f, 8, 5, Coat, flat: true);
        b.AddSphere(MeshBuilder.TRS(new Vector3(0f, 0.44f, 0.42f), Rotation.Euler(20f, 0f, 0f), new Vector3(0.075f, 0.075f, 0.1f)), 1f, 6, 4, CoatDark, flat: true);
        b.AddSphere(MeshBuilder.TRS(new Vector3(0f, 0.43f, 0.51f), Quaternion.Identity, new Vector3(0.035f)), 1f, 5, 3, Hoof, flat: true);
        // One pass for each side of the head places an ear and an eye. The sign flips both the
        // offset and the ear's tilt, which makes the sides mirror images.
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddCone(MeshBuilder.TRS(new Vector3(side * 0.11f, 0.62f, 0.17f), Rotation.Euler(0f, 0f, -side * 40f), new Vector3(1f, 1f, 0.45f)), 0.07f, 0.22f, 5, CoatDark, flat: true);
            b.AddSphere(MeshBuilder.TRS(new Vector3(side * 0.1f, 0.53f, 0.3f), Quaternion.Identity, new Vector3(0.025f)), 1f, 5, 3, Hoof, flat: true);
        }
        return b.Build("Deer head");
    }

    private static Mesh TailMesh()
    {
        var b = new MeshBuilder();
        b.AddCone(MeshBuilder.TRS(new Vector3(0f, 0f, -0.02f), Rotation.Euler(-140f, 0f, 0f), new Vector3(1f, 1f, 0.6f)), 0.09f, 0.24f, 6, Rgba.FromHex("#F5F0E6"), flat: true);
        b.AddCone(MeshBuilder.TRS(new Vector3(0f, 0.03f, 0f), Rotation.Euler(-140f, 0f, 0f), new Vector3(0.8f, 0.8f, 0.45f)), 0.08f, 0.2f, 6, Coat, flat: true);
        return b.Build("Deer tail");
    }

    /// <summary>A leg hanging from its hip pivot (the part's origin) down to the hoof.</summary>
    private static Mesh LegMesh()
    {
        var b = new MeshBuilder();
        // The pieces overlap so that no gap shows: the upper leg spans 0 to -0.6, the lower one
        // -0.54 to -0.78 and the hoof -0.765 to -0.835. The top must stay at 0, because the clips
        // rotate the leg about its origin.
        b.AddFrustum(MeshBuilder.TRS(new Vector3(0f, -0.3f, 0f), Quaternion.Identity, Vector3.One), 0.085f, 0.05f, 0.6f, 6, Coat, flat: true);
        b.AddFrustum(MeshBuilder.TRS(new Vector3(0f, -0.66f, 0f), Quaternion.Identity, Vector3.One), 0.05f, 0.04f, 0.24f, 6, CoatDark, flat: true);
        b.AddBox(MeshBuilder.TRS(new Vector3(0f, -0.8f, 0.01f), Quaternion.Identity, Vector3.One), new Vector3(0.08f, 0.07f, 0.1f), Hoof);
        return b.Build("Deer leg");
    }

    /// <summary>Idle: looks round, grazes once, flicks its tail. Walk: legs swing in diagonal pairs, the head nods, the body bobs.</summary>
    public static AnimatorController DeerController()
    {
        const float body = 0.98f;
        // The three tracks run to 4.8 seconds and end in the pose they began with, so the loop has
        // no jump. A key added at the end needs the same care.
        var idle = new PoseClip("Deer Idle", loop: true)
            .EulerRotation("Head", (0f, new(0, 0, 0)), (0.8f, new(0, 28, 0)), (1.6f, new(0, 28, 0)), (2.2f, new(55, 0, 0)), (3.4f, new(60, 6, 0)), (4f, new(0, -20, 0)), (4.8f, new(0, 0, 0)))
            .EulerRotation("Tail", (0f, new(0, 0, 0)), (0.3f, new(0, 35, 0)), (0.45f, new(0, -30, 0)), (0.6f, new(0, 0, 0)), (2.6f, new(0, 0, 0)), (2.8f, new(0, 30, 0)), (3f, new(0, 0, 0)), (4.8f, new(0, 0, 0)))
            .Position("Body", (0f, new(0, body, 0)), (1.2f, new(0, body + 0.015f, 0)), (2.4f, new(0, body, 0)), (3.6f, new(0, body + 0.015f, 0)), (4.8f, new(0, body, 0)));
        // Here step is the time of a full walk cycle, not of one footfall. At the agent's speed of
        // 1.6 the deer covers 1.12 in that time, so changing either value alone makes the feet
        // appear to slide.
        const float step = 0.7f, swing = 28f;
        // Front left and back right begin at -28 degrees, the other pair at +28, and they swap at
        // 0.35 seconds. The head and body run through their motion twice a cycle, once for each
        // swing: the body is highest when the legs are furthest apart and lowest as they pass.
        var walk = new PoseClip("Deer Walk", loop: true)
            .EulerRotation("LegFL", (0f, new(-swing, 0, 0)), (step / 2, new(swing, 0, 0)), (step, new(-swing, 0, 0)))
            .EulerRotation("LegBR", (0f, new(-swing, 0, 0)), (step / 2, new(swing, 0, 0)), (step, new(-swing, 0, 0)))
            .EulerRotation("LegFR", (0f, new(swing, 0, 0)), (step / 2, new(-swing, 0, 0)), (step, new(swing, 0, 0)))
            .EulerRotation("LegBL", (0f, new(swing, 0, 0)), (step / 2, new(-swing, 0, 0)), (step, new(swing, 0, 0)))
            .EulerRotation("Head", (0f, new(-6, 0, 0)), (step / 4, new(8, 0, 0)), (step / 2, new(-6, 0, 0)), (step * 3 / 4, new(8, 0, 0)), (step, new(-6, 0, 0)))
            .EulerRotation("Tail", (0f, new(0, -18, 0)), (step / 2, new(0, 18, 0)), (step, new(0, -18, 0)))
            .Position("Body", (0f, new(0, body + 0.03f, 0)), (step / 4, new(0, body - 0.01f, 0)), (step / 2, new(0, body + 0.03f, 0)), (step * 3 / 4, new(0, body - 0.01f, 0)), (step, new(0, body + 0.03f, 0)));
        // The flag "Walk" and the state "Walk" are separate things that share a name.
        // ShowcaseWalker sets the flag, and the two transitions below turn it into a change of
        // state.
        var c = new AnimatorController("Deer").AddBool("Walk");
        var idleState = c.AddState("Idle", idle);
        var walkState = c.AddState("Walk", walk);
        idleState.AddTransition(walkState, duration: 0.2f).When("Walk");
        walkState.AddTransition(idleState, duration: 0.3f).WhenNot("Walk");
        return c;
    }

    // ---- the bird ----

    private static void BuildBird()
    {
        var bird = new SceneObject("Bird");
        var centre = new Vector3(-6f, 34f, 70f);
        const float radius = 22f;
        // This is the same point as waypoint 0, so the bird begins on its path instead of flying
        // in to it.
        bird.Transform.Position = centre + new Vector3(radius, 0f, 0f);
        var mover = bird.AddComponent<PathMover>();
        for (int k = 0; k < 16; k++)
        {
            // Sixteen points are spread evenly round the circle; the minus sign sets the direction
            // of flight. Waypoint 4 has the angle -90 degrees and lies 22 from the centre towards
            // negative Z.
            float a = -k * MathF.Tau / 16f;
            // The height uses k/8 of a turn and not k/16, so it rises and falls twice in a lap, by
            // up to 1.5. Waypoint 2 is at the first crest.
            mover.Waypoints.Add(centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(k * MathF.Tau / 8f) * 1.5f, MathF.Sin(a) * radius));
        }
        mover.Loop = true;
        mover.Speed = 9f;
        mover.TurnSpeed = 90f;
        mover.KeepUpright = true;
        var material = Material.Lit(Rgba.White, "Bird");
        var dark = Rgba.FromHex("#4E342E");
        var bb = new MeshBuilder();
        bb.AddSphere(MeshBuilder.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(0.22f, 0.2f, 0.7f)), 1f, 7, 5, dark, flat: true);
        bb.AddSphere(MeshBuilder.TRS(new Vector3(0f, 0.06f, 0.68f), Quaternion.Identity, new Vector3(0.16f)), 1f, 6, 4, Rgba.FromHex("#F5F5F5"), flat: true);
        bb.AddCone(MeshBuilder.TRS(new Vector3(0f, 0.04f, 0.9f), Rotation.Euler(90f, 0f, 0f), Vector3.One), 0.06f, 0.14f, 5, Rgba.FromHex("#F5B50A"), flat: true);
        bb.AddBox(MeshBuilder.TRS(new Vector3(0f, 0f, -0.75f), Quaternion.Identity, Vector3.One), new Vector3(0.45f, 0.04f, 0.35f), dark);
        Part(bird.Transform, "Body", Vector3.Zero, bb.Build("Bird body"), material);
        foreach (var (name, side) in new[] { ("WingL", -1f), ("WingR", 1f) })
        {
            var wb = new MeshBuilder();
            // The box is shifted by half its length so that the wing starts at the part's origin;
            // the flap then turns it about its root and not its middle.
            wb.AddBox(MeshBuilder.TRS(new Vector3(side * 0.85f, 0f, 0f), Quaternion.Identity, Vector3.One), new Vector3(1.7f, 0.05f, 0.55f), dark);
            wb.AddBox(MeshBuilder.TRS(new Vector3(side * 1.9f, 0f, -0.08f), Quaternion.Identity, Vector3.One), new Vector3(0.5f, 0.04f, 0.4f), Rgba.FromHex("#3A2622"));
            Part(bird.Transform, name, new Vector3(side * 0.15f, 0.05f, 0.05f), wb.Build("Bird wing"), material);
        }
        // The right wing repeats the left wing's keys with opposite signs. One beat takes 0.7
        // seconds, then the wings ease to nearly level by 2.5 and return to the first pose at 3.2,
        // so the loop closes.
        var flap = new PoseClip("Bird Flap", loop: true)
            .EulerRotation("WingL", (0f, new(0, 0, -25)), (0.35f, new(0, 0, 30)), (0.7f, new(0, 0, -25)), (2.5f, new(0, 0, -6)), (3.2f, new(0, 0, -25)))
            .EulerRotation("WingR", (0f, new(0, 0, 25)), (0.35f, new(0, 0, -30)), (0.7f, new(0, 0, 25)), (2.5f, new(0, 0, 6)), (3.2f, new(0, 0, 25)));
        // The bird has a single clip and no states to choose from, so it needs no controller as
        // the deer does.
        bird.AddComponent<AnimationPlayer>(p => p.Clip = flap);
        bird.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Arrow; m.Colour = Rgba.FromHex("#F5F5F5"); m.Size = 9f; });
    }

    // ---- the cutscene ----

    private static void BuildCutscene(Transform camera)
    {
        var o = new SceneObject(CutsceneName);
        var player = o.AddComponent<CutscenePlayer>();
        player.Camera = camera;
        player.SmoothPath = true;
        var meadow = new Vector3(0f, 5f, 0f);
        // The last argument is the time taken to reach a point, so the arrivals are at 0, 3.5,
        // 7.5, 12, 16.5, 20.5 and 23.5 seconds. The first and last points are the normal camera
        // view, so the flight ends where it began.
        player
            .AddLookPoint(Showcase.CameraPosition, Showcase.CameraTarget, 0f)
            // Down to the deer, then out over the lake and up towards the peaks.
            .AddLookPoint(new Vector3(-13f, 6.5f, -17f), CreatureStart + new Vector3(1.5f, 0.8f, 0f), 3.5f)
            .AddLookPoint(new Vector3(-45f, 16f, 30f), new Vector3(-80f, 2f, 120f), 4f)
            .AddLookPoint(new Vector3(-30f, 45f, 150f), new Vector3(0f, 140f, 420f), 4.5f)
            // Round to the east and back over the meadow to the falling crates.
            .AddLookPoint(new Vector3(70f, 35f, 60f), meadow, 4.5f)
            .AddLookPoint(new Vector3(14f, 8.5f, -15f), PlatformCentre + new Vector3(0f, 1f, 0f), 4f)
            .AddLookPoint(Showcase.CameraPosition, Showcase.CameraTarget, 3f);
        // A clear view: the canvas hides while the camera flies; the crates drop again on the way back.
        player.SetActiveAt(0f, "ShowcaseCanvas", false);
        // At 19.2 seconds the camera is 1.3 seconds short of its view of the slab at 20.5, so it
        // arrives as the crates fall. The object is looked up when the call runs, and nothing
        // happens if it is missing. Retiming the points above means moving this too.
        player.CallAt(19.2f, () => SceneObject.Find("ShowcaseDrops")?.GetComponent<ShowcaseDrops>()?.DropAgain());
        // Duration is read at this moment, so this line has to come after the look points; a point
        // added later would not move the canvas's return.
        player.SetActiveAt(player.Duration, "ShowcaseCanvas", true);
        o.AddComponent<ShowcaseCutsceneKey>();
    }
}

/// <summary>Puts the showcase's dropped bodies back at their starting heights (automation: ShowcaseDrops/ShowcaseDrops.DropAgain()); R does it too.</summary>
public sealed class ShowcaseDrops : Behaviour
{
    public override void Update()
    {
        if (Input.GetKeyDown(Key.R)) DropAgain();
    }

    /// <summary>
    /// Matches table entries to scene objects by name and skips those without a body, so it still
    /// works if some have been removed.
    /// </summary>
    public void DropAgain()
    {
        foreach (var (name, start, euler, _) in ShowcaseMotion.Drops)
        {
            var body = SceneObject.Find(name)?.GetComponent<PhysicsBody>();
            if (body is null) continue;
            body.Position = start;
            body.Rotation = Rotation.Euler(euler);
            // Without clearing both velocities a body would carry its old speed and spin into the
            // new fall.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Log.Info("Showcase: bodies dropped again");
    }
}

/// <summary>Starts the camera flight when C is pressed, or skips to its end when it is playing.</summary>
public sealed class ShowcaseCutsceneKey : Behaviour
{
    public override void Update()
    {
        if (!Input.GetKeyDown(Key.C)) return;
        // The player is expected on the same object, which is where BuildCutscene adds this
        // behaviour; without one the key does nothing.
        var player = GetComponent<CutscenePlayer>();
        if (player is null) return;
        if (player.IsPlaying) player.Skip();
        else player.ActivateCutscene();
    }
}

/// <summary>
/// Walks its navigation agent from spot to spot in turn, resting a moment at each, and tells its
/// animator "Walk" while it is on the way.
/// </summary>
public sealed class ShowcaseWalker : Behaviour
{
    public List<Vector3> Spots = new();
    /// <summary>Seconds it stands at a spot before walking on.</summary>
    public float Pause = 1.5f;

    [NonSerialized] private NavAgent? agent;
    [NonSerialized] private Animator? animator;
    /// <summary>
    /// Starts at -1 because Update advances before it uses the index: the first move gives (-1 + 1)
    /// % 4 = 0. Until then SpotIndex also returns -1.
    /// </summary>
    [NonSerialized] private int spot = -1;
    [NonSerialized] private float restUntil;
    [NonSerialized] private Vector3 last;

    /// <summary>Metres walked on the ground plane since the start.</summary>
    public float DistanceWalked { get; private set; }

    /// <summary>The spot it heads for or stands at.</summary>
    public int SpotIndex => spot;

    /// <summary>
    /// True from the frame a destination is accepted until the frame of arrival. Update also reads
    /// it as the state of the frame before.
    /// </summary>
    public bool Walking { get; private set; }

    public override void Start()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
        // Without this starting point the first Update would count the distance from the world
        // origin as walked.
        last = Transform.Position;
        restUntil = GameTime.Time + 0.6f;
    }

    public override void Update()
    {
        if (agent is null || Spots.Count == 0) return;
        var p = Transform.Position;
        // Height is left out, so slopes do not add to the distance: 3 along X and 4 along Z count
        // as 5.
        DistanceWalked += new Vector2(p.X - last.X, p.Z - last.Z).Length();
        last = p;
        bool arrived = !agent.HasPath || agent.RemainingDistance <= 0.05f;
        // Walking still holds last frame's value here, so the rest is timed once, on arrival.
        // Setting it on every arrived frame would push the end ahead for ever. Arriving at 10
        // seconds with a pause of 1.4 means leaving at 11.4.
        if (arrived && Walking) restUntil = GameTime.Time + Pause;
        if (arrived && GameTime.Time >= restUntil)
        {
            spot = (spot + 1) % Spots.Count;
            // If the agent refuses the destination, arrived stays true and the deer stands. The
            // rest time is already past, so the next Update goes straight on to the following
            // spot.
            arrived = !agent.SetDestination(Spots[spot]);
        }
        Walking = !arrived;
        animator?.SetBool("Walk", Walking);
    }
}
