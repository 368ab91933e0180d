namespace Aquila.Game.Creatures;

/// <summary>The eagle's normal and freeze projectile.</summary>
public class PlayerBullet : Behaviour
{
    /// <summary>The creature that normal, freeze and automatic shots fly at; shared for the whole run.</summary>
    public static SceneObject? enemyTarget;
}
