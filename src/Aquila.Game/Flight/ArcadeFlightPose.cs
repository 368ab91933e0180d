using Aquila.Platform.Physics;
using Aquila.Platform.UI;

namespace Aquila.Game.Flight;

/// <summary>
/// The arcade eagle's pose in the air: wing beats when climbing or flying hard, a glide with a
/// few beats now and then when cruising, a lean into a turn, a dive when sinking, a glide when
/// still. It looks at the ground itself (a short ray down): only on the ground does the animation
/// handler's standing or walking pose show. The handler's own flag for the ground stays what its
/// contacts make it; the eagle starts in the air without ever having touched the ground, and
/// would otherwise hang there standing. Runs after the handler each frame, so its pose wins.
/// </summary>
public sealed class ArcadeFlightPose : Behaviour
{
    public My_AnimationHandler? handler;
    public FishAttackBehaviour? mover;
    public Joystick? joystick;

    /// <summary>Closer to the ground than this (metres, from the eagle's feet) counts as standing on it.</summary>
    public float GroundClearance = 0.6f;
    /// <summary>While cruising, a few wing beats every this many seconds.</summary>
    public float CruiseBeatEvery = 2.4f;
    public float CruiseBeatFor = 0.9f;

    /// <summary>The pose shown last (the handler's operation index), or -1 on the ground.</summary>
    public int Pose { get; private set; } = -1;

    [NonSerialized] private float cruise;

    public override void Start()
    {
        handler ??= GetComponent<My_AnimationHandler>();
        mover ??= GetComponent<FishAttackBehaviour>();
        joystick ??= FindObjectOfType<Joystick>();
    }

    /// <summary>Whether the eagle's feet are on (or just above) the ground.</summary>
    public bool OnGround()
    {
        var origin = Transform.Position + new Vector3(0f, 0.5f, 0f);
        return Physics.Raycast(origin, -Vector3.UnitY, 0.5f + GroundClearance, 1 << Layers.Ground);
    }

    public override void Update()
    {
        if (handler == null || My_AnimationHandler.isRunTrue || My_AnimationHandler.isDeathTrue || OnGround())
        {
            Pose = -1;
            return;
        }
        float v = joystick != null ? joystick.Vertical : 0f, h = joystick != null ? joystick.Horizontal : 0f;
        cruise += GameTime.DeltaTime;
        if (cruise > CruiseBeatEvery) cruise -= CruiseBeatEvery;
        int pose;
        if (mover != null && mover.isUp) pose = 10;          // sinking: wings folded into a dive
        else if (mover != null && mover.isDown) pose = 9;    // climbing: strong beats
        else if (h < -0.3f) pose = 4;                        // banking left
        else if (h > 0.3f) pose = 5;                         // banking right
        else if (v > 0.6f) pose = 3;                         // flying hard: beating
        else if (v > 0.15f) pose = cruise < CruiseBeatFor ? 3 : 0; // cruising: glide, a few beats now and then
        else pose = 0;                                       // gliding
        Pose = pose;
        // Every frame: the handler sets its standing pose each frame while its ground flag is on.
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
