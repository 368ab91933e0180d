using Aquila.Game.Creatures;
using Aquila.Platform.Navigation;

namespace Aquila.Game.Scenes;

/// <summary>
/// Family step 4: once one attacker at the nest falls, the others give up and run off (the eagle's
/// controls are hidden while the eggs are laid, so nobody may keep shooting at it).
/// </summary>
public sealed class AttackersRetreat : Behaviour
{
    public EnemyHealth?[] attackers = [];
    /// <summary>Where they run to before they go.</summary>
    public Vector3 away;

    [NonSerialized] private bool fled;

    public bool Fled => fled;

    public override void Update()
    {
        if (fled) return;
        foreach (var a in attackers)
        {
            if (a == null || !a.IsDead) continue;
            Flee();
            return;
        }
    }

    private void Flee()
    {
        fled = true;
        foreach (var a in attackers)
        {
            if (a == null || a.IsDead || a.SceneObject.IsDestroyed) continue;
            if (a.GetComponent<FamilyMood_EnemyAttacker>() is { } c) c.Enabled = false;
            if (a.GetComponentInChildren<PlayerDetectionOfPre>(true) is { } sense) sense.SceneObject.SetActive(false);
            var agent = a.GetComponent<NavAgent>();
            if (agent != null && agent.IsActiveAndEnabled)
            {
                agent.Speed = 6f;
                agent.StoppingDistance = 0f;
                agent.SetDestination(away);
            }
            CreatureAnim.Only(CreatureParts.ModelAnimator(a), CreatureAnim.Run, true);
            Destroy(a.SceneObject, 6f);
        }
    }
}
