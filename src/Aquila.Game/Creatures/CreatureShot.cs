using Aquila.Game.Flow;

namespace Aquila.Game.Creatures;

/// <summary>A hostile's shot: a copy of its projectile (a spent one when one is waiting) at the muzzle with the creature's rotation, and the kind's shot sound.</summary>
public static class CreatureShot
{
    public static SceneObject? Fire(Behaviour creature, SceneObject? bullet, SceneObject? muzzle)
    {
        if (bullet == null) return null;
        var at = muzzle != null ? muzzle.Transform.Position : creature.Transform.Position;
        return ShotPool.Creatures.Spawn(bullet, at, creature.Transform.Rotation);
    }

    /// <summary>
    /// Readies, in the shared pool, the shots a shooter with this countdown can have in flight at
    /// once (it fires each time the countdown from <paramref name="countdown"/> reaches 2, and a shot
    /// flies <see cref="PooledShot.Lifetime"/> seconds).
    /// </summary>
    public static void Reserve(SceneObject? bullet, float countdown)
    {
        if (bullet == null) return;
        float every = MathF.Max(countdown - 2f, 0.5f);
        ShotPool.Creatures.Reserve(bullet, Math.Clamp((int)MathF.Ceiling(PooledShot.Lifetime / every), 1, 6));
    }

    /// <summary>17 barks, 15 the troll's throw, 4 (flying hostiles only) the flyer's shriek.</summary>
    public static void Sound(Behaviour creature, SoundController? sound, bool flyer)
    {
        if (sound == null) return;
        switch (creature.GetComponent<EnemyHealth>()?.enemyNumber ?? 0)
        {
            case 17: sound.DogBarkSound(); break;
            case 15: sound.TrollShootSound(); break;
            case 4 when flyer: sound.FlyDinoSound(); break;
        }
    }
}
