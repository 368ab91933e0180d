using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>
/// A prey animal: walks its patrol points in order on the walkable grid, pauses at each, and
/// runs to its refuge while the eagle is near (told by its <see cref="PlayerDetectionOfPre"/>).
/// It keeps to the day: from evening to before dawn it rests a few metres from its refuge, on the
/// side it came from, and goes back to its patrol when the day comes.
/// </summary>
public class PreEnemyController : GroundWalker
{
    /// <summary>The refuge the prey runs to while the eagle is near.</summary>
    public SceneObject? finalTarget;

    /// <summary>How far from its refuge a prey lies down for the night.</summary>
    public const float RestDistance = 7f;

    [NonSerialized] private Flow.DayClock? clock;
    [NonSerialized] private bool resting;

    public PreEnemyController() : base(3f) { }

    /// <summary>Whether it is resting for the night (or on its way to its resting place).</summary>
    public bool Resting => resting;

    protected override bool Hostile => false;

    public override void Start()
    {
        StartWalking(patrol: true);
        Idle_Anim();
        clock = FindObjectOfType<Flow.DayClock>();
    }

    public override void Update()
    {
        if (shouldRun || agent is null || !agent.IsActiveAndEnabled) return;
        if (clock != null && Content.Daylight.PreyRest(clock.Hour))
        {
            Rest(agent);
            return;
        }
        if (resting)
        {
            // Morning: back to the patrol point it was heading for.
            resting = false;
            if (i < targets.Count && targets[i] != null) tempPos = targets[i].Position;
            SetDestination(tempPos);
        }
        Patrol(agent);
    }

    /// <summary>One frame of the night: walk to the resting place once, then lie still there.</summary>
    private void Rest(Platform.Navigation.NavAgent walker)
    {
        if (!resting)
        {
            resting = true;
            walker.Speed = 2.5f;
            SetDestination(RestingPlace());
        }
        if (walker.RemainingDistance > 1.5f) Walk_Anim();
        else Idle_Anim();
    }

    /// <summary>A few metres from the refuge towards where the prey is now (where it stands with no refuge).</summary>
    public Vector3 RestingPlace()
    {
        var here = Transform.Position;
        if (finalTarget == null) return here;
        var refuge = finalTarget.Transform.Position;
        var away = new Vector3(here.X - refuge.X, 0, here.Z - refuge.Z);
        away = away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitX;
        return refuge + away * RestDistance;
    }

    /// <summary>Flee to the refuge.</summary>
    public void ShouldRun()
    {
        shouldRun = true;
        // Woken: once the eagle has gone it settles again (or walks its patrol by day).
        resting = false;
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
