/*
 * Builds the scene objects for the eagle's attacks and for rain, assembling meshes, particles and
 * behaviours in code. The bolt, fire circle and thunder strike all pass through Hurts, which makes
 * the root a damaging trigger and hands it a burst made by HitBurst. Those builders return
 * templates, while Rain returns an ordinary object already parented and switched off. The meshes
 * and the circle's clip are created on first use and shared, but each build makes its own
 * materials and its own burst.
 */
using Aquila.Game.Content;
using Aquila.Platform.Animation;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Creatures;

/// <summary>
/// The eagle's attack objects as templates: glowing bolts with trails (the fire shot orange, the
/// freeze shot pale cyan), a ring of flame round the eagle, a white-violet thunder bolt from the
/// sky with a flash, the hit burst and the rain shower.
/// </summary>
public static class AttackEffects
{
    /// <summary>
    /// Hurts puts this one tag on bolts, the fire circle and the thunder strike alike, so a tag
    /// check cannot tell them apart.
    /// </summary>
    public const string PlayerBulletTag = "PlayerBullet";

    public static readonly Rgba Fire = Rgba.FromHex("#FFB23C"), FireDeep = Rgba.FromHex("#FF5A1F");
    public static readonly Rgba Freeze = Rgba.FromHex("#BFF4FF"), FreezeDeep = Rgba.FromHex("#3FB8E8");
    public static readonly Rgba Thunder = Rgba.FromHex("#F4EEFF"), ThunderDeep = Rgba.FromHex("#9B7BFF");

    private static readonly Lazy<Mesh> orb = new(() => Primitives.Sphere(0.5f, 12, 8));
    /// <summary>
    /// ThunderStrike relies on this being one unit tall along Y and centred on its origin, so that
    /// a Y scale equals the segment's length.
    /// </summary>
    private static readonly Lazy<Mesh> beam = new(() => Primitives.Cylinder(0.5f, 1f, 6));
    /// <summary>
    /// The event sits at the very end of the clip and names its handler by method, so an object
    /// playing this clip needs a DestroyCircle component beside its AnimationPlayer.
    /// </summary>
    private static readonly Lazy<PoseClip> circleLife = new(() => new PoseClip("FireCircle") { Length = PooledShot.Lifetime }.Event(PooledShot.Lifetime, nameof(DestroyCircle.Destroy_)));

    /// <summary>
    /// Additive light brightens what is behind it, so fog is left off; blended in, it would add fog
    /// colour over the whole shape.
    /// </summary>
    private static Material Glow(Rgba c, string name) => new(c, name) { Blend = BlendMode.Additive, Unlit = true, ReceiveFog = false };

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private static void Hurts(SceneObject o, float radius, int damage, SceneObject? burst)
    {
        o.Tag = PlayerBulletTag;
        // The body is kinematic so that scripts move it rather than forces, and the collider is a
        // trigger so that it reports overlaps without pushing anything.
        o.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; });
        o.AddComponent<FireDamage>(f => { f.doDemage = damage; f.destroy_Particle = burst; });
    }

    /// <summary>A burst of sparks where a shot hits; removes itself after 3 s.</summary>
    public static SceneObject HitBurst(string name, Rgba core, Rgba deep)
    {
        var o = SceneObject.CreateTemplate(name);
        o.AddComponent<ParticleEffect>(p =>
        {
            GlowParticles.OneShot(p, 0.2f, 40, life: (0.3f, 0.7f), speed: (3f, 9f), spread: 180f, size: (0.25f, 0.6f), maxParticles: 60);
            p.SizeOverLife = [1f, 0.2f];
            // The last key keeps the deep colour and drops only alpha, so sparks fade out instead
            // of vanishing at full brightness.
            p.ColourOverLife = new Gradient(new GradientKey(0, core), new GradientKey(0.5f, deep), new GradientKey(1, deep.WithAlpha(0)));
            p.Drag = 2f;
        });
        o.AddComponent<ThunderScript>();
        return o;
    }

    /// <summary>A flying shot: a glowing orb with a trail; it flies at the aim target and hurts what it enters.</summary>
    public static SceneObject Bolt(string name, Rgba core, Rgba deep, int damage = 10)
    {
        var o = SceneObject.CreateTemplate(name);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = orb.Value; r.Material = Glow(core, name + " core"); });
        o.Transform.LocalScale = new Vector3(0.8f);
        var halo = Child(o, "Halo");
        // This multiplies with the parent's 0.8, so the halo ends up 1.6 times the orb mesh's
        // size.
        halo.Transform.LocalScale = new Vector3(2f);
        halo.AddComponent<MeshRenderer>(r => { r.Mesh = orb.Value; r.Material = Glow(deep.WithAlpha(0.45f), name + " halo"); });
        var trail = Child(o, "Trail");
        trail.AddComponent<ParticleEffect>(p =>
        {
            GlowParticles.Trail(p, 90f, life: (0.25f, 0.45f), speed: (0.1f, 0.6f), size: (0.35f, 0.6f), maxParticles: 60);
            p.SizeOverLife = [1f, 0.1f];
            p.ColourOverLife = new Gradient(new GradientKey(0, core), new GradientKey(0.4f, deep), new GradientKey(1, deep.WithAlpha(0)));
        });
        Hurts(o, 0.9f, damage, HitBurst(name + " Hit", core, deep));
        o.AddComponent<PlayerBullet>();
        return o;
    }

    /// <summary>The fire circle: a ring of flame round the eagle that hurts whatever is inside for 3 s.</summary>
    public static SceneObject FireCircle(float radius = 6f, int damage = 40)
    {
        var o = SceneObject.CreateTemplate("FireCircle");
        o.AddComponent<ParticleEffect>(p =>
        {
            // Looping keeps the flames coming for as long as the object lives; the clip's closing
            // event ends the attack, not the emitter.
            p.Looping = true;
            p.Duration = 3f;
            p.RatePerSecond = 260f;
            p.EmitterRadius = radius;
            p.Direction = Vector3.UnitY;
            p.SpreadAngle = 12f;
            p.LifetimeMin = 0.5f; p.LifetimeMax = 0.9f;
            p.SpeedMin = 1.5f; p.SpeedMax = 3.5f;
            p.StartSizeMin = 0.8f; p.StartSizeMax = 1.5f;
            p.SizeOverLife = [0.6f, 1f, 0.2f];
            p.ColourOverLife = new Gradient(new GradientKey(0, Rgba.FromHex("#FFE27A")), new GradientKey(0.4f, Fire), new GradientKey(0.8f, FireDeep), new GradientKey(1, FireDeep.WithAlpha(0)));
            p.Blend = BlendMode.Additive;
            // Leaves headroom over the peak: 260 per second living at most 0.9 s is about 234
            // particles.
            p.MaxParticles = 300;
        });
        // The trigger shares its radius with the emitter, so the area that hurts matches the
        // visible ring.
        Hurts(o, radius, damage, HitBurst("FireCircle Hit", Fire, FireDeep));
        // The circle's 3 s timeline ends by removing it.
        o.AddComponent<AnimationPlayer>(a => a.Clip = circleLife.Value);
        o.AddComponent<DestroyCircle>();
        return o;
    }

    /// <summary>The thunder strike: a jagged bolt from the sky onto the target, a flash and sparks.</summary>
    public static SceneObject ThunderStrike(float height = 36f, int damage = 50)
    {
        var o = SceneObject.CreateTemplate("ThunderStrike");
        var core = Glow(Thunder, "Thunder core");
        var glow = Glow(ThunderDeep.WithAlpha(0.5f), "Thunder glow");
        // Zigzag segments from the sky down to the target.
        var rng = new Random(11);
        // Each segment starts where the previous one ended. The fixed random seed gives the same
        // zigzag on every build.
        var top = new Vector3(0, height, 0);
        int segments = 7;
        for (int i = 0; i < segments; i++)
        {
            float t1 = (i + 1f) / segments;
            // Points step down evenly with up to 2.5 units of sideways jitter on X and Z. With
            // height 36 the first ends at 36 * 6/7, about 30.9; the last skips the jitter and ends
            // at 0.3, so the bolt lands on the target.
            var next = i == segments - 1 ? new Vector3(0, 0.3f, 0) : new Vector3((float)(rng.NextDouble() - 0.5) * 5f, height * (1 - t1), (float)(rng.NextDouble() - 0.5) * 5f);
            var mid = (top + next) * 0.5f;
            var d = next - top;
            var rot = Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(d));
            // The "Bolt" prefix is what the BoltFade child below searches for, so rename both
            // together.
            var seg = Child(o, "Bolt" + i);
            seg.Transform.LocalPosition = mid;
            seg.Transform.LocalRotation = rot;
            // The 0.35 width matches the full width ShrinkAway.Apply writes; a different value
            // here would jump on its first update.
            seg.Transform.LocalScale = new Vector3(0.35f, d.Length(), 0.35f);
            seg.AddComponent<MeshRenderer>(r => { r.Mesh = beam.Value; r.Material = core; });
            var halo = Child(seg, "Glow");
            halo.Transform.LocalScale = new Vector3(3.2f, 1f, 3.2f);
            halo.AddComponent<MeshRenderer>(r => { r.Mesh = beam.Value; r.Material = glow; });
            top = next;
        }
        var flash = Child(o, "Flash");
        flash.Transform.LocalPosition = new Vector3(0, 1f, 0);
        flash.Transform.LocalScale = new Vector3(7f);
        flash.AddComponent<MeshRenderer>(r => { r.Mesh = orb.Value; r.Material = Glow(Thunder.WithAlpha(0.6f), "Thunder flash"); });
        // Scales the flash itself down from 7, reaching 3.5 halfway through at 0.175 s.
        flash.AddComponent<ShrinkAway>(s => s.Duration = 0.35f);
        var bolts = Child(o, "BoltFade");
        // ShrinkAway looks through its parent's children, so this must be a sibling of the
        // segments. It thins X and Z only: at 0.3 s they are 0.175 wide and still full length, and
        // their glows thin with them.
        bolts.AddComponent<ShrinkAway>(s => { s.Duration = 0.6f; s.Targets = "Bolt"; });
        var sparks = Child(o, "Sparks");
        sparks.AddComponent<ParticleEffect>(p =>
        {
            GlowParticles.OneShot(p, 0.3f, 70, life: (0.3f, 0.9f), speed: (4f, 12f), spread: 80f, size: (0.2f, 0.5f), maxParticles: 80);
            p.GravityScale = 0.6f;
            p.ColourOverLife = new Gradient(new GradientKey(0, Thunder), new GradientKey(1, ThunderDeep.WithAlpha(0)));
        });
        // The trigger is centred on the strike point, so it hurts around the bolt's foot and not
        // along its height.
        Hurts(o, 2.5f, damage, HitBurst("Thunder Hit", Thunder, ThunderDeep));
        o.AddComponent<ThunderScript>();
        return o;
    }

    /// <summary>Rain streaks falling round the eagle (a child of it), switched on while it rains.</summary>
    public static SceneObject Rain(Transform follow)
    {
        var o = new SceneObject("RainEffect");
        o.Transform.SetParent(follow, false);
        // Even the slowest, shortest-lived drop covers 24 * 0.8 = 19.2 units, enough to fall past
        // the followed object from 18 above.
        o.Transform.LocalPosition = new Vector3(0, 18f, 0);
        o.AddComponent<ParticleEffect>(p =>
        {
            p.RatePerSecond = 700f;
            p.EmitterRadius = 35f;
            p.Direction = -Vector3.UnitY;
            p.SpreadAngle = 4f;
            p.LifetimeMin = 0.8f; p.LifetimeMax = 1.1f;
            p.SpeedMin = 24f; p.SpeedMax = 30f;
            p.StartSizeMin = 0.08f; p.StartSizeMax = 0.14f;
            p.ColourOverLife = Gradient.Between(Rgba.FromHex("#DCEBFA", 0.75f), Rgba.FromHex("#B8D4EE", 0.4f));
            // Covers the peak of 700 per second * 1.1 s, which is 770 drops.
            p.MaxParticles = 900;
        });
        o.SetActive(false);
        return o;
    }
}
