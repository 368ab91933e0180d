using Aquila.Platform.UI;

namespace Aquila.Game.Flight;

/// <summary>
/// The arcade eagle's pose in the air, where the animation handler leaves it alone: wing beats
/// when climbing or flying forward, a bank when turning, a dive when sinking, hovering otherwise.
/// </summary>
public sealed class ArcadeFlightPose : Behaviour
{
    public My_AnimationHandler? handler;
    public FishAttackBehaviour? mover;
    public Joystick? joystick;

    [NonSerialized] private int shown = -1;

    public override void Start()
    {
        handler ??= GetComponent<My_AnimationHandler>();
        mover ??= GetComponent<FishAttackBehaviour>();
        joystick ??= FindObjectOfType<Joystick>();
    }

    public override void LateUpdate()
    {
        if (handler == null || My_AnimationHandler.isGrounded || My_AnimationHandler.isRunTrue || My_AnimationHandler.isDeathTrue)
        {
            shown = -1;
            return;
        }
        float v = joystick != null ? joystick.Vertical : 0f, h = joystick != null ? joystick.Horizontal : 0f;
        int pose;
        if (mover != null && mover.isUp) pose = 10;
        else if (mover != null && mover.isDown) pose = 9;
        else if (h < -0.3f) pose = 4;
        else if (h > 0.3f) pose = 5;
        else if (v > 0.2f) pose = 3;
        else pose = 0;
        if (pose == shown) return;
        shown = pose;
        switch (pose)
        {
            case 10: handler.SwimDown_Animation(); break;
            case 9: handler.SwimUp_Animation(); break;
            case 4: handler.LeftTurn_Animation(); break;
            case 5: handler.RightTurn_Animation(); break;
            case 3: handler.Forward_Animation(); break;
            default: handler.Idle_Animation(); break;
        }
    }
}
