namespace Aquila.Game.Creatures;

/// <summary>How much one of the eagle's projectiles hurts, and its hit effect.</summary>
public class FireDamage : Behaviour
{
    public int doDemage = 10;
    /// <summary>The hit effect copied at the creature when the projectile hits.</summary>
    public SceneObject? destroy_Particle;
}
