using Aquila.Game.Content.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Creatures;

/// <summary>What a scene sets on a creature it places: where it walks, where it flees, how it fights.</summary>
public sealed class CreatureSetup
{
    /// <summary>Patrol points (prey and grounded hostiles; a family attacker keeps the first).</summary>
    public IReadOnlyList<Transform> Patrol = [];
    /// <summary>Where a prey runs while the eagle is near.</summary>
    public SceneObject? Refuge;
    /// <summary>Pause at each patrol point; for hostiles, the shot countdown.</summary>
    public float Delay = -1f;
    /// <summary>Radius of the detection volume; 0 or less takes the role's default.</summary>
    public float DetectionRadius;
    /// <summary>A family-mode attacker instead of the kind's own behaviour.</summary>
    public bool FamilyAttacker;
    /// <summary>Overrides the kind's health.</summary>
    public float? Health;
    /// <summary>Overrides the kind's projectile (hostiles).</summary>
    public SceneObject? Projectile;
}

/// <summary>
/// Puts a creature of kind number N into a scene: the model with its state machine, health and
/// its floating bar, a minimap marker, colliders and trigger volumes where the game's rules
/// expect them, the navigation agent of a ground creature, the behaviour of its role, and the
/// reset a pool needs. <see cref="Create"/> makes a live creature; <see cref="Template"/> one to
/// hand to a pool or to copy.
/// </summary>
public static class CreatureFactory
{
    /// <summary>Layer of the creatures' bodies (they do not touch each other or the ground).</summary>
    public const int CreatureLayer = 20;
    /// <summary>Layer of the detection volumes (they only look for the eagle).</summary>
    public const int SenseLayer = 21;

    private static readonly Lazy<Mesh> barBack = new(() => Primitives.Box(new Vector3(1.28f, 0.2f, 0.02f)));
    private static readonly Lazy<Mesh> barFill = new(() => Primitives.Box(new Vector3(1.2f, 0.12f, 0.02f)));
    private static readonly Material BarBack = new(Rgba.FromHex("#1E2A38"), "Bar back") { Unlit = true, ReceiveFog = false };
    private static readonly Material BarGood = new(Rgba.FromHex("#5CB85C"), "Bar good") { Unlit = true, ReceiveFog = false };
    private static readonly Material BarHurt = new(Rgba.FromHex("#F2A93B"), "Bar hurt") { Unlit = true, ReceiveFog = false };
    private static readonly Material BarLow = new(Rgba.FromHex("#D9534F"), "Bar low") { Unlit = true, ReceiveFog = false };

    /// <summary>Keeps bodies and detection volumes from testing each other and the ground, which nothing needs.</summary>
    public static void ConfigureLayers()
    {
        Physics.IgnoreLayerCollision(CreatureLayer, CreatureLayer);
        Physics.IgnoreLayerCollision(CreatureLayer, SenseLayer);
        Physics.IgnoreLayerCollision(SenseLayer, SenseLayer);
        Physics.IgnoreLayerCollision(CreatureLayer, Layers.Ground);
        Physics.IgnoreLayerCollision(SenseLayer, Layers.Ground);
    }

    /// <summary>A live creature of kind <paramref name="number"/> at <paramref name="position"/>, or null (logged) for an unknown number.</summary>
    public static SceneObject? Create(int number, Vector3 position, float yaw = 0f, CreatureSetup? setup = null)
    {
        var kind = Bestiary.Find(number);
        if (kind is null)
        {
            Log.Warning($"There is no creature number {number}; nothing was placed.");
            return null;
        }
        ConfigureLayers();
        var o = new SceneObject(kind.Name);
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        Assemble(o, kind, setup ?? new CreatureSetup());
        return o;
    }

    /// <summary>A template of kind <paramref name="number"/> (outside the scene) for a pool, or null for an unknown number.</summary>
    public static SceneObject? Template(int number, CreatureSetup? setup = null)
    {
        var kind = Bestiary.Find(number);
        if (kind is null)
        {
            Log.Warning($"There is no creature number {number}; no template was made.");
            return null;
        }
        ConfigureLayers();
        var o = SceneObject.CreateTemplate(kind.Name);
        Assemble(o, kind, setup ?? new CreatureSetup());
        return o;
    }

    private static void Assemble(SceneObject o, CreatureKind kind, CreatureSetup setup)
    {
        var role = kind.Role;
        bool family = setup.FamilyAttacker;
        bool flying = role == CreatureRole.Flying && !family;
        o.Tag = role == CreatureRole.Prey && !family ? "Pre" : "Enemy";
        o.Layer = CreatureLayer;

        // Child 0: the model, raised by the kind's lift (its feet are built that far below it).
        var model = CreatureModel.Create(kind, o.Transform);
        model.Transform.LocalPosition = new Vector3(0, kind.Lift, 0);
        model.AddComponent<Animator>(a => a.Controller = CreatureAnimation.ControllerFor(kind));
        if (kind.Plan != BodyPlan.Flyer)
            model.AddComponent<CreatureStride>(s => { s.WalkSpeed = CreatureAnimation.GaitOf(kind, run: false).Speed; s.RunSpeed = CreatureAnimation.GaitOf(kind, run: true).Speed; });

        o.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        float w = kind.Plan == BodyPlan.Flyer ? kind.Depth : kind.BodyWidth;
        float len = kind.Upright ? kind.Depth : kind.Length + kind.Neck * 0.5f;
        float h = kind.Height;
        o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(MathF.Max(w, 0.5f), MathF.Max(h, 0.5f), MathF.Max(len, 0.5f)); c.Center = new Vector3(0, h * 0.5f, 0); });
        if (flying)
            o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = MathF.Max(0.8f, kind.Length * 0.7f); c.Center = new Vector3(0, kind.Leg + kind.Depth * 0.5f, 0); });
        else
            o.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = MathF.Max(0.2f, MathF.Min(w, h) * 0.45f);
                c.Height = MathF.Max(len, c.Radius * 2f);
                c.Direction = CapsuleDirection.Z;
                c.Center = new Vector3(0, kind.Leg + kind.Depth * 0.5f, 0);
            });

        var bar = HealthBarObject(o, h + 0.6f);
        o.AddComponent<EnemyHealth>(e =>
        {
            e.enemyNumber = kind.Number;
            e.maxHealth = e.currentHealth = setup.Health ?? kind.Health;
            e.healthImg = bar;
        });
        o.AddComponent<MinimapMarker>(m =>
        {
            m.Icon = kind.FightsBack || family ? MarkerIcon.Diamond : MarkerIcon.Dot;
            m.Colour = kind.FightsBack || family ? Rgba.FromHex("#D9534F") : Rgba.FromHex("#F5D76E");
            m.Size = kind.FightsBack ? 11f : 9f;
            m.RotateWithObject = false;
        });

        SceneObject? muzzle = null;
        SceneObject? projectile = null;
        if (kind.FightsBack || family)
        {
            muzzle = new SceneObject("Muzzle");
            muzzle.Transform.SetParent(o.Transform, false);
            muzzle.Transform.LocalPosition = new Vector3(0, MathF.Max(0.6f, h * 0.85f), MathF.Max(0.4f, len * 0.5f));
            projectile = setup.Projectile ?? CreatureEffects.EnemyProjectile(CreatureEffects.ThrowsRocks(kind.Number));
        }

        var patrol = setup.Patrol.ToList();
        float delay = setup.Delay > 0 ? setup.Delay : kind.FightsBack || family ? 5f : 3f;
        if (flying)
        {
            o.AddComponent<HustileEnemyController>(c => { c.enemyBullet = projectile; c.placeFromWhereInstantite = muzzle; c.delayForNextDestination = delay; });
            Detection(o, setup.DetectionRadius > 0 ? setup.DetectionRadius : 40f, d => d.AddComponent<PlayerDetectionOfHustile>());
        }
        else
        {
            o.AddComponent<NavAgent>(a =>
            {
                a.Speed = kind.WalkSpeed;
                a.AngularSpeed = 240f;
                a.Acceleration = 10f;
                a.Radius = MathF.Max(0.3f, w * 0.5f);
                a.Height = MathF.Max(0.5f, h);
            });
            if (family)
            {
                var c = o.AddComponent<FamilyMood_EnemyAttacker>(x => { x.enemyBullet = projectile; x.placeFromWhereInstantite = muzzle; x.delayForNextDestination = delay; x.targets = patrol; });
                Detection(o, setup.DetectionRadius > 0 ? setup.DetectionRadius : 35f, d => d.AddComponent<PlayerDetectionOfPre>(p => { p.ThisGameObjectName = "familyAttacker"; p.familyAttacker = c; }));
            }
            else if (role == CreatureRole.Grounded)
            {
                var c = o.AddComponent<OnGroundedHustile>(x => { x.enemyBullet = projectile; x.placeFromWhereInstantite = muzzle; x.delayForNextDestination = delay; x.targets = patrol; });
                Detection(o, setup.DetectionRadius > 0 ? setup.DetectionRadius : 28f, d => d.AddComponent<PlayerDetectionOfPre>(p => { p.ThisGameObjectName = "Grounded_Hustile"; p.onGroundHustile = c; }));
            }
            else
            {
                var c = o.AddComponent<PreEnemyController>(x => { x.targets = patrol; x.finalTarget = setup.Refuge; x.delayForNextDestination = delay; });
                Detection(o, setup.DetectionRadius > 0 ? setup.DetectionRadius : 18f, d => d.AddComponent<PlayerDetectionOfPre>(p => { p.ThisGameObjectName = "Pre"; p.pController = c; }));
            }
        }
        o.AddComponent<EnemiesInitialize>();
        if (flying) o.AddComponent<CorpseFall>();
    }

    private static void Detection(SceneObject o, float radius, Action<SceneObject> addOwner)
    {
        var d = new SceneObject("Detection") { Layer = SenseLayer };
        d.Transform.SetParent(o.Transform, false);
        d.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        d.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; });
        addOwner(d);
    }

    private static SceneObject HealthBarObject(SceneObject o, float height)
    {
        var bar = new SceneObject("HealthBar");
        bar.Transform.SetParent(o.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0, height, 0);
        bar.AddComponent<Image>(i => { i.Type = ImageType.Filled; i.RaycastTarget = false; });
        var back = new SceneObject("Back");
        back.Transform.SetParent(bar.Transform, false);
        var backR = back.AddComponent<MeshRenderer>(r => { r.Mesh = barBack.Value; r.Material = BarBack; r.CastShadows = false; r.Enabled = false; });
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(bar.Transform, false);
        fill.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        var fillR = fill.AddComponent<MeshRenderer>(r => { r.Mesh = barFill.Value; r.Material = BarGood; r.CastShadows = false; r.Enabled = false; });
        bar.AddComponent<HealthBar>(hb => { hb.Back = backR; hb.Fill = fillR; hb.Good = BarGood; hb.Hurt = BarHurt; hb.Low = BarLow; hb.Width = 1.2f; });
        return bar;
    }
}
