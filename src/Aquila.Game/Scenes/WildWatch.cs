using Aquila.Game.Creatures;

namespace Aquila.Game.Scenes;

/// <summary>The wild view's camera: keeps a chosen creature (or the eagle) in view from a slowly turning angle; scripts and buttons choose it.</summary>
public sealed class WildWatch : Behaviour
{
    public Transform? Focus;
    public WildEagle? Eagle;
    public float Distance = 14f, Height = 6f, DegreesPerSecond = 6f;
    [NonSerialized] private float angle = 200f;

    /// <summary>Watches the living creature of that name nearest the eagle, or the eagle for "Eagle".</summary>
    public void Watch(string name)
    {
        if (name == "Eagle") { Focus = Eagle?.Transform; Distance = 16f; return; }
        var from = Eagle != null ? Eagle.Transform.Position : Transform.Position;
        EnemyHealth? best = null;
        foreach (var h in FindObjectsOfType<EnemyHealth>())
            if (h.SceneObject.Name == name && !h.IsDead && (best == null || Vector3.DistanceSquared(h.Transform.Position, from) < Vector3.DistanceSquared(best.Transform.Position, from)))
                best = h;
        if (best == null) return;
        Focus = best.Transform;
        Distance = name == "Pterosaur" ? 18f : 13f;
    }

    /// <summary>Hurts the creature being watched (for trying out the health bar and the fall).</summary>
    public void Hurt(int damage)
    {
        var h = Focus != null ? Focus.SceneObject.GetComponent<EnemyHealth>() : null;
        h?.EnemyDemage(damage);
    }

    public override void LateUpdate()
    {
        if (Focus == null) return;
        angle += DegreesPerSecond * GameTime.UnscaledDeltaTime;
        float a = angle * MathF.PI / 180f;
        var target = Focus.Position + new Vector3(0, 1.2f, 0);
        var p = target + new Vector3(MathF.Cos(a) * Distance, Height, MathF.Sin(a) * Distance);
        float ground = World.Terrain.Heights.SampleHeight(p.X, p.Z) + 2f;
        if (p.Y < ground) p.Y = ground;
        Transform.Position = p;
        Transform.LookAt(target);
    }
}
