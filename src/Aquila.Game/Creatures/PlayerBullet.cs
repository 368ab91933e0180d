using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Creatures;

/// <summary>
/// The eagle's normal and freeze projectile: flies at 50 units per second in a straight line
/// towards where the aim target was at launch (no homing) and is removed after 3 s (put back in
/// its pool for the next shot). With no target at launch it flies straight ahead.
/// </summary>
public class PlayerBullet : PooledShot
{
    /// <summary>The creature that normal, freeze and automatic shots fly at; shared for the whole run.</summary>
    public static SceneObject? enemyTarget;

    public Vector3 moveDir;

    [NonSerialized] private bool aimed;
    [NonSerialized] private Collider[] colliders = [];
    [NonSerialized] private ParticleEffect[] effects = [];

    public override void Awake()
    {
        colliders = GetComponents<Collider>();
        effects = GetComponentsInChildren<ParticleEffect>(true);
    }

    protected override void Rearm()
    {
        aimed = false;
        foreach (var c in colliders) c.Enabled = true;
        foreach (var e in effects) { e.Clear(); e.Play(); }
    }

    public override void Start() => Launch();

    private void Launch()
    {
        if (aimed) return;
        aimed = true;
        Fire();
    }

    public void Fire()
    {
        var to = enemyTarget != null ? enemyTarget.Transform.Position - Transform.Position : Transform.Forward;
        moveDir = (to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) : Transform.Forward) * 10f;
    }

    /// <summary>
    /// The flight advances with the physics steps (1 unit a step at 50 units per second), so a slow
    /// frame cannot carry the shot through a creature between two contact checks.
    /// </summary>
    public override void FixedUpdate()
    {
        Launch();
        float dt = GameTime.DeltaTime;
        Transform.Position += moveDir * 5f * dt;
        Age(dt);
    }
}
