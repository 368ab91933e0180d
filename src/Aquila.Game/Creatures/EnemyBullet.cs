namespace Aquila.Game.Creatures;

/// <summary>
/// A hostile projectile: flies in a straight line towards where the eagle was when it was made,
/// at speed² units per second (4 with the default 2), and is removed after 3 s (put back in the
/// creatures' shot pool for the next throw).
/// </summary>
public class EnemyBullet : PooledShot
{
    public float speed = 2f;
    [NonSerialized] public Vector3 moveDir;
    [NonSerialized] public SceneObject? playerTarget;
    [NonSerialized] private bool aimed;

    protected override void Rearm()
    {
        aimed = false;
        RestartEffects();
    }

    public override void Start() => Launch();

    private void Launch()
    {
        if (aimed) return;
        aimed = true;
        if (playerTarget == null || playerTarget.IsDestroyed) playerTarget = SceneObject.FindWithTag("Player");
        Fire();
    }

    public void Fire()
    {
        if (playerTarget == null) { moveDir = Vector3.Zero; return; }
        var d = playerTarget.Transform.Position - Transform.Position;
        float len = d.Length();
        moveDir = len > 1e-6f && float.IsFinite(len) ? d / len * speed : Vector3.Zero;
    }

    public override void Update()
    {
        Launch();
        float dt = GameTime.DeltaTime;
        Transform.Position += moveDir * speed * dt;
        Age(dt);
    }
}
