using Aquila.Game.Content;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Creatures;

/// <summary>The hostiles' projectiles (a glowing rock, a spit of fire, each with a trail) and the burst left where a shot hits a creature.</summary>
public static class CreatureEffects
{
    public const string EnemyBulletTag = "EnemyBullet";
    private static readonly Lazy<Mesh> rock = new(() =>
    {
        var b = new MeshBuilder();
        b.AddSphere(Matrix4x4.CreateScale(1f, 0.8f, 0.9f), 0.32f, 6, 4, Rgba.White, flat: true);
        return b.Build("Glowing rock");
    });
    private static readonly Lazy<Mesh> ball = new(() => Primitives.Sphere(0.24f, 8, 6, Rgba.White, flat: true));

    private static readonly Material RockGlow = new(Rgba.FromHex("#FF9A3C"), "Glowing rock") { Unlit = true, ReceiveFog = false };
    private static readonly Material FireCore = new(Rgba.FromHex("#FFE27A"), "Fire spit") { Unlit = true, ReceiveFog = false };

    /// <summary>Which projectile a kind throws: the troll and the bear glowing rocks, the others fire.</summary>
    public static bool ThrowsRocks(int enemyNumber) => enemyNumber is 15 or 16;

    /// <summary>A hostile projectile template: tagged "EnemyBullet", a trigger sphere, flying by <see cref="EnemyBullet"/>.</summary>
    public static SceneObject EnemyProjectile(bool rockNotFire)
    {
        var root = SceneObject.CreateTemplate(rockNotFire ? "GlowingRock" : "FireSpit");
        root.Tag = EnemyBulletTag;
        root.AddComponent<MeshRenderer>(r => { r.Mesh = rockNotFire ? rock.Value : ball.Value; r.Material = rockNotFire ? RockGlow : FireCore; r.CastShadows = false; });
        root.AddComponent<SphereCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
        root.AddComponent<EnemyBullet>();
        var trail = new SceneObject("Trail");
        trail.Transform.SetParent(root.Transform, false);
        trail.AddComponent<ParticleEffect>(p =>
        {
            GlowParticles.Trail(p, 60f, life: (0.35f, 0.6f), speed: (0.1f, 0.4f), size: rockNotFire ? (0.35f, 0.5f) : (0.4f, 0.6f), maxParticles: 48);
            p.SizeOverLife = [1f, 0.6f, 0.1f];
            p.ColourOverLife = rockNotFire
                ? new Gradient(new GradientKey(0, Rgba.FromHex("#FFC46B")), new GradientKey(0.5f, Rgba.FromHex("#E2702A", 0.6f)), new GradientKey(1, Rgba.FromHex("#5A3A2A", 0f)))
                : new Gradient(new GradientKey(0, Rgba.FromHex("#FFF2A0")), new GradientKey(0.4f, Rgba.FromHex("#FFA53B", 0.8f)), new GradientKey(1, Rgba.FromHex("#C2381E", 0f)));
            p.Space = ParticleSpace.World;
        });
        return root;
    }

    /// <summary>The burst where the eagle's shot hits a creature (a projectile's hit effect); it removes itself after 3 s.</summary>
    public static SceneObject HitBurst()
    {
        var root = SceneObject.CreateTemplate("HitBurst");
        root.AddComponent<ParticleEffect>(p =>
        {
            GlowParticles.OneShot(p, 0.5f, 40, life: (0.35f, 0.8f), speed: (3f, 7f), spread: 180f, size: (0.25f, 0.55f), maxParticles: 60);
            p.SizeOverLife = [1f, 0.7f, 0f];
            p.ColourOverLife = new Gradient(new GradientKey(0, Rgba.FromHex("#FFF6C8")), new GradientKey(0.3f, Rgba.FromHex("#FFB347")), new GradientKey(1, Rgba.FromHex("#D9534F", 0f)));
            p.Drag = 2.5f;
            p.GravityScale = 0.3f;
        });
        root.AddComponent<ParticleDestroyer>();
        return root;
    }
}
