using System.Collections;
using Aquila.Game.Creatures;
using Aquila.Game.Missions;
using Aquila.Platform.Physics;
using Aquila.Platform.UI;

namespace Aquila.Game.Flight;

/// <summary>
/// Switches the arcade eagle between walking (gravity on, upright) and flying (gravity off),
/// raises and lowers it with two held buttons, makes it jump, tracks contact with the ground layer
/// and switches the environment particle effects by area.
/// </summary>
public class FishAttackBehaviour : Behaviour
{
    public const int GroundLayer = 15;

    public static bool isBoostUp, isFlyMood;

    public Vector3 pos;
    public bool isDown, isUp;
    public My_AnimationHandler? my_anim;
    public PhysicsBody? PrevRig;
    public Pause? pause;
    public SceneObject? greeneryPArticle, desertPArticle, icePArticle, lavaPArticle;
    /// <summary>The mode button's image and its two pictures.</summary>
    public Image? myFlyImg;
    public Sprite? flyImg, walkImg;
    public int changMood;

    /// <summary>The movement stick that shares the eagle's body with other controls.</summary>
    public Joystick? joystick;

    public static void ResetStatics() => isBoostUp = isFlyMood = false;

    public override void Awake()
    {
        PrevRig = GetComponent<PhysicsBody>();
        joystick ??= FindObjectOfType<Joystick>();
        if (joystick != null) joystick.RigBody = PrevRig;
        pause = FindObjectOfType<Pause>();
    }

    public override void Start()
    {
        my_anim = FindObjectOfType<My_AnimationHandler>();
        isBoostUp = false;
    }

    public override void Update()
    {
        pos = Transform.Position;
        if (PrevRig == null) return;
        if (My_AnimationHandler.isDeathTrue) isDown = isUp = false;
        if (isDown) PrevRig.Velocity = Vector3.UnitY * 6f;
        if (isUp) PrevRig.Velocity = -Vector3.UnitY * 6f;
    }

    // ---- ground contact and areas ----

    public override void OnCollisionEnter(Collision collision) { if (collision.SceneObject.Layer == GroundLayer) My_AnimationHandler.isGrounded = true; }
    public override void OnCollisionExit(Collision collision) { if (collision.SceneObject.Layer == GroundLayer) My_AnimationHandler.isGrounded = false; }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer == GroundLayer) My_AnimationHandler.isGrounded = true;
        AreaEffect(other.SceneObject.Name)?.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Layer == GroundLayer) My_AnimationHandler.isGrounded = false;
        AreaEffect(other.SceneObject.Name)?.SetActive(false);
    }

    private SceneObject? AreaEffect(string name) => name switch
    {
        "GreenLandParticleArea" => greeneryPArticle,
        "DesertParticleArea" => desertPArticle,
        "IceParticleArea" => icePArticle,
        "LavaParticleArea" => lavaPArticle,
        _ => null,
    };

    // ---- buttons ----

    // Presses are ignored while the eagle is dead or the game paused; releases always count.
    public void IsDownBtnDown() => isDown = !My_AnimationHandler.ControlsLocked;
    public void IsDownBtnUp() => isDown = false;
    public void IsUpBtnDown() => isUp = !My_AnimationHandler.ControlsLocked;
    public void IsUpBtnUp() => isUp = false;

    public void JumpBtnPress()
    {
        if (!My_AnimationHandler.ControlsLocked) StartRoutine(Jump());
    }

    private IEnumerator Jump()
    {
        if (PrevRig == null) yield break;
        PrevRig.Constraints &= ~BodyConstraints.FreezePositionY;
        PrevRig.UseGravity = true;
        PrevRig.Velocity = Vector3.UnitY * 10f;
        yield return new WaitForSeconds(1.95f);
        PrevRig.UseGravity = false;
    }

    /// <summary>The mode button: with 1 it alternates walking and flying.</summary>
    public void WalkMood(int click)
    {
        if (My_AnimationHandler.ControlsLocked) return;
        changMood += click;
        if (changMood == 1)
        {
            if (PrevRig != null)
            {
                PrevRig.Constraints = BodyConstraints.None;
                PrevRig.UseGravity = true;
            }
            isFlyMood = false;
            // Stand upright on the heading it had: pitch and roll go, the yaw stays.
            Transform.Rotation = Rotation.Euler(0f, Transform.EulerAngles.Y, 0f);
            if (PrevRig != null)
            {
                PrevRig.AngularVelocity = Vector3.Zero;
                PrevRig.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
            }
            if (myFlyImg != null) myFlyImg.Sprite = flyImg;
            my_anim?.GroundedIdle_Animation();
        }
        else
        {
            FlyMood();
            changMood = 0;
        }
    }

    public void FlyMood()
    {
        Transform.Position += Vector3.UnitY;
        if (PrevRig != null) PrevRig.UseGravity = false;
        isFlyMood = true;
        if (myFlyImg != null) myFlyImg.Sprite = walkImg;
        my_anim?.Idle_Animation();
    }

    public void EnemyHealth_Decrease(EnemyHealth enemy) => enemy.EnemyDemage(1);

    /// <summary>A 25 s wait that does nothing else.</summary>
    public IEnumerator BoostOverDelay()
    {
        yield return new WaitForSeconds(25f);
    }
}
