using Aquila.Game.Content;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Creatures;

/// <summary>
/// Removes its own scene object when told: the fire circle's animation calls it at its end. A
/// circle that came from the eagle's pool of spent attacks goes back to it (and starts afresh,
/// colliders and flames on, the next time it is fired); any other is destroyed.
/// </summary>
public class DestroyCircle : PooledShot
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

    /// <summary>The end of the circle: aged by a whole lifetime, it is spent at once.</summary>
    public void Destroy_() => Age(Lifetime);
}
