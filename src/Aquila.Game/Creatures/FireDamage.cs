namespace Aquila.Game.Creatures;

/// <summary>How much one of the eagle's projectiles hurts, and its hit effect.</summary>
public class FireDamage : Behaviour
{
    public int doDemage = 10;
    public SceneObject? destroy_Particle;
}
