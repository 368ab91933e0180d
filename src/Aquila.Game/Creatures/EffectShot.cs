using Aquila.Game.Content;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Creatures;

/// <summary>
/// A pooled attack made of colliders, particle effects and fades (the thunder strike, the fire
/// circle): each time it is fired again its colliders come back on and its effects start afresh.
/// </summary>
public abstract class EffectShot : PooledShot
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
}
