/*
 * Builds the training ground's creatures wholly in code from cubes, balls and keyed poses. Create
 * is the entry point: it looks up the figures for a kind, has Model assemble the body, then adds
 * collider, health, controller and a detection volume to the same root object. The clips made by
 * BuildController find body parts by name, so the names given in Model and in Gait have to agree.
 * Meshes and the animator controller are built on first use and shared between creatures, while
 * materials are made per creature.
 */
using Aquila.Game.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>
/// The training ground's creatures: grazing prey that flee, grounded hostiles that charge and
/// shoot, and flying hostiles that circle in on the eagle. Simple low-poly bodies on the real
/// creature controllers, health and detection volumes.
/// </summary>
public static class TrainingCreatures
{
    /// <summary>
    /// Prey and Grounded have their own cases in Create; any other value falls to the default arms
    /// and comes out as the flying Raven, so a new kind needs arms of its own in both switches
    /// there.
    /// </summary>
    public enum Kind { Prey, Grounded, Flying }

    /// <summary>
    /// One controller serves walkers and flyers alike, so a change to its states or clips reaches
    /// every creature built here.
    /// </summary>
    private static readonly Lazy<AnimatorController> controller = new(BuildController);
    private static readonly Lazy<Mesh> cube = new(() => Primitives.Cube(1f));
    /// <summary>
    /// Radius 0.5 gives the ball a width of 1, the same as the cube, so a scale passed to Part
    /// reads as the full size of the part for either mesh.
    /// </summary>
    private static readonly Lazy<Mesh> ball = new(() => Primitives.Sphere(0.5f, 10, 6, flat: true));

    public static AnimatorController Controller => controller.Value;

    /// <summary>
    /// Makes a looping stride in which diagonal legs move together and the other pair runs
    /// opposite. Walk (25, 0.7) takes LegFL from 25 degrees at 0 to -25 at 0.35 and back to 25 at
    /// 0.7; the equal first and last keys keep the loop from jumping. Wings are keyed here too
    /// because flyers use the same clips.
    /// </summary>
    private static PoseClip Gait(string name, float swing, float period)
    {
        var c = new PoseClip(name, loop: true);
        float h = period * 0.5f;
        c.EulerRotation("LegFL", (0, new Vector3(swing, 0, 0)), (h, new Vector3(-swing, 0, 0)), (period, new Vector3(swing, 0, 0)));
        c.EulerRotation("LegBR", (0, new Vector3(swing, 0, 0)), (h, new Vector3(-swing, 0, 0)), (period, new Vector3(swing, 0, 0)));
        c.EulerRotation("LegFR", (0, new Vector3(-swing, 0, 0)), (h, new Vector3(swing, 0, 0)), (period, new Vector3(-swing, 0, 0)));
        c.EulerRotation("LegBL", (0, new Vector3(-swing, 0, 0)), (h, new Vector3(swing, 0, 0)), (period, new Vector3(-swing, 0, 0)));
        c.EulerRotation("WingL", (0, new Vector3(0, 0, swing)), (h, new Vector3(0, 0, -swing)), (period, new Vector3(0, 0, swing)));
        c.EulerRotation("WingR", (0, new Vector3(0, 0, -swing)), (h, new Vector3(0, 0, swing)), (period, new Vector3(0, 0, -swing)));
        // The torso rises twice per stride, at a quarter and three quarters of the period, when
        // the legs pass upright between their extremes. For Walk that is at 0.175 and 0.525.
        c.Position("Torso", (0, Vector3.Zero), (h * 0.5f, new Vector3(0, 0.06f, 0)), (h, Vector3.Zero), (h * 1.5f, new Vector3(0, 0.06f, 0)), (period, Vector3.Zero));
        return c;
    }

    /// <summary>
    /// Ties each state to a bool of the same name, reachable from any state, so a behaviour changes
    /// the pose by setting that bool. A name has to match in three places: the AddBool list, the
    /// names array and the order of the clips.
    /// </summary>
    private static AnimatorController BuildController()
    {
        var ac = new AnimatorController("TrainingCreature").AddBool("Idle").AddBool("Walk").AddBool("Run").AddBool("Death").AddBool("Attack");
        var idle = new PoseClip("Idle", loop: true);
        idle.EulerRotation("Head", (0, Vector3.Zero), (1f, new Vector3(18, 0, 0)), (2f, Vector3.Zero));
        idle.EulerRotation("WingL", (0, new Vector3(0, 0, 10)), (0.4f, new Vector3(0, 0, -10)), (0.8f, new Vector3(0, 0, 10)));
        idle.EulerRotation("WingR", (0, new Vector3(0, 0, -10)), (0.4f, new Vector3(0, 0, 10)), (0.8f, new Vector3(0, 0, -10)));
        // The attack is a fast gait with a head thrust laid over it; the head keys end at 0.4, the
        // gait's own period, so both repeat together.
        var attack = Gait("Attack", 30, 0.4f);
        attack.EulerRotation("Head", (0, new Vector3(-10, 0, 0)), (0.2f, new Vector3(30, 0, 0)), (0.4f, new Vector3(-10, 0, 0)));
        // Played once, not looped, so the creature does not stand up and fall again. Tipping the
        // Torso carries head, legs and wings with it, as they hang below it in the model.
        var death = new PoseClip("Death", loop: false);
        death.EulerRotation("Torso", (0, Vector3.Zero), (0.6f, new Vector3(0, 0, 88)));
        death.Position("Torso", (0, Vector3.Zero), (0.6f, new Vector3(0, -0.35f, 0)));
        // Paired with names by index in the loop below, so the two arrays must keep the same
        // order.
        PoseClip[] clips = [idle, Gait("Walk", 25, 0.7f), Gait("Run", 42, 0.36f), death, attack];
        string[] names = ["Idle", "Walk", "Run", "Death", "Attack"];
        for (int i = 0; i < names.Length; i++)
        {
            var s = ac.AddState(names[i], clips[i]);
            ac.AnyState.AddTransition(s, 0.15f).When(names[i]);
        }
        ac.BaseLayer.DefaultState = ac.BaseLayer.FindState("Idle");
        return ac;
    }

    /// <summary>
    /// With a null mesh the part is a bare pivot. Animated joints are such pivots at scale one,
    /// with the stretched mesh on a child, so the mesh's scale does not distort anything attached
    /// to the joint.
    /// </summary>
    private static SceneObject Part(Transform parent, string name, Mesh? mesh, Material? material, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (mesh != null) o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }

    /// <summary>A creature model (the creature's first child, with the state machine): torso, head, legs or wings.</summary>
    private static SceneObject Model(Transform creature, Kind kind, Material top, Material under, float size)
    {
        // The size scales the model only, not the creature's root, which is why Create multiplies
        // the collider and muzzle figures by size itself.
        var model = Part(creature, "Model", null, null, Vector3.Zero, new Vector3(size));
        var torso = Part(model.Transform, "Torso", null, null, Vector3.Zero, Vector3.One);
        bool fly = kind == Kind.Flying;
        // Height of the hips, and zero for flyers, which have no legs. A walker's body is centred
        // at 0.7 + 0.35 = 1.05 and is 0.7 tall, so its underside lies at 0.7, just where the legs
        // begin.
        float legH = fly ? 0f : 0.7f;
        Part(torso.Transform, "Body", fly ? ball.Value : cube.Value, top, new Vector3(0, legH + 0.35f, 0), fly ? new Vector3(0.8f, 0.6f, 1.4f) : new Vector3(0.9f, 0.7f, 1.7f));
        Part(torso.Transform, "Belly", cube.Value, under, new Vector3(0, legH + 0.08f, 0), fly ? new Vector3(0.5f, 0.2f, 1f) : new Vector3(0.8f, 0.18f, 1.5f));
        var head = Part(torso.Transform, "Head", null, null, new Vector3(0, legH + 0.7f, fly ? 0.7f : 0.95f), Vector3.One);
        Part(head.Transform, "HeadMesh", cube.Value, top, new Vector3(0, 0.1f, 0.25f), new Vector3(0.5f, 0.5f, 0.6f));
        Part(head.Transform, "Snout", cube.Value, under, new Vector3(0, 0, 0.6f), new Vector3(0.3f, 0.25f, 0.3f));
        if (kind == Kind.Grounded)
        {
            Part(head.Transform, "HornL", ball.Value, under, new Vector3(-0.22f, 0.45f, 0.2f), new Vector3(0.12f, 0.4f, 0.12f));
            Part(head.Transform, "HornR", ball.Value, under, new Vector3(0.22f, 0.45f, 0.2f), new Vector3(0.12f, 0.4f, 0.12f));
        }
        if (fly)
        {
            // The pivot sits at the shoulder and the 1.8 wide mesh is centred 0.9 outwards, so its
            // inner edge meets the pivot and a turn about Z flaps the wing from the body.
            var wl = Part(torso.Transform, "WingL", null, null, new Vector3(-0.35f, 0.45f, 0), Vector3.One);
            Part(wl.Transform, "WingLMesh", cube.Value, top, new Vector3(-0.9f, 0, 0), new Vector3(1.8f, 0.08f, 0.8f));
            var wr = Part(torso.Transform, "WingR", null, null, new Vector3(0.35f, 0.45f, 0), Vector3.One);
            Part(wr.Transform, "WingRMesh", cube.Value, top, new Vector3(0.9f, 0, 0), new Vector3(1.8f, 0.08f, 0.8f));
        }
        else
        {
            foreach (var (n, x, z) in new[] { ("LegFL", -0.3f, 0.6f), ("LegFR", 0.3f, 0.6f), ("LegBL", -0.3f, -0.6f), ("LegBR", 0.3f, -0.6f) })
            {
                // The pivot is at the hip and the mesh hangs half its length below, so the leg
                // spans from 0.7 down to 0 and the feet touch the creature's origin height.
                var leg = Part(torso.Transform, n, null, null, new Vector3(x, legH, z), Vector3.One);
                Part(leg.Transform, n + "Mesh", cube.Value, under, new Vector3(0, -legH * 0.5f, 0), new Vector3(0.2f, legH, 0.2f));
            }
        }
        model.AddComponent<Animator>(a => a.Controller = Controller);
        model.AddComponent<ShadowCaster>();
        return model;
    }

    /// <summary>The hostiles' shot: a red glowing orb flying at where the eagle was.</summary>
    public static SceneObject EnemyShot()
    {
        var o = SceneObject.CreateTemplate("EnemyShot");
        o.Tag = "EnemyBullet";
        o.Transform.LocalScale = new Vector3(0.6f);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = ball.Value; r.Material = new Material(Rgba.FromHex("#FF4D4D"), "Enemy shot") { Blend = BlendMode.Additive, Unlit = true }; });
        o.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        // The trigger reaches slightly past the visible ball, whose mesh radius is 0.5 in the same
        // local units.
        o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.6f; });
        o.AddComponent<EnemyBullet>(b => b.speed = 4f);
        return o;
    }

    /// <summary>A detection volume on a body of its own (so projectiles entering it do not count as hits on the owner).</summary>
    private static T Detection<T>(Transform creature, float radius) where T : Behaviour, new()
    {
        // Parented to the creature, so the volume travels with it; the root keeps scale one, so
        // the radius is not enlarged by the creature's size. The detector is returned for the
        // caller to link to its controller.
        var d = new SceneObject("Detection");
        d.Transform.SetParent(creature, false);
        d.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        d.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; });
        return d.AddComponent<T>();
    }

    /// <summary>One creature of <paramref name="kind"/> at <paramref name="at"/>, patrolling the given points.</summary>
    public static SceneObject Create(Kind kind, Vector3 at, List<Transform> patrol, SceneObject shot, int index)
    {
        var (name, top, under, size, number, health) = kind switch
        {
            Kind.Prey => ("Deer", "#B7793F", "#E8D6B5", 1.2f, 2, 40f),
            Kind.Grounded => ("Boar", "#5B4A42", "#2E2622", 1.3f, 14, 60f),
            _ => ("Raven", "#2F2A3A", "#59516B", 1.1f, 13, 30f),
        };
        // Numbered from one, so index 0 gives "Deer 1". TrainingRange.Approach finds creatures by
        // the start of this name, so the kind's word must come first.
        var o = new SceneObject(name + " " + (index + 1)) { Tag = kind == Kind.Prey ? "Pre" : "Enemy" };
        o.Transform.Position = at;
        // Steps of 47 degrees give neighbours different headings that repeat from run to run;
        // index 8 gives 376, wrapped to 16.
        o.Transform.Rotation = Rotation.Euler(0, index * 47f % 360f, 0);
        Model(o.Transform, kind, Material.Lit(top, name + " top"), Material.Lit(under, name + " under"), size);
        o.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        // For a Deer of size 1.2 the box is centred 1.08 up and is 1.92 tall, covering heights
        // 0.12 to 2.04.
        o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, 0.9f * size, 0); c.Size = new Vector3(1.2f, 1.6f, 2.2f) * size; });
        o.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Dot; m.Colour = kind == Kind.Prey ? Rgba.FromHex("#5CB85C") : Rgba.FromHex("#D9534F"); m.Size = 8f; });
        // TrainingRange gathers these components at its start and counts a creature as down once
        // currentHealth is no longer above zero.
        o.AddComponent<EnemyHealth>(h => { h.enemyNumber = number; h.currentHealth = health; h.maxHealth = health; });
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(o.Transform, false);
        // At 1.4 times size the muzzle lies ahead of the collider's front face, which is at 1.1
        // times size, so shots start outside the creature's own box.
        muzzle.Transform.LocalPosition = new Vector3(0, 1.2f * size, 1.4f * size);
        switch (kind)
        {
            case Kind.Prey:
            {
                o.AddComponent<NavAgent>(a => { a.Speed = 2.5f; a.StoppingDistance = 0.5f; });
                // The last patrol point doubles as the final target; an empty list gives null
                // instead of failing on the index.
                var c = o.AddComponent<PreEnemyController>(p => { p.targets = patrol; p.finalTarget = patrol.Count > 0 ? patrol[^1].SceneObject : null; });
                var d = Detection<PlayerDetectionOfPre>(o.Transform, 12f);
                d.ThisGameObjectName = "Pre";
                d.pController = c;
                break;
            }
            case Kind.Grounded:
            {
                o.AddComponent<NavAgent>(a => { a.Speed = 3f; a.StoppingDistance = 1f; });
                var c = o.AddComponent<OnGroundedHustile>(p => { p.targets = patrol; p.enemyBullet = shot; p.placeFromWhereInstantite = muzzle; });
                // The same detector type as for prey; the name and the controller field set below
                // are what differ between the two.
                var d = Detection<PlayerDetectionOfPre>(o.Transform, 18f);
                d.ThisGameObjectName = "Grounded_Hustile";
                d.onGroundHustile = c;
                break;
            }
            default:
                // Flyers get no NavAgent and no patrol list, as they are not bound to the walkable
                // grid.
                o.AddComponent<HustileEnemyController>(p => { p.enemyBullet = shot; p.placeFromWhereInstantite = muzzle; p.delayForNextDestination = 6f; });
                Detection<PlayerDetectionOfHustile>(o.Transform, 16f);
                break;
        }
        return o;
    }
}
