namespace Aquila.Game.Creatures;

/// <summary>
/// A hostile projectile: flies in a straight line towards where the eagle was when it was made,
/// at speed² units per second (4 with the default 2), and is removed after 3 s (put back in the
/// creatures' shot pool for the next throw). A scene may make a thrower less sure of its aim:
/// with a <see cref="scatter"/> the shot flies at a point up to that far from the eagle.
/// </summary>
public class EnemyBullet : PooledShot
{
    public float speed = 2f;
    /// <summary>How far from the eagle the shot may be aimed, in metres (0: at the eagle itself).</summary>
    public float scatter;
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
        if (scatter > 0f)
            d += new Vector3(RandomRange.Range(-1f, 1f), RandomRange.Range(-0.5f, 0.5f), RandomRange.Range(-1f, 1f)) * scatter;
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
