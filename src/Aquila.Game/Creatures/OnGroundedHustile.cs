using Aquila.Platform.Physics;
using Aquila.Game.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Navigation;

namespace Aquila.Game.Creatures;

/// <summary>
/// A grounded hostile: patrols like a prey, charges the eagle when it comes near or hits it, and
/// shoots from 25 units whenever its countdown falls to 2.
/// </summary>
public class OnGroundedHustile : Behaviour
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
        if (agent is not null && agent.IsActiveAndEnabled && targets.Count > 0) agent.SetDestination(tempPos);
        player = SceneObject.FindWithTag("Player");
        health = GetComponent<EnemyHealth>();
        Idle_Anim();
    }

    private bool Alive => health != null && health.currentHealth > 0f;

    public override void Update()
    {
        if (!guard.Check(this, agent) || !Alive || agent is null || !agent.IsActiveAndEnabled) return;
        if (!shouldRun)
        {
            Walk_Anim();
            if (targets.Count == 0 || agent.RemainingDistance > 2f) return;
            delayForNextDestination -= GameTime.DeltaTime;
            Idle_Anim();
            if (delayForNextDestination > 0f) return;
            i = i + 1 < targets.Count ? i + 1 : 0;
            if (targets[i] != null) tempPos = targets[i].Position;
            agent.SetDestination(tempPos);
            delayForNextDestination = resetDealyTime;
            return;
        }
        if (player == null) return;
        FaceEagle();
        if (!playerFound) agent.SetDestination(player.Transform.Position);
        if (agent.RemainingDistance <= 25f)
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

    /// <summary>Turns about the vertical only, so a grounded creature stays upright under a flying eagle.</summary>
    private void FaceEagle()
    {
        var d = player!.Transform.Position - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = Rotation.LookRotation(d, Vector3.UnitY);
    }

    public void ShouldRun()
    {
        shouldRun = true;
        if (agent is null || !agent.IsActiveAndEnabled) { Run_Anim(); return; }
        agent.Speed = 5f;
        if (player != null) agent.SetDestination(player.Transform.Position);
        agent.StoppingDistance = 25f;
        Run_Anim();
    }

    public void ShouldNotRun()
    {
        shouldRun = false;
        if (agent is null || !agent.IsActiveAndEnabled) return;
        agent.Speed = 3f;
        agent.SetDestination(tempPos);
        agent.StoppingDistance = 0f;
    }

    public void DogSound() => CreatureShot.Sound(this, soundController, flyer: false);

    public override void OnTriggerEnter(Collider other)
    {
        var h = CreatureHits.React(this, other, CreatureHits.Test.AboveZero, logName: false, Death_Anim);
        if (h is not null && h.currentHealth >= 20f) ShouldRun();
    }

    public void Idle_Anim() => CreatureAnim.Only(anim, CreatureAnim.Idle, true);
    public void Walk_Anim() => CreatureAnim.Only(anim, CreatureAnim.Walk, true);
    public void Run_Anim() => CreatureAnim.Only(anim, CreatureAnim.Run, true);
    public void Death_Anim() => CreatureAnim.Only(anim, CreatureAnim.Death, true);
    public void Attack_Anim() => CreatureAnim.Only(anim, CreatureAnim.Attack, true);
}
