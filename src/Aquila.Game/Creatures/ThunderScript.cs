using Aquila.Game.Content;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Creatures;

/// <summary>Removes its own effect object 3 s after it is created (back to its pool when it has one).</summary>
public class ThunderScript : PooledShot
{
    [NonSerialized] private Collider[] colliders = [];
    [NonSerialized] private ParticleEffect[] effects = [];
    [NonSerialized] private ShrinkAway[] fades = [];

    public override void Awake()
    {
        colliders = GetComponents<Collider>();
        effects = GetComponentsInChildren<ParticleEffect>(true);
        fades = GetComponentsInChildren<ShrinkAway>(true);
    }

    protected override void Rearm()
    {
        foreach (var c in colliders) c.Enabled = true;
        foreach (var e in effects) { e.Clear(); e.Play(); }
        foreach (var f in fades) f.Restart();
    }

    public override void Update() => Age(GameTime.DeltaTime);
}
