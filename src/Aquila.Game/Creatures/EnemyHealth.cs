namespace Aquila.Game.Creatures;

/// <summary>A creature's health, bar, death and kill credit.</summary>
public class EnemyHealth : Behaviour
{
    public int enemyNumber;
    public SceneObject? healthImg;
    public float currentHealth = 100f;
    public float maxHealth = 100f;

    public void EnemyStartHealth(float health) { }
    public void EnemyDemage(int demage) { }
    public void Death() { }
}
