using Aquila.Platform.Animation;

namespace Aquila.Game.Creatures;

/// <summary>Walks straight at its target every physics step while at least <c>MinDist</c> away, showing "Walk" while it moves.</summary>
public class GoTowardPlayer : Behaviour
{
    public SceneObject? player;
    public int MoveSpeed = 7;
    public int MaxDist = 1;
    public int MinDist = 1;
    /// <summary>Its state machine: its own unless the scene gives its model's.</summary>
    public Animator? anim;

    public override void Awake() => anim ??= GetComponent<Animator>();

    public override void FixedUpdate()
    {
        if (player == null) return;
        var target = player.Transform.Position;
        Transform.LookAt(target);
        if (Vector3.Distance(Transform.Position, target) < MinDist) return;
        Transform.Position += Transform.Forward * (MoveSpeed * GameTime.DeltaTime);
        WalkAnimation();
        if (Vector3.Distance(Transform.Position, target) <= MaxDist) IdleAnimation();
    }

    public override void OnDisable()
    {
        Log.Info("PrintOnDisable: script was disabled", this);
        IdleAnimation();
    }

    public void WalkAnimation() => anim?.SetBool(CreatureAnim.Walk, true);
    public void IdleAnimation() => anim?.SetBool(CreatureAnim.Walk, false);
}
