using Aquila.Platform.Animation;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>Resets a pooled creature each time it is spawned: undoes what its death switched off and gives it a full life.</summary>
public class EnemiesInitialize : Behaviour, IPooledObject
{
    [NonSerialized] public SceneObject? player;
    [NonSerialized] public Animator? anim;

    public void OnObjectSpawn()
    {
        var health = GetComponent<EnemyHealth>();
        // A creature killed in an earlier life comes back whole: with its old health it would die
        // from one touch, or (below 0) could never be hurt again while its bar shows full.
        health?.RestoreHealth();
        player = SceneObject.FindWithTag("Player");
        anim = CreatureParts.ModelAnimator(this);
        if (anim != null)
        {
            anim.SetBool(CreatureAnim.Death, false);
            anim.SetBool(CreatureAnim.Idle, true);
        }
        var model = CreatureParts.Model(this);
        int n = health?.enemyNumber ?? 0;
        if (model is not null)
        {
            if (n is 18 or 19 or 9 or 20 or 21) model.LocalPosition = new Vector3(0, 0.55f, 0);
            else if (n == 13) model.LocalPosition = new Vector3(0, 1.4f, 0);
        }
        Transform.SetParent(null);
        if (GetComponent<SphereCollider>() is { } sphere) sphere.Enabled = true;
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = true;
        var controller = CreatureParts.Controller(SceneObject);
        if (controller is not null) controller.Enabled = true;
        var agent = GetComponent<NavAgent>();
        if (agent is not null)
        {
            agent.Enabled = true;
            agent.Warp(Transform.Position);
        }
    }
}
