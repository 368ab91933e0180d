using Aquila.Platform.UI;

namespace Aquila.Game.Flight;

/// <summary>
/// The arcade rig that moves the eagle in story and family scenes: direct translation along its
/// own forward axis and turning about its own up axis from the movement stick, with a run toggle
/// paid for with stamina.
/// </summary>
public class FishController : Behaviour
{
    /// <summary>False while a family ambush holds the eagle in place; true at start.</summary>
    public static bool canPlayerStop = true;

    public float speed = 20f;
    public float rotationSpeed = 100f;
    public float fishSpeed;
    public float startSpeed;
    public Slider? playerStamina;
    public int staminaDecreseRate = 5;
    public int runCheck;

    /// <summary>The movement stick (found by type when the scene leaves it unset).</summary>
    public Joystick? joystick;

    public override void Start()
    {
        if (playerStamina != null)
        {
            playerStamina.MaxValue = 100f;
            playerStamina.Value = 100f;
        }
        fishSpeed = speed * 1.2f;
        startSpeed = speed;
        canPlayerStop = true;
        joystick ??= FindObjectOfType<Joystick>();
    }

    public override void FixedUpdate()
    {
        float dt = GameTime.DeltaTime;
        float v = joystick != null ? joystick.Vertical : 0f;
        float h = joystick != null ? joystick.Horizontal : 0f;
        float a;
        if (runCheck == 1)
        {
            if (Stamina > 0f)
            {
                a = speed;
                Stamina -= dt * staminaDecreseRate;
            }
            else
            {
                IsRunDown(1);
                a = 0f;
            }
        }
        else
        {
            if (SettingsStore.GetInt("IsFamilyMood") == 2 && SettingsStore.GetInt("prevLevel_In_Family") == 1 && !canPlayerStop)
            {
                IsRunForOtherScript();
                return;
            }
            bool back = joystick != null && joystick.IsBackward;
            if (back && !My_AnimationHandler.isGrounded) a = -v * fishSpeed;
            else if (back) a = v * speed * 0.25f;
            else
            {
                a = v * speed;
                if (Stamina <= 100f) Stamina += dt * 5f;
            }
        }
        Transform.Translate(Vector3.UnitZ * (a * dt), Space.Self);
        Transform.Rotate(Vector3.UnitY, h * rotationSpeed * dt, Space.Self);
    }

    private float Stamina
    {
        get => playerStamina != null ? playerStamina.Value : 0f;
        set { if (playerStamina != null) playerStamina.Value = value; }
    }

    /// <summary>The run button: with 1 it toggles between running and walking (not while dead or paused).</summary>
    public void RunButton(int index)
    {
        if (!My_AnimationHandler.ControlsLocked) IsRunDown(index);
    }

    /// <summary>Running on or off by <paramref name="index"/>: with 1 it toggles between running and walking.</summary>
    public void IsRunDown(int index)
    {
        runCheck += index;
        if (runCheck == 1)
        {
            My_AnimationHandler.isRunTrue = true;
            speed += 5f;
        }
        else
        {
            My_AnimationHandler.isRunTrue = false;
            runCheck = 0;
            speed = startSpeed;
        }
    }

    /// <summary>Ends a run and holds the stick's vertical displacement at rest (the fight checkpoint).</summary>
    public void IsRunForOtherScript()
    {
        My_AnimationHandler.isRunTrue = false;
        runCheck = 0;
        speed = startSpeed;
        My_AnimationHandler.isGrounded = true;
        if (joystick != null) joystick.PosY = 0f;
    }
}
