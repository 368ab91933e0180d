using Aquila.Platform.Physics;
using Aquila.Game.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Navigation;

namespace Aquila.Game.Creatures;

/// <summary>
/// A prey animal: walks its patrol points in order on the walkable grid, pauses at each, and
/// runs to its refuge while the eagle is near (told by its <see cref="PlayerDetectionOfPre"/>).
/// </summary>
public class PreEnemyController : Behaviour
{
    /// <summary>Patrol points, visited in order and then from the first again.</summary>
    public List<Transform> targets = new();
    /// <summary>The refuge the prey runs to while the eagle is near.</summary>
    public SceneObject? finalTarget;
    /// <summary>Pause at each patrol point, and the running countdown.</summary>
    public float delayForNextDestination = 3f;

    [NonSerialized] public float resetDealyTime;
    [NonSerialized] public int i;
    [NonSerialized] public Vector3 tempPos;
    [NonSerialized] public bool shouldRun;
    [NonSerialized] public NavAgent? agent;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public SoundController? soundController;
    [NonSerialized] public SceneObject? player;
    [NonSerialized] private CreatureGuard guard;

    public override void Start()
    {
        soundController = FindObjectOfType<SoundController>();
        if (i < targets.Count && targets[i] != null) tempPos = targets[i].Position;
        anim = CreatureParts.ModelAnimator(this);
        resetDealyTime = delayForNextDestination;
        agent = GetComponent<NavAgent>();
        if (agent is not null && agent.IsActiveAndEnabled && targets.Count > 0) agent.SetDestination(tempPos);
        player = SceneObject.FindWithTag("Player");
        Idle_Anim();
    }

    public override void Update()
    {
        if (!guard.Check(this, agent)) return;
        if (shouldRun || agent is null || !agent.IsActiveAndEnabled) return;
        Walk_Anim();
        if (targets.Count == 0 || agent.RemainingDistance > 2f) return;
        delayForNextDestination -= GameTime.DeltaTime;
        Idle_Anim();
        if (delayForNextDestination > 0f) return;
        i = i + 1 < targets.Count ? i + 1 : 0;
        if (targets[i] != null) tempPos = targets[i].Position;
        agent.SetDestination(tempPos);
        delayForNextDestination = resetDealyTime;
    }

    /// <summary>Flee to the refuge.</summary>
    public void ShouldRun()
    {
        shouldRun = true;
        if (agent is not null) agent.Speed = 4.5f;
        if (finalTarget != null)
        {
            tempPos = finalTarget.Transform.Position;
            SetDestination(tempPos);
        }
        Run_Anim();
        IdleDinasourSound();
    }

    /// <summary>Back to the patrol point it was heading for.</summary>
    public void ShouldNotRun()
    {
        shouldRun = false;
        if (i < targets.Count && targets[i] != null) tempPos = targets[i].Position;
        SetDestination(tempPos);
        if (agent is not null) agent.Speed = 2.5f;
    }

    private void SetDestination(Vector3 p)
    {
        if (agent is not null && agent.IsActiveAndEnabled) agent.SetDestination(p);
    }

    /// <summary>The kind's cry when it starts to flee.</summary>
    public void IdleDinasourSound()
    {
        if (soundController == null) return;
        switch (GetComponent<EnemyHealth>()?.enemyNumber ?? 0)
        {
            case 5 or 6 or 12: soundController.DinasourIdleSound(); break;
            case 8: soundController.BuffaloRunSound(); break;
            case 11: soundController.MonkeySound(); break;
            case 18 or 19 or 9 or 20 or 21: soundController.LionRoarSound(); break;
        }
    }

    public override void OnTriggerEnter(Collider other) =>
        CreatureHits.React(this, other, CreatureHits.Test.NotBelowZero, logName: true);

    public void Idle_Anim() => CreatureAnim.Only(anim, CreatureAnim.Idle, false);
    public void Walk_Anim() => CreatureAnim.Only(anim, CreatureAnim.Walk, false);
    public void Run_Anim() => CreatureAnim.Only(anim, CreatureAnim.Run, false);
    public void Death_Anim() => CreatureAnim.Only(anim, CreatureAnim.Death, false);
}
