using System.Collections;
using Aquila.Platform.Animation;
using Aquila.Platform.Audio;
using Aquila.Platform.Input;
using Aquila.Platform.Physics;
using Aquila.Platform.UI;

namespace Aquila.Game.Flight;

/// <summary>
/// The player's eagle controller: turns the joystick and buttons into flight or walking, keeps
/// the ground/flight state, drives the animation parameters and the flight sounds.
/// </summary>
public class FreeFlight : Behaviour
{
    public enum FlightState { None = 0, Ground = 1, Flight = 2 }

    /// <summary>The object carrying the movement joystick (the grounded walker uses the same one).</summary>
    public const string JoystickObjectName = "MoveJoystick";

    // ---- raw input written by the controls ----
    public float HorintalInputValue, VerticalInputValue;
    /// <summary>
    /// Jump has two roles: on the ground it feeds both jumping and take-off, and in the air it
    /// means flap.
    /// </summary>
    public bool JumpInputValue, FlareInputValue, DiveInputValue, AttackInput;
    public Joystick? JoyStick;

    // ---- state and owned parts ----
    public FlightState _state = FlightState.Ground;
    public bool applyFlightPhysicsOnGround;
    [NonSerialized] public CreatureFlightPhysics? _flightPhysics;
    [NonSerialized] public FreeFlightAnimationHashIDs? _ffhash;
    [NonSerialized] public Animator? _anim;

    // ---- flight tuning ----
    public bool enabledGliding = true;
    public float maxTurnBank = 45f;
    public float maxPitch = 20f;
    public float directionalSensitivity = 2f;
    public bool enabledFlapping = true;
    public AudioSource? flapSoundSource;
    public float flapStrength = 60f;
    public bool enabledFlaring;
    public AudioClip? flareSoundClip;
    public AudioSource? flareSoundSource;
    public float flareAngle = 70f;
    public float flareSpeed = 3f;
    public bool enabledDiving;
    public AudioClip? divingSoundClip;
    public AudioSource? divingSoundSource;
    public bool enabledTakeoff = true;
    public AudioClip? takeoffSoundClip;
    public AudioSource? takeoffSoundSource;
    public bool enabledLaunchIfAirborn = true;
    public float minHeightToLaunchIfAirborn = 2f;
    public bool enabledLanding = true;
    public AudioClip? landingSoundClip;
    public AudioSource? landingSoundSource;
    public float maxStandUpTime = 2f;
    public float standUpSpeed = 2f;
    public bool enabledCrashing;
    public float crashSpeed = 40f;
    public AudioClip? crashSoundClip;
    public AudioSource? crashSoundSource;
    public bool enabledWindNoise = true;
    public AudioClip? windNoiseClip;
    public AudioSource? windNoiseSource;
    public float windNoiseStartSpeed = 20f;
    public float windNoiseMaxSpeed = 200f;
    public SceneObject? particles;
    /// <summary>The visible eagle model, tilted every frame.</summary>
    public SceneObject? eagle_;
    public flyeagle? fe;
    public bars? b;
    public EagleRotationHandler? eagleRotation;

    // ---- derived flight input ----
    public float _inputLeftWingExposure = 1f, _inputRightWingExposure = 1f;
    /// <summary>
    /// Multiplier for the vertical axis: with -1, an axis value of 1 becomes pitch -1, which
    /// getPitch turns into -20 degrees at the default maxPitch.
    /// </summary>
    public int _inputInvertedSetting = -1;
    public bool _inputTakeoff, _inputFlaring, _inputDiving, _inputFlap;
    public float _inputPitch, _inputBank;
    public float launchTime = 0.2f;
    /// <summary>
    /// Seconds the take-off button has been held so far; timedLaunch zeroes it on release and after
    /// a launch.
    /// </summary>
    public float launchTimer;

    // ---- ground tuning ----
    public bool enabledGround = true;
    public AudioClip? walkingNoiseClip;
    public AudioSource? walkingNoiseSource;
    public float maxGroundForwardSpeed = 40f;
    public float groundDrag = 5f;
    public float maxGroundTurningDegreesSecond = 40f;
    public bool enabledJumping;
    public float jumpHeight = 0.5f;
    public AudioClip? jumpingNoiseClip;
    public AudioSource? jumpingNoiseSource;
    public float _inputGroundForward, _inputGroundTurning;
    public bool _inputJump;

    /// <summary>The body's drag in the air, kept so ground drag does not stay on after take-off.</summary>
    [NonSerialized] private float flightDrag = -1f;
    [NonSerialized] private float modelTilt = 30f;
    // Presses seen since the last physics step: a tap shorter than a step still reaches one.
    [NonSerialized] private bool jumpPressed, flarePressed, divePressed, attackKeyReleased;
    [NonSerialized] private bool jumpHeld, flareHeld, diveHeld;
    [NonSerialized] private long lastFlapUpdate = -1;
    [NonSerialized] private PhysicsBody? body;

    public FlightState state
    {
        get => _state;
        set => _state = value;
    }

    public PhysicsBody rigidbody => body ??= GetComponent<PhysicsBody>() ?? SceneObject.AddComponent<PhysicsBody>();

    public CreatureFlightPhysics flightPhysics => _flightPhysics ??= new CreatureFlightPhysics(rigidbody);

    public FreeFlightAnimationHashIDs ffhash => _ffhash ??= new FreeFlightAnimationHashIDs();

    public Animator anim
    {
        get
        {
            // The animator is cached once found. If there is none, the component disables itself
            // before throwing, so that the frame callbacks do not go on failing.
            if (_anim != null) return _anim;
            _anim = GetComponentInChildren<Animator>(true);
            if (_anim != null) return _anim;
            Enabled = false;
            throw new AnimatorNotPresentException(string.Format(
                "Please add an animation state machine to the model for {0}. The basic flight animation controller will work even if your model doesn't have animations. ",
                Name));
        }
    }

    /// <summary>The model's eased tilt angle in degrees (30 level, 40 stick left, -40 stick right).</summary>
    public float ModelTilt => modelTilt;

    // ---- controls ----

    public void TurnJumpInput(bool value) => jumpPressed |= JumpInputValue = value;
    public void TurnDiveInput(bool value) => divePressed |= DiveInputValue = value;
    public void TurnWingFlareInput(bool value) => flarePressed |= FlareInputValue = value;
    public void ToggleJumpInput() => jumpPressed |= JumpInputValue = !JumpInputValue;

    public void StartAttack()
    {
        // The flag stays up until the StopAttack call scheduled 0.7 seconds later. FixedUpdate
        // copies it to the animator, and flyeagle reads it when something enters its trigger.
        AttackInput = true;
        Invoke(nameof(StopAttack), 0.7f);
    }

    public void StopAttack() => AttackInput = false;
    public bool IsAttacking() => AttackInput;
    public void startpart() => particles?.SetActive(true);
    public void endpart() => particles?.SetActive(false);

    // ---- queries ----

    public bool isFlying() => _state == FlightState.Flight;
    public bool isGrounded() => _state == FlightState.Ground;
    public float LeftWingInput => _inputLeftWingExposure;
    public float RightWingInput => _inputRightWingExposure;
    public float LeftWingExposure => flightPhysics.LeftWingExposure;
    public float RightWingExposure => flightPhysics.RightWingExposure;
    public bool InputTakeoff => _inputTakeoff;
    public bool InputFlaring => _inputFlaring;
    public bool InputDiving => _inputDiving;
    public bool InputFlap => _inputFlap;
    public float InputPitch => _inputPitch;
    public float InputBank => _inputBank;
    public float InputGroundForward => _inputGroundForward;
    public float InputGroundTurning => _inputGroundTurning;
    public bool InputJump => _inputJump;
    public float AnglePitch => getPitch(_inputFlaring);
    public float AngleBank => getBank();
    /// <summary>
    /// Flaring subtracts its angle from the stick's pitch: input 0.5 gives 0.5 * 20 = 10 degrees,
    /// or 10 - 70 = -60 while flaring.
    /// </summary>
    public float getPitch(bool flare) => _inputPitch * maxPitch - (flare ? flareAngle : 0f);
    public float getBank() => _inputBank * maxTurnBank;

    /// <summary>The flap button as this physics step takes it: held now, or pressed since the last step.</summary>
    public bool JumpHeld => jumpHeld;
    /// <summary>The flare button as this physics step takes it.</summary>
    public bool FlareHeld => flareHeld;
    /// <summary>The dive button as this physics step takes it.</summary>
    public bool DiveHeld => diveHeld;

    // ---- input sources ----

    public void GetJoyStick()
    {
        if (JoyStick != null) return;
        JoyStick = SceneObject.Find(JoystickObjectName)?.GetComponent<Joystick>();
    }

    public void GetTouchInput()
    {
        // Without a joystick the last values stay, so input written by another source is not
        // overwritten.
        if (JoyStick == null) return;
        VerticalInputValue = JoyStick.GetAxis("Vertical");
        HorintalInputValue = JoyStick.GetAxis("Horizontal");
    }

    /// <summary>An alternative input source (keyboard axes and buttons); the frame step does not use it.</summary>
    public void GetKeyBoardInput()
    {
        VerticalInputValue = Controls.GetAxis("Vertical");
        HorintalInputValue = Controls.GetAxis("Horizontal");
        JumpInputValue = Controls.GetButton("Jump");
        FlareInputValue = Controls.GetButton("WingFlare");
        DiveInputValue = Controls.GetButton("Dive");
    }

    // ---- lifecycle ----

    public override void Awake()
    {
        // The result has to be stored back, since setupSound returns null for a source it
        // destroyed and a new source for a clip that had none. flapSoundSource has no clip field
        // here and is used just as assigned.
        windNoiseSource = setupSound(windNoiseClip, windNoiseSource);
        flareSoundSource = setupSound(flareSoundClip, flareSoundSource);
        divingSoundSource = setupSound(divingSoundClip, divingSoundSource);
        takeoffSoundSource = setupSound(takeoffSoundClip, takeoffSoundSource);
        landingSoundSource = setupSound(landingSoundClip, landingSoundSource);
        crashSoundSource = setupSound(crashSoundClip, crashSoundSource);
        walkingNoiseSource = setupSound(walkingNoiseClip, walkingNoiseSource);
        jumpingNoiseSource = setupSound(jumpingNoiseClip, jumpingNoiseSource);
        rigidbody.FreezeRotation = true;
        rigidbody.IsKinematic = false;
        // Must be read before the first groundMove; taken later, the walking drag would be kept as
        // the air drag.
        flightDrag = rigidbody.Drag;
    }

    public override void Start()
    {
        // Looked up once: a joystick that appears later is not picked up until GetJoyStick is
        // called again.
        GetJoyStick();
        eagleRotation = FindObjectOfType<EagleRotationHandler>();
    }

    /// <summary>Removes a source without a clip, adds one for a clip without a source, and gives an empty source the clip.</summary>
    public AudioSource? setupSound(AudioClip? sound, AudioSource? source)
    {
        if (sound == null)
        {
            if (source != null) Destroy(source);
            return null;
        }
        source ??= SceneObject.AddComponent<AudioSource>(s => { s.Loop = false; s.PlayOnAwake = false; });
        // A source that already has a clip keeps it, even when sound is a different one.
        if (source.Clip == null) source.Clip = sound;
        return source;
    }

    public override void Update()
    {
        if (Input.GetKeyUp(Key.T)) attackKeyReleased = true;
        TiltModel();
    }

    /// <summary>
    /// The input one physics step flies on, taken at its start: the stick as it stands (the
    /// assist shapes it for this step) and each button held now or pressed since the last step.
    /// Taken per step rather than per frame, the same input flies the same path at any frame rate.
    /// </summary>
    private void TakeInputs()
    {
        jumpHeld = JumpInputValue || jumpPressed;
        flareHeld = FlareInputValue || flarePressed;
        diveHeld = DiveInputValue || divePressed;
        jumpPressed = flarePressed = divePressed = false;
        GetTouchInput();
        if (_state == FlightState.Ground) getGroundInputs();
        else if (_state == FlightState.Flight) getFlightInputs();
    }

    public void getGroundInputs()
    {
        _inputGroundForward = VerticalInputValue;
        _inputGroundTurning = HorintalInputValue;
        _inputJump = _inputTakeoff = jumpHeld;
    }

    public void getFlightInputs()
    {
        _inputPitch = VerticalInputValue * _inputInvertedSetting;
        _inputBank = -HorintalInputValue;
        if (enabledFlaring) _inputFlaring = flareHeld;
        _inputFlap = jumpHeld;
        if (enabledDiving)
        {
            _inputDiving = diveHeld;
            _inputLeftWingExposure = _inputRightWingExposure = _inputDiving ? 0f : 1f;
        }
    }

    /// <summary>Eases the model's tilt towards 30 (level), 40 (stick left) or -40 (stick right).</summary>
    private void TiltModel()
    {
        float target = _inputBank == 0f ? 30f : _inputBank > 0f ? 40f : -40f;
        float velocity = 0f;
        modelTilt = Mathx.SmoothDampAngle(modelTilt, target, ref velocity, 5f * 0.05f, GameTime.DeltaTime);
        if (eagle_ != null)
        {
            // The tilt shows as a slight nose dip or lift of the model relative to the body:
            // level flight (30) is the model's own attitude.
            eagle_.Transform.LocalRotation = Rotation.AngleAxis((modelTilt - 30f) * 0.2f, Vector3.UnitX);
        }
    }

    /// <summary>The push of a stick right of centre: 15 for each frame at this many frames a second, given per physics step.</summary>
    public const float RightPushFrameRate = 60f;

    /// <summary>
    /// A stick right of centre pushes the eagle forward. The push is 15 a frame at 60 frames a
    /// second, the same impulse per second given in the physics step, so that it does not grow
    /// with the frame rate (forces added in a frame add up until the next step).
    /// </summary>
    private void RightPush()
    {
        if (_inputBank < 0f)
            rigidbody.AddForce(Vector3.Transform(Vector3.UnitZ, rigidbody.Rotation) * (15f * RightPushFrameRate * GameTime.FixedDeltaTime));
    }

    public override void FixedUpdate()
    {
        // A release of T in a frame without a step is taken by the next step.
        if (attackKeyReleased)
        {
            attackKeyReleased = false;
            StartAttack();
        }
        TakeInputs();
        RightPush();
        if (_state == FlightState.Flight) applyFlightInputs();
        else if (_state == FlightState.Ground && applyFlightPhysicsOnGround) flightPhysics.doStandardPhysics();
        if (_state == FlightState.Ground) applyGroundInputs();
        if (enabledWindNoise) applyWindNoise();
        anim.SetBool(ffhash.AttackBool, AttackInput);
    }

    public void applyFlightInputs()
    {
        var model = flightPhysics;
        // Flaring wins over a dive held at the same time: neither half of the dive condition below
        // is then true, and plain steering is skipped because flare() has already steered with its
        // own angle and speed.
        if (enabledFlaring && _inputFlaring)
        {
            flare();
            if (_inputFlap) flap();
        }
        // The second half serves the end of a dive: the exposures are back at 1, and dive() passes
        // them to wingFold while the wing area still differs from the full area. That call also
        // raises the diving flag, so the clearing further down must come after it.
        if (enabledDiving && _inputDiving && !_inputFlaring || !_inputDiving && model.currentWingArea != model._wingArea)
            dive();
        // A dive gets neither steering nor flaps, as both sit inside this branch.
        if (!(enabledDiving && _inputDiving) && !(enabledFlaring && _inputFlaring))
        {
            model.directionalInput(getBank(), _inputPitch * maxPitch, directionalSensitivity);
            if (_inputFlap) flap();
        }
        if (!_inputFlaring) anim.SetBool(ffhash.flaringBool, false);
        if (!_inputDiving) anim.SetBool(ffhash.divingBool, false);
        model.doStandardPhysics();
        anim.SetFloat(ffhash.speedFloat, rigidbody.Velocity.Length());
        anim.SetFloat(ffhash.angularSpeedFloat, getBank());
    }

    /// <summary>One flap per animation cycle: ignored while the flapping state plays.</summary>
    public void flap()
    {
        if (!enabledFlapping) return;
        if (anim.GetCurrentStateInfo(0).IsName("Base Layer.Flapping")) return;
        // Nor while blending into it: the flapping animation has already begun.
        if (anim.IsInTransition(0) && anim.GetNextStateInfo(0).IsName("Base Layer.Flapping")) return;
        // The trigger is taken at the animator's next update: a later step before it waits for it.
        // An animator in the physics steps updates at the end of this step, one with the frame at its end.
        long update = anim.UpdateMode == AnimatorUpdateMode.AnimatePhysics ? GameTime.FixedStepCount : GameTime.FrameCount;
        if (lastFlapUpdate == update) return;
        lastFlapUpdate = update;
        playSound(flapSoundSource);
        rigidbody.AddForce(Vector3.Transform(Vector3.UnitY, rigidbody.Rotation) * flapStrength);
        anim.SetTrigger(ffhash.flappingTrigger);
    }

    public void flare()
    {
        if (!enabledFlaring) return;
        PlayOnce(flareSoundSource);
        anim.SetBool(ffhash.flaringBool, true);
        // With a centred stick this asks for -70 degrees, and with pitch input 1 for 20 - 70 =
        // -50. flareSpeed takes the place of directionalSensitivity as the response rate.
        flightPhysics.directionalInput(getBank(), _inputPitch * maxPitch - flareAngle, flareSpeed);
    }

    public void dive()
    {
        if (!enabledDiving) return;
        PlayOnce(divingSoundSource);
        anim.SetBool(ffhash.divingBool, true);
        flightPhysics.wingFold(_inputLeftWingExposure, _inputRightWingExposure);
    }

    /// <summary>Starts a sound that is called every step only when it is not already playing, so it is heard whole.</summary>
    private static void PlayOnce(AudioSource? source)
    {
        if (source != null && !source.IsPlaying) source.Play();
    }

    public void applyGroundInputs()
    {
        // A jump replaces walking for that step, but both launch checks below still run after
        // either one.
        if (enabledJumping && _inputJump) jump();
        else if (enabledGround) groundMove();
        if (enabledTakeoff) timedLaunch(_inputTakeoff);
        if (enabledLaunchIfAirborn) launchIfAirborn(minHeightToLaunchIfAirborn);
    }

    /// <summary>A press held longer than launchTime on the ground takes off with a flap.</summary>
    public void timedLaunch(bool triggerSet)
    {
        if (!triggerSet)
        {
            launchTimer = 0f;
            return;
        }
        // With steps of 0.06 seconds and launchTime 0.2, four calls bring the timer to 0.24 and
        // the fifth takes off. Letting go before that starts the count again from zero.
        if (launchTimer > launchTime)
        {
            takeoff(true);
            launchTimer = 0f;
            return;
        }
        launchTimer += GameTime.DeltaTime;
    }

    /// <summary>Nothing solid within minHeight below: the eagle walked off a ledge and flies without a flap.</summary>
    public void launchIfAirborn(float minHeight)
    {
        // Trigger volumes are not ground.
        if (!Physics.Raycast(Transform.Position, -Vector3.UnitY, minHeight, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            takeoff(false);
    }

    public void takeoff(bool flapLaunch)
    {
        // timedLaunch and launchIfAirborn can both ask in the same step; only the first request
        // changes the state and plays the sound.
        if (_state == FlightState.Flight) return;
        _state = FlightState.Flight;
        anim.SetBool(ffhash.flyingBool, true);
        rigidbody.FreezeRotation = true;
        rigidbody.IsKinematic = false;
        // Walking set the ground drag; the air has the body's own drag again.
        if (flightDrag >= 0f) rigidbody.Drag = flightDrag;
        playSound(takeoffSoundSource);
        if (flapLaunch) flap();
    }

    public override void OnCollisionEnter(Collision collision) => land();

    public void land()
    {
        // Contacts while walking stop here, so the landing sound and standUp run only for a
        // contact that ends a flight.
        if (_state != FlightState.Flight) return;
        _inputFlaring = false;
        _state = FlightState.Ground;
        _inputFlap = false;
        rigidbody.FreezeRotation = true;
        rigidbody.IsKinematic = false;
        anim.SetBool(ffhash.flaringBool, false);
        anim.SetBool(ffhash.flyingBool, false);
        // With crashing enabled, a speed of exactly crashSpeed already counts as a crash. The
        // state is Ground by then, but the landing sound and standUp are skipped.
        if (enabledCrashing && flightPhysics.Speed >= crashSpeed)
        {
            anim.SetTrigger(ffhash.dyingTrigger);
            playSound(crashSoundSource);
            return;
        }
        playSound(landingSoundSource);
        StartRoutine(standUp());
    }

    public IEnumerator standUp()
    {
        float yaw = Transform.EulerAngles.Y;
        var target = Rotation.Euler(0f, yaw, 0f);
        float start = GameTime.Time;
        // Sets the body level at once with its heading kept; pitch and roll from the flight are
        // dropped.
        rigidbody.Rotation = target;
        while (_state != FlightState.Flight && Rotation.Angle(rigidbody.Rotation, target) > 5f && GameTime.Time - start <= maxStandUpTime)
        {
            rigidbody.Rotation = Rotation.Lerp(rigidbody.Rotation, target, standUpSpeed * GameTime.DeltaTime);
            yield return null;
        }
        yield return null;
    }

    public void groundMove()
    {
        var rb = rigidbody;
        rb.Drag = groundDrag;
        float dt = GameTime.DeltaTime;
        if (_inputGroundForward > 0f)
        {
            anim.SetBool(ffhash.walkingBool, true);
            // VelocityChange adds straight to the velocity whatever the mass: full stick at a 0.02
            // second step adds 40 * 1 * 0.02 = 0.8. A stick pulled back adds nothing, so there is
            // no walking backwards.
            rb.AddRelativeForce(Vector3.UnitZ * maxGroundForwardSpeed * _inputGroundForward * dt, ForceMode.VelocityChange);
        }
        else anim.SetBool(ffhash.walkingBool, false);
        float angle = maxGroundTurningDegreesSecond * _inputGroundTurning * dt;
        // Multiplying on the right turns the body about its own up axis. Full stick at a 0.02
        // second step turns it by 40 * 0.02 = 0.8 degrees.
        rb.Rotation = rb.Rotation * Rotation.AngleAxis(angle, Vector3.UnitY);
        anim.SetFloat(ffhash.speedFloat, rb.Velocity.Length());
        // On the ground this parameter carries the turn of one step in degrees; in flight the same
        // parameter carries the bank angle.
        anim.SetFloat(ffhash.angularSpeedFloat, angle);
    }

    public void jump()
    {
        // The state stays Ground during a jump; only timedLaunch or launchIfAirborn can turn it
        // into flight.
        anim.SetTrigger("Jumping");
        playSound(jumpingNoiseSource);
        rigidbody.AddForce(new Vector3(0f, jumpHeight, 0f));
    }

    public void applyWindNoise()
    {
        // The source is null when no wind clip was given, because setupSound returned null in
        // Awake.
        if (windNoiseSource == null) return;
        float s = flightPhysics.Speed;
        if (s <= windNoiseStartSpeed)
        {
            windNoiseSource.Stop();
            return;
        }
        // With the defaults, speed 110 gives volume 110 / 220 = 0.5 and pitch 55 / 220 + 0.9 =
        // 1.15. Volume reaches its limit of 1 at speed 220, and pitch its limit of 1.5 at 264.
        windNoiseSource.Volume = Mathx.Clamp(s / (windNoiseStartSpeed + windNoiseMaxSpeed), 0f, 1f);
        windNoiseSource.Pitch = Mathx.Clamp(s * 0.5f / (windNoiseStartSpeed + windNoiseMaxSpeed) + 0.9f, 0.9f, 1.5f);
        if (!windNoiseSource.IsPlaying) windNoiseSource.Play();
    }

    public void playSound(AudioSource? source)
    {
        // Starts the source even if it is already playing, unlike PlayOnce, so it suits single
        // events and not calls repeated at each step.
        if (source != null) source.Play();
    }
}
