using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>Lets a dead flying creature drop to the ground instead of hanging in the air where it was hit.</summary>
public sealed class CorpseFall : Behaviour
{
    [NonSerialized] private EnemyHealth? health;
    [NonSerialized] private float speed;

    public override void Start() => health = GetComponent<EnemyHealth>();

    public override void OnEnable() => speed = 0f;

    public override void Update()
    {
        if (health == null || !health.IsDead) return;
        var p = Transform.Position;
        if (!Physics.Raycast(p + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 500f, 1 << Layers.Ground)) return;
        float ground = hit.Point.Y;
        if (p.Y <= ground + 0.05f) return;
        speed += 9.81f * GameTime.DeltaTime;
        Transform.Position = new Vector3(p.X, MathF.Max(ground, p.Y - speed * GameTime.DeltaTime), p.Z);
    }
}
