namespace Aquila.Game.Creatures;

/// <summary>
/// What the player is shown of the fighting: a scene may hold one of these (the story HUD puts
/// the hit numbers, the kill bursts and the damage flash behind it). The hit reactions tell it of
/// every hit they deal and take; with none in the scene nothing is shown and nothing else changes.
/// </summary>
public abstract class CombatFeedback : Behaviour
{
    /// <summary>A player projectile hurt <paramref name="creature"/> by <paramref name="damage"/>; <paramref name="killed"/> when that hit killed it.</summary>
    public virtual void CreatureHit(EnemyHealth creature, int damage, bool killed) { }

    /// <summary>A hostile projectile that was flying from <paramref name="from"/> struck the eagle.</summary>
    public virtual void EagleHit(Vector3 from) { }

    /// <summary>The scene's feedback, if it has one (looked up per hit, which is rare).</summary>
    public static CombatFeedback? Current => FindObjectOfType<CombatFeedback>();
}
