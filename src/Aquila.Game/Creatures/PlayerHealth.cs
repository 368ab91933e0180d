namespace Aquila.Game.Creatures;

/// <summary>The eagle's health bar, damage and death.</summary>
public class PlayerHealth : Behaviour
{
    public int maxHealth = 100;
    public int currentHealth;

    public void PlayerDeamage(int demage) { }
    public void Death() { }
}
