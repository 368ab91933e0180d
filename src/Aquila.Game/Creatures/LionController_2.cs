/*
 * Counts down only while the shared aim target has an enabled navigation agent, then plays the
 * sound and spawns one shot from this shooter's own pool; losing the target pauses the countdown
 * without resetting it.
 */
using Aquila.Game.Flow;
using Aquila.Platform.Navigation;

namespace Aquila.Game.Creatures;

/// <summary>An automatic shooter: fires at the current aim target once a second, four projectile templates in turn.</summary>
public class LionController_2 : Behaviour
{
    public SceneObject? bullet, bullet_2, bullet_3, bullet_4;
    public SceneObject? pointToBeSpawnBullet;
    /// <summary>
    /// Seconds left, not the interval: a starting value of 3 delays only the first shot, as Update
    /// then resets it to 1.
    /// </summary>
    public float fireDelay = 1f;
    public int tmp;
    public SoundController? soundController;

    [NonSerialized] private readonly ShotPool pool = new();

    public override void Start() => soundController = FindObjectOfType<SoundController>();

    public override void Update()
    {
        var target = PlayerBullet.enemyTarget;
        if (target == null || target.IsDestroyed || target.GetComponent<NavAgent>() is not { Enabled: true }) return;
        fireDelay -= GameTime.DeltaTime;
        if (fireDelay < 0f)
        {
            soundController?.FireSound();
            BulletGenrator();
            fireDelay = 1f;
        }
    }

    public void BulletGenrator()
    {
        if (!LionController.Usable(PlayerBullet.enemyTarget)) return;
        // Turns 0 to 2 advance tmp; any other value picks bullet_4 and wraps to 0. An empty slot
        // still uses its turn.
        int was = tmp++;
        SceneObject? template;
        switch (was)
        {
            case 0: template = bullet; break;
            case 1: template = bullet_2; break;
            case 2: template = bullet_3; break;
            default: template = bullet_4; tmp = 0; break;
        }
        if (template == null) return;
        var at = pointToBeSpawnBullet != null ? pointToBeSpawnBullet.Transform : Transform;
        pool.Spawn(template, at.Position, at.Rotation);
    }
}
