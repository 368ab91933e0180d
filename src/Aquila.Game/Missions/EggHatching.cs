using System.Collections;
using Aquila.Game.Creatures;
using Aquila.Platform.Animation;

namespace Aquila.Game.Missions;

/// <summary>A chick: walks its path once it has hatched, stands (or falls) at its end, and may close the family step.</summary>
public class EggHatching : Behaviour
{
    [NonSerialized] public Animator? anim;

    public override void Start() => anim = GetComponentInChildren<Animator>(true);

    private Animator? Anim => anim ??= GetComponentInChildren<Animator>(true);

    public void ChildAnimWalk() => Anim?.SetBool(CreatureAnim.Walk, true);

    public void ChildAnimIdle(int tmp)
    {
        Anim?.SetBool(CreatureAnim.Walk, false);
        if (tmp == 1) Anim?.SetBool("Die", true);
    }

    /// <summary>The level-complete panel 3 s later, with the family progress stored.</summary>
    public void CompleteGameAfter_Walk() => StartRoutine(CompleteAfterWalk());

    private static IEnumerator CompleteAfterWalk()
    {
        yield return new WaitForSeconds(3f);
        FindObjectOfType<ANIMOBJ>()?.GameCompletePanel();
        LevelsTargetHandler.UnlockNextFamilyLevel();
    }
}
