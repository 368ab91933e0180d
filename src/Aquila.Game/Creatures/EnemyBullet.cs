namespace Aquila.Game.Creatures;

/// <summary>
/// A hostile projectile: flies in a straight line towards where the eagle was when it was made,
/// at speed² units per second (4 with the default 2), and is removed after 3 s.
/// </summary>
public class EnemyBullet : Behaviour
{
    public float speed = 2f;
    [NonSerialized] public Vector3 moveDir;
    [NonSerialized] public SceneObject? playerTarget;

    public override void Start()
    {
        playerTarget = SceneObject.FindWithTag("Player");
        Fire();
        Destroy(SceneObject, 3f);
    }

    public void Fire()
    {
        if (playerTarget == null) { moveDir = Vector3.Zero; return; }
        var d = playerTarget.Transform.Position - Transform.Position;
        float len = d.Length();
        moveDir = len > 1e-6f && float.IsFinite(len) ? d / len * speed : Vector3.Zero;
    }

    public override void Update() => Transform.Position += moveDir * speed * GameTime.DeltaTime;
}
