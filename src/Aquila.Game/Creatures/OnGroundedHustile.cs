using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>
/// A grounded hostile: patrols like a prey, charges the eagle when it comes near or hits it, and
/// shoots from 25 units whenever its countdown falls to 2.
/// </summary>
public class OnGroundedHustile : GroundShooter
{
    public override void Start() => StartShooter(patrol: true);

    private bool Alive => health != null && health.currentHealth > 0f;

    public override void Update()
    {
        if (!Alive || agent is null || !agent.IsActiveAndEnabled) return;
        if (!shouldRun) { Patrol(agent); return; }
        if (player == null) return;
        FaceEagle(player);
        if (!playerFound) agent.SetDestination(player.Transform.Position);
        ShootWithin(agent, 25f);
    }

    public void ShouldRun() => Charge(5f, 25f);

    public void ShouldNotRun()
    {
        if (Retreat(3f)) agent!.StoppingDistance = 0f;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var h = CreatureHits.React(this, other, CreatureHits.Test.AboveZero, logName: false, out bool dead);
        if (dead) Death_Anim();
        if (h is not null && h.currentHealth >= 20f) ShouldRun();
    }
}
