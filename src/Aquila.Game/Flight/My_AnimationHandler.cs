using Aquila.Game.Missions;
using Aquila.Platform.Animation;
using Aquila.Platform.UI;

namespace Aquila.Game.Flight;

/// <summary>
/// Drives the arcade eagle's animation state machine from a few shared flags. Each animation
/// operation sets its own bool parameter true and the other ten false.
/// </summary>
public class My_AnimationHandler : Behaviour
{
    public static bool isAttackTrue, isSmallAttackTrue, isJumpTrue, isDeathTrue, isRunTrue, isGrounded;

    /// <summary>The eleven bool parameters, in the order of the operations.</summary>
    public static readonly string[] Parameters =
        ["Idle", "Walk", "GroundedIdle", "Forward", "TurnLeft", "TurnRight", "Attack", "Jump", "Death", "SwimUp", "SwimDown"];

    private static readonly int[] ids = Array.ConvertAll(Parameters, Animator.StringToHash);

    public Animator? anim;
    public FishAttackBehaviour? fishBhv;
    public SceneObject? dragon_Char;
    public FamilyMoodTargetsHandler? familyMood;
    public LevelsTargetHandler? lvlTarget;

    /// <summary>The movement stick whose vertical displacement tells walking from standing.</summary>
    public Joystick? joystick;

    /// <summary>The eagle's buttons do nothing while it is dead or the game is paused.</summary>
    public static bool ControlsLocked => isDeathTrue || GameTime.TimeScale <= 0f;

    public static void ResetStatics()
    {
        isAttackTrue = isSmallAttackTrue = isJumpTrue = isDeathTrue = isRunTrue = isGrounded = false;
    }

    public override void Start()
    {
        isGrounded = true;
        dragon_Char = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        fishBhv = FindObjectOfType<FishAttackBehaviour>();
        // The model's state machine sits four levels down: first child of the first child, four times.
        var t = Transform;
        for (int i = 0; i < 4 && t.ChildCount > 0; i++) t = t.GetChild(0);
        anim = t != Transform ? t.SceneObject.GetComponent<Animator>() : null;
        if (anim == null) Log.Warning($"{SceneObject.Name}: no animation state machine four levels down; the eagle keeps its pose.");
        isDeathTrue = isRunTrue = false;
        familyMood = FindObjectOfType<FamilyMoodTargetsHandler>();
        lvlTarget = FindObjectOfType<LevelsTargetHandler>();
        joystick ??= FindObjectOfType<Joystick>();
    }

    public override void Update()
    {
        float posY = joystick != null ? joystick.PosY : 0f;
        if (isRunTrue) Idle_Animation();
        else if (isGrounded && MathF.Abs(posY) >= 10f) GrounWalk_Animation();
        else if (isDeathTrue) Death_Animation();
        else if (isGrounded) GroundedIdle_Animation();
    }

    private void Only(int index)
    {
        if (anim == null) return;
        for (int i = 0; i < ids.Length; i++) anim.SetBool(ids[i], i == index);
    }

    public void Idle_Animation() => Only(0);
    public void GrounWalk_Animation() => Only(1);
    public void GroundedIdle_Animation() => Only(2);
    public void Forward_Animation() => Only(3);
    public void LeftTurn_Animation() => Only(4);
    public void RightTurn_Animation() => Only(5);
    public void Attack_Animation() => Only(6);
    public void Jump_Animation() => Only(7);
    public void Death_Animation() => Only(8);
    public void SwimUp_Animation() => Only(9);
    public void SwimDown_Animation() => Only(10);
}
