/*
 * Steers a flying creature by its transform and lets it shoot on a countdown. Start caches the
 * player, animator and sound controller; every physics step then runs FollowPlayer, which turns,
 * moves, and counts down to the next shot. The static canFollowPlayer flag is shared by all
 * instances, while canAttack belongs to each one. Projectile hits arrive separately through
 * OnTriggerEnter.
 */
using Aquila.Game.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>
/// A flying hostile: once any flying hostile has noticed the eagle it flies straight at it (no
/// walkable grid), hovers 8 units off, and from the moment it came within 15 units shoots every
/// <c>resetDealyTime</c> − 3 seconds.
/// </summary>
public class HustileEnemyController : Behaviour
{
    /// <summary>True once any flying hostile's detection volume has held the eagle; for the whole run.</summary>
    public static bool canFollowPlayer;

    public SceneObject? enemyBullet;
    public SceneObject? placeFromWhereInstantite;
    public float delayForNextDestination = 5f;
    public int MoveSpeed = 5;

    [NonSerialized] public Animator? anim;
    [NonSerialized] public SceneObject? player;
    [NonSerialized] public float resetDealyTime;
    [NonSerialized] public SoundController? soundController;
    [NonSerialized] public bool canAttack;

    public override void Start()
    {
        soundController = FindObjectOfType<SoundController>();
        anim = CreatureParts.ModelAnimator(this);
        // Keeps the configured delay before the countdown eats into it; Reserve and each restart
        // of the countdown use this copy.
        resetDealyTime = delayForNextDestination;
        CreatureShot.Reserve(enemyBullet, resetDealyTime);
        player = SceneObject.FindWithTag("Player");
    }

    public override void FixedUpdate() => FollowPlayer();

    public void FollowPlayer()
    {
        bool follow = canFollowPlayer;
        if (player == null) return;
        var target = player.Transform.Position;
        // One NaN or infinite coordinate makes the sum non-finite, so a bad target never reaches
        // this creature's own rotation and position.
        if (!float.IsFinite(target.X + target.Y + target.Z)) return;
        Transform.LookAt(target);
        if (!follow)
        {
            canAttack = false;
            Idle_Anim();
            return;
        }
        float t = GameTime.DeltaTime;
        if (Vector3.Distance(Transform.Position, target) >= 8f)
        {
            Transform.Position += Transform.Forward * (MoveSpeed * t);
            Run_Anim();
            // Stays set while following, so an eagle that escapes beyond 15 units is still shot
            // at. The test is made only on steps that began at least 8 units away.
            if (Vector3.Distance(Transform.Position, target) <= 15f) canAttack = true;
        }
        if (!canAttack) return;
        delayForNextDestination -= t;
        // Comes after Run_Anim, so an attacking creature is put in idle even on steps where it
        // moved.
        Idle_Anim();
        // The default delay of 5 runs down to 3, giving a shot about every 2 seconds.
        if (delayForNextDestination <= 3f)
        {
            Log.Info("attack2", this);
            Attack_Anim();
            CreatureShot.Fire(this, enemyBullet, placeFromWhereInstantite);
            DogSound();
            delayForNextDestination = resetDealyTime;
        }
    }

    public void DogSound() => CreatureShot.Sound(this, soundController, flyer: true);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("PlayerBullet")) return;
        CreatureHits.React(this, other, CreatureHits.Test.NotBelowZero, logName: false);
        Log.Info(other.SceneObject.Name, this);
    }

    public void Idle_Anim() => CreatureAnim.Only(anim, CreatureAnim.Idle, true);
    public void Walk_Anim() => CreatureAnim.Only(anim, CreatureAnim.Walk, true);
    public void Run_Anim() => CreatureAnim.Only(anim, CreatureAnim.Run, true);
    public void Death_Anim() => CreatureAnim.Only(anim, CreatureAnim.Death, true);
    public void Attack_Anim() => CreatureAnim.Only(anim, CreatureAnim.Attack, true);
}
