using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>
/// A prey animal: walks its patrol points in order on the walkable grid, pauses at each, and
/// runs to its refuge while the eagle is near (told by its <see cref="PlayerDetectionOfPre"/>).
/// </summary>
public class PreEnemyController : GroundWalker
{
    /// <summary>The refuge the prey runs to while the eagle is near.</summary>
    public SceneObject? finalTarget;

    public PreEnemyController() : base(3f) { }

    protected override bool Hostile => false;

    public override void Start()
    {
        StartWalking(patrol: true);
        Idle_Anim();
    }

    public override void Update()
    {
        if (shouldRun || agent is null || !agent.IsActiveAndEnabled) return;
        Patrol(agent);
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
}
