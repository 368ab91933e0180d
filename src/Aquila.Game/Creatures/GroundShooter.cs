using Aquila.Platform.Navigation;

namespace Aquila.Game.Creatures;

/// <summary>
/// A walker that fights back: turns to the eagle and, once within range, shoots whenever its
/// countdown falls to 2.
/// </summary>
public abstract class GroundShooter : GroundWalker
{
    public SceneObject? enemyBullet;
    public SceneObject? placeFromWhereInstantite;

    [NonSerialized] public bool playerFound;
    [NonSerialized] protected EnemyHealth? health;

    protected GroundShooter() : base(5f) { }

    protected override bool Hostile => true;

    protected void StartShooter(bool patrol)
    {
        StartWalking(patrol);
        CreatureShot.Reserve(enemyBullet, resetDealyTime);
        health = GetComponent<EnemyHealth>();
        Idle_Anim();
    }

    /// <summary>Turns about the vertical only, so a grounded creature stays upright under a flying eagle.</summary>
    protected void FaceEagle(SceneObject eagle)
    {
        var d = eagle.Transform.Position - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = Rotation.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>Within <paramref name="range"/> of where the agent is heading: count down, and shoot at 2.</summary>
    protected void ShootWithin(NavAgent walker, float range)
    {
        if (walker.RemainingDistance > range) return;
        playerFound = true;
        delayForNextDestination -= GameTime.DeltaTime;
        if (delayForNextDestination <= 2f)
        {
            Attack_Anim();
            delayForNextDestination = resetDealyTime;
            CreatureShot.Fire(this, enemyBullet, placeFromWhereInstantite);
            DogSound();
        }
        else Idle_Anim();
    }

    /// <summary>Runs at the eagle at <paramref name="speed"/>, stopping <paramref name="stopping"/> units off.</summary>
    protected void Charge(float speed, float stopping)
    {
        shouldRun = true;
        if (agent is not null && agent.IsActiveAndEnabled)
        {
            agent.Speed = speed;
            if (player != null) agent.SetDestination(player.Transform.Position);
            agent.StoppingDistance = stopping;
        }
        Run_Anim();
    }

    /// <summary>Gives up the chase and walks back to its point; false when the agent cannot move.</summary>
    protected bool Retreat(float speed)
    {
        shouldRun = false;
        if (agent is null || !agent.IsActiveAndEnabled) return false;
        agent.Speed = speed;
        agent.SetDestination(tempPos);
        return true;
    }

    public void DogSound() => CreatureShot.Sound(this, soundController, flyer: false);

    public void Attack_Anim() => CreatureAnim.Only(anim, CreatureAnim.Attack, true);
}
