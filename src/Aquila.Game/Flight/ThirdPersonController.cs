/*
 * Walks and jumps a physics body from on-screen controls. Start finds the controls and the body,
 * and disables the component if there is no body. Update then stores the stick and pad readings in
 * fields and turns the body, while FixedUpdate uses those stick readings to test for ground and
 * either jump or push the body along. The attack and eat methods stand apart from movement: they
 * set a flag and invoke a callback.
 */
using Aquila.Platform.Input;
using Aquila.Platform.Physics;
using Aquila.Platform.UI;

namespace Aquila.Game.Flight;

/// <summary>A callback of the grounded walker: no arguments, no result.</summary>
public delegate void JumpDelegate();

/// <summary>
/// A physics-based grounded walker with a jump and two one-shot callbacks (attack, eat), used by
/// the in-game control panel of the animal hunts.
/// </summary>
public class ThirdPersonController : Behaviour
{
    public PhysicsBody? target;
    public float speed = 6f;
    public float walkSpeedDownscale = 2f;
    public float turnSpeed = 2f;
    public float mouseTurnSpeed = 0.3f;
    public float jumpSpeed = 1f;
    /// <summary>
    /// All bits set, so the ground ray tests against every layer by default.
    /// </summary>
    public int groundLayers = ~0;
    public float groundedCheckOffset = 0.7f;
    public bool isAttacking, isEating;
    public Joystick? JoyStick;
    public TouchPad? TouchPad;
    public bool showGizmos = true;
    public bool requireLock = true;
    public bool controlLock;
    public JumpDelegate? onJump, onAttack, onEating;

    public const float inputThreshold = 0.01f;
    public const float groundDrag = 5f;
    public const float directionalJumpFactor = 0.7f;
    public const float groundedDistance = 0.5f;

    public float VerticalMovement, HorizontalMovement, VerticalTouchPadMovement, HorizontalTouchPadMovement;
    public bool grounded, walking, isJumping;

    /// <summary>The on-screen jump button; held, it jumps like the "Jump" input.</summary>
    public Button? jumpButton;

    public bool Grounded => grounded;

    /// <summary>
    /// With requireLock on, the right button turns only while controlLock is also set.
    /// </summary>
    private bool MouseTurning =>
        Input.GetPointerButton(PointerButton.Right) && (!requireLock || controlLock);

    /// <summary>The "Sidestep" axis; while turning with the mouse, whichever of it and the stick's horizontal is larger.</summary>
    public float SidestepAxisInput
    {
        get
        {
            float side = Engine.Current.GetSystem<InputSystem>().TryGetAxisOverride("Sidestep", out float s) ? s : 0f;
            if (!MouseTurning) return side;
            // Compared by size with the sign kept: a side of 0.3 against a stick of -0.8 gives
            // -0.8, and a tie goes to the stick.
            return MathF.Abs(side) > MathF.Abs(HorizontalMovement) ? side : HorizontalMovement;
        }
    }

    public override void Start()
    {
        JoyStick ??= SceneObject.Find(FreeFlight.JoystickObjectName)?.GetComponent<Joystick>();
        TouchPad ??= SceneObject.Find("Touchpad")?.GetComponent<TouchPad>();
        Setup();
        if (target == null)
        {
            Log.Warning("No target assigned. Please correct and restart.");
            Enabled = false;
            return;
        }
        // Stops collisions tipping the body over; Update turns it through its transform instead.
        target.FreezeRotation = true;
        walking = false;
    }

    public void Setup()
    {
        if (target == null) target = GetComponent<PhysicsBody>();
    }

    public void Reset() => Setup();

    public override void Update()
    {
        if (target == null) return;
        VerticalMovement = JoyStick != null ? JoyStick.Vertical : 0f;
        HorizontalMovement = JoyStick != null ? JoyStick.Horizontal : 0f;
        VerticalTouchPadMovement = TouchPad != null ? TouchPad.Horizontal : 0f;
        // The pad's horizontal reading sits in VerticalTouchPadMovement, which is the one the
        // mouse turn below uses.
        HorizontalTouchPadMovement = TouchPad != null ? TouchPad.Vertical : 0f;
        float turn = MouseTurning ? mouseTurnSpeed * VerticalTouchPadMovement : turnSpeed * HorizontalMovement * GameTime.DeltaTime;
        target.Transform.Rotate(Vector3.UnitY, turn, Space.Self);
    }

    public override void FixedUpdate()
    {
        if (target == null) return;
        var t = target.Transform;
        var up = t.Up;
        // With the defaults the ray starts 0.7 below the body's position and reaches 0.5 further,
        // so ground counts from 0.7 to 1.2 below.
        grounded = Physics.Raycast(t.Position - up * groundedCheckOffset, -up, groundedDistance, groundLayers);
        if (!grounded)
        {
            target.Drag = 0f;
            return;
        }
        target.Drag = groundDrag;
        if (isJumping || (jumpButton != null && jumpButton.IsPressed))
        {
            // isJumping is a request, consumed only on a grounded step; one set in mid-air waits
            // for the landing.
            isJumping = false;
            var v = target.Velocity;
            // Normalizing a near-zero velocity would give NaN, so a standing jump goes straight
            // up.
            var dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
            target.AddForce(up * jumpSpeed + dir * directionalJumpFactor, ForceMode.VelocityChange);
            onJump?.Invoke();
            return;
        }
        var m = t.Forward * VerticalMovement + t.Right * SidestepAxisInput;
        float s = speed;
        if (walking) s /= walkSpeedDownscale;
        // Both reductions can stack: walking backwards at the defaults gives 6 / 2 / 2 = 1.5.
        if (VerticalMovement < 0f) s /= walkSpeedDownscale;
        // The push is added on every grounded step, with groundDrag working against it.
        if (m.Length() > inputThreshold) target.AddForce(Vector3.Normalize(m) * s, ForceMode.VelocityChange);
        else target.Velocity = new Vector3(0f, target.Velocity.Y, 0f);
    }

    public void LionAttackStart()
    {
        if (isAttacking) return;
        // Set before the callback, so a repeated call does nothing until other code clears the
        // flag.
        isAttacking = true;
        onAttack?.Invoke();
    }

    public void LionEatStart()
    {
        if (isEating) return;
        isEating = true;
        onEating?.Invoke();
    }
}
