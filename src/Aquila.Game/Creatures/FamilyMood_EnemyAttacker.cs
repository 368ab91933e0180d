using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>
/// An attacker of the family mode: stands where it was placed until the eagle comes near, then
/// approaches to 30 units and shoots whenever its countdown falls to 2.
/// </summary>
public class FamilyMood_EnemyAttacker : GroundShooter
{
    public override void Start() => StartShooter(patrol: false);

    public override void Update()
    {
        if (!shouldRun || health == null || health.currentHealth <= 0f || player == null) return;
        FaceEagle(player);
        if (agent is null || !agent.IsActiveAndEnabled) return;
        if (!playerFound) agent.SetDestination(player.Transform.Position);
        ShootWithin(agent, 30f);
    }

    public void ShouldRun() => Charge(3.5f, 30f);

    public void ShouldNotRun() => Retreat(2.5f);

    public override void OnTriggerEnter(Collider other)
    {
        CreatureHits.React(this, other, CreatureHits.Test.AboveZero, logName: false, out bool dead);
        if (dead) Death_Anim();
    }
}
