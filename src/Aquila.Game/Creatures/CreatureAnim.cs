using Aquila.Platform.Animation;

namespace Aquila.Game.Creatures;

/// <summary>
/// The creatures' animation switches: one of the bools "Idle", "Walk", "Run", "Death" (and
/// "Attack" for hostiles) is set true and the others false. Parameter ids are computed once.
/// </summary>
public static class CreatureAnim
{
    public static readonly int Idle = Animator.StringToHash("Idle");
    public static readonly int Walk = Animator.StringToHash("Walk");
    public static readonly int Run = Animator.StringToHash("Run");
    public static readonly int Death = Animator.StringToHash("Death");
    public static readonly int Attack = Animator.StringToHash("Attack");
    /// <summary>The trigger of the flinch a creature gives when a shot hurts it and it lives on.</summary>
    public static readonly int Hit = Animator.StringToHash("Hit");

    /// <summary>Sets <paramref name="on"/> true and the other switches false; prey have no "Attack".</summary>
    public static void Only(Animator? anim, int on, bool hostile)
    {
        if (anim == null) return;
        anim.SetBool(Idle, on == Idle);
        anim.SetBool(Walk, on == Walk);
        anim.SetBool(Run, on == Run);
        anim.SetBool(Death, on == Death);
        if (hostile) anim.SetBool(Attack, on == Attack);
    }
}
