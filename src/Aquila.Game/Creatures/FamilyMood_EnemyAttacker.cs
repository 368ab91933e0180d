using Aquila.Platform.Physics;
using Aquila.Game.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Navigation;

namespace Aquila.Game.Creatures;

/// <summary>
/// An attacker of the family mode: stands where it was placed until the eagle comes near, then
/// approaches to 30 units and shoots whenever its countdown falls to 2.
/// </summary>
public class FamilyMood_EnemyAttacker : Behaviour
{
    public SceneObject? enemyBullet;
    public SceneObject? placeFromWhereInstantite;
    public float delayForNextDestination = 5f;
    public List<Transform> targets = new();

    [NonSerialized] public Animator? anim;
    [NonSerialized] public SceneObject? player;
    [NonSerialized] public float resetDealyTime;
    [NonSerialized] public SoundController? soundController;
    [NonSerialized] public NavAgent? agent;
    [NonSerialized] public int i;
    [NonSerialized] public Vector3 tempPos;
    [NonSerialized] public bool shouldRun;
    [NonSerialized] public bool playerFound;
    [NonSerialized] private EnemyHealth? health;
    [NonSerialized] private CreatureGuard guard;

    public override void Start()
    {
        soundController = FindObjectOfType<SoundController>();
        if (targets.Count > 0 && targets[0] != null) tempPos = targets[0].Position;
        anim = CreatureParts.ModelAnimator(this);
        resetDealyTime = delayForNextDestination;
        agent = GetComponent<NavAgent>();
        player = SceneObject.FindWithTag("Player");
        health = GetComponent<EnemyHealth>();
        Idle_Anim();
    }

    public override void Update()
    {
        if (!guard.Check(this, agent)) return;
        if (!shouldRun || health == null || health.currentHealth <= 0f || player == null) return;
        var d = player.Transform.Position - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = Rotation.LookRotation(d, Vector3.UnitY);
        bool moving = agent is not null && agent.IsActiveAndEnabled;
        if (!playerFound && moving) agent!.SetDestination(player.Transform.Position);
        if (moving && agent!.RemainingDistance <= 30f)
        {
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
    }

    public void ShouldRun()
    {
        shouldRun = true;
        if (agent is not null && agent.IsActiveAndEnabled)
        {
            agent.Speed = 3.5f;
            if (player != null) agent.SetDestination(player.Transform.Position);
            agent.StoppingDistance = 30f;
        }
        Run_Anim();
    }

    public void ShouldNotRun()
    {
        shouldRun = false;
        if (agent is null || !agent.IsActiveAndEnabled) return;
        agent.Speed = 2.5f;
        agent.SetDestination(tempPos);
    }

    public void DogSound() => CreatureShot.Sound(this, soundController, flyer: false);

    public override void OnTriggerEnter(Collider other) =>
        CreatureHits.React(this, other, CreatureHits.Test.AboveZero, logName: false, Death_Anim);

    public void Idle_Anim() => CreatureAnim.Only(anim, CreatureAnim.Idle, true);
    public void Walk_Anim() => CreatureAnim.Only(anim, CreatureAnim.Walk, true);
    public void Run_Anim() => CreatureAnim.Only(anim, CreatureAnim.Run, true);
    public void Death_Anim() => CreatureAnim.Only(anim, CreatureAnim.Death, true);
    public void Attack_Anim() => CreatureAnim.Only(anim, CreatureAnim.Attack, true);
}
