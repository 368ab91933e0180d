using Aquila.Platform.UI;

namespace Aquila.Game.Flight;

/// <summary>
/// A pilot's hands between the player's stick and the flight controller. It shapes only the stick
/// values the controller reads: with the stick centred it holds the nose where the eagle glides
/// furthest (trimming to <see cref="TrimSpeed"/>) and leaves the wings to level; with a bank held
/// it adds the back-pressure that holds the height until the speed falls to
/// <see cref="TurnFloorSpeed"/>, and climbs away a speed above <see cref="TurnCapSpeed"/>. Whatever
/// the player holds on the stick wins in proportion (a full deflection passes as it is); while the
/// player flaps, flares or dives, on the ground and with the assist switched off, the stick reaches
/// the controller untouched. The setting "FlightAssist" (1 on, the default; 0 off) is read every step.
/// </summary>
public sealed class FlightAssist : Behaviour, IAxisShaper
{
    public const string SettingKey = "FlightAssist";

    /// <summary>The glide speed the centred stick trims to, m/s (about 100 km/h, near the best glide).</summary>
    public float TrimSpeed = 27.5f;
    /// <summary>In a held bank: height is held until the speed falls to this, m/s; then the nose comes down to keep it.</summary>
    public float TurnFloorSpeed = 15f;
    /// <summary>In a held bank: above this speed the eagle climbs away the excess, m/s.</summary>
    public float TurnCapSpeed = 29f;
    /// <summary>Degrees of climb (or descent) asked for each m/s above (or below) the speed aimed at.</summary>
    public float SpeedGain = 3f;
    /// <summary>Degrees of nose change asked for each degree the flight path is off the one wanted.</summary>
    public float PathGain = 1f;
    /// <summary>The flight path of the glide at the trim speed, degrees (the speed hold works round it).</summary>
    public float TrimPath = -5f;
    /// <summary>The most the nose is held above the flight path, degrees: beyond it more nose only slows the bird and sinks it faster.</summary>
    public float MaxAttack = 15f;
    /// <summary>Steepest descent and climb the assist asks for, degrees.</summary>
    public float MaxDescent = 30f, MaxClimb = 20f;
    /// <summary>A side input beyond this (of 1) counts as a held bank.</summary>
    public float BankThreshold = 0.1f;
    /// <summary>
    /// In a left bank, the share of steps for each unit of bank held on which the hands take the
    /// controller's push (a turn to the right gets it on the bank's own share, more than a turn needs).
    /// A glide alone sinks about 3 m/s, more than trading speed for height can cover through a
    /// 20-second turn; this share makes it up, yet a long circle in still air still sinks.
    /// </summary>
    public float LeftPushShare = 0.3f;
    /// <summary>The stick right of centre passed in a left turn to take the push: far too little to bank the wings.</summary>
    public float PushNudge = 0.001f;

    [NonSerialized] private FreeFlight? ff;
    [NonSerialized] private Joystick? stick;
    [NonSerialized] private long computedStep = -1;
    [NonSerialized] private float shapedVertical, shapedHorizontal;
    [NonSerialized] private bool active;
    [NonSerialized] private float pulse;
    [NonSerialized] private float nextSearch;

    /// <summary>Whether the setting has the assist on (absent: on).</summary>
    public static bool SettingOn => SettingsStore.GetInt(SettingKey, 1) != 0;

    /// <summary>The assist shaped this step's stick (on, flying, neither flaring nor diving).</summary>
    public bool Active => active;

    /// <summary>The flight path the assist asked for in the last step it shaped, degrees up.</summary>
    public float WantedPath { get; private set; }

    public override void Awake() => ff = GetComponent<FreeFlight>();

    public override void Start() => Hook();

    public override void OnEnable() => Hook();

    public override void OnDisable()
    {
        if (stick != null && ReferenceEquals(stick.Shaper, this)) stick.Shaper = null;
        stick = null;
        active = false;
    }

    public override void Update()
    {
        // The stick may come after the eagle, or be replaced; looked for at most twice a second.
        if (stick != null && !stick.IsDestroyed && ReferenceEquals(stick.Shaper, this)) return;
        if (GameTime.Time < nextSearch) return;
        nextSearch = GameTime.Time + 0.5f;
        Hook();
    }

    /// <summary>Stands between the controller's stick (found by name, as the controller finds it) and its readers.</summary>
    private void Hook()
    {
        if (ff == null) return;
        var found = ff.JoyStick;
        if (found == null || found.IsDestroyed) found = SceneObject.Find(FreeFlight.JoystickObjectName)?.GetComponent<Joystick>();
        if (found == null) return;
        stick = found;
        stick.Shaper = this;
    }

    public float Shape(Joystick joystick, string axis, float value)
    {
        if (joystick != stick) return value;
        // Worked out once per physics step, the controller's reads in it; between steps, the last step's.
        if (GameTime.InFixedStep && computedStep != GameTime.FixedStepCount) Compute();
        if (!active) return value;
        if (axis == joystick.VerticalAxisName) return shapedVertical;
        if (axis == joystick.HorizontalAxisName) return shapedHorizontal;
        return value;
    }

    /// <summary>Once a physics step: the stick values the controller flies this step on.</summary>
    internal void Compute()
    {
        computedStep = GameTime.FixedStepCount;
        active = Steer();
    }

    /// <summary>Works out this step's stick; false leaves it as held.</summary>
    private bool Steer()
    {
        if (ff == null || stick == null || !IsActiveAndEnabled || !SettingOn) return false;
        // Flapping, flaring and diving are the player's own: the hands let go of the stick.
        if (!ff.isFlying() || ff.JumpHeld || ff.enabledFlaring && ff.FlareHeld || ff.enabledDiving && ff.DiveHeld) return false;
        float invert = ff._inputInvertedSetting;
        if (invert == 0f || ff.maxPitch <= 0f) return false;

        float rawV = stick.RawVertical, rawH = stick.RawHorizontal;
        var body = ff.rigidbody;
        Vector3 v = body.Velocity;
        float speed = v.Length();
        if (!(speed > 0.5f)) return false;
        shapedHorizontal = Bank(rawH);

        // The flight path the hands aim for: speed above the aim climbs it away, below it dives for more.
        float path;
        if (MathF.Abs(rawH) > BankThreshold)
            path = MathF.Min(0f, SpeedGain * (speed - TurnFloorSpeed)) + MathF.Max(0f, SpeedGain * (speed - TurnCapSpeed));
        else
            path = TrimPath + SpeedGain * (speed - TrimSpeed);
        path = Mathx.Clamp(path, -MaxDescent, MaxClimb);
        WantedPath = path;

        // Nose up is a negative pitch angle; the nose moves by the error of the path, so the angle
        // of attack the flight needs comes out by itself.
        float nose = -Mathx.DeltaAngle(0f, Rotation.ToEuler(body.Rotation).X);
        float actualPath = MathF.Asin(Math.Clamp(v.Y / speed, -1f, 1f)) * Mathx.Rad2Deg;
        float wantNose = MathF.Min(nose + PathGain * (path - actualPath), actualPath + MaxAttack);
        // The controller's nose-up angle is stick x maxPitch x -invert.
        float assist = Mathx.Clamp(wantNose / (-invert * ff.maxPitch), -1f, 1f);
        shapedVertical = Mathx.Clamp(rawV + (1f - MathF.Abs(rawV)) * assist, -1f, 1f);
        return true;
    }

    /// <summary>
    /// The controller pushes the eagle forward on every step with the stick right of centre, however
    /// little (a boost that turns a gentle right turn into a dive), and never with it left. A part bank
    /// to the right is passed as a full bank on that share of the steps and none on the others: the
    /// bank the controller steers to averages out the same, and the push comes only in that share. A
    /// part bank to the left is passed as a touch right of centre (the push, the wings kept level) on
    /// <see cref="LeftPushShare"/> of it and a deeper left bank on the other steps, so that the bank
    /// still averages out as held and the held height does not run out before the turn does.
    /// </summary>
    private float Bank(float rawH)
    {
        if (rawH == 0f || MathF.Abs(rawH) >= 1f || float.IsNaN(rawH))
        {
            pulse = 0f;
            return rawH;
        }
        float share = rawH > 0f ? rawH : MathF.Min(-rawH * LeftPushShare, 1f + rawH);
        pulse += share;
        bool push = pulse >= 0.5f;
        if (push) pulse -= 1f;
        if (rawH > 0f) return push ? 1f : 0f;
        return push ? PushNudge : rawH / (1f - share);
    }
}
