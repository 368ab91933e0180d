using Aquila.Game.Creatures;
using Aquila.Platform.Audio;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Flight;

/// <summary>How a flight met the ground.</summary>
public enum TouchDownKind { None, Land, RunOut, Tumble, Crash, Strike }

/// <summary>
/// What happens when the flying eagle meets the ground, by how fast it comes in. Under
/// <see cref="LandSpeed"/> it simply lands (the controller's landing). Faster, it runs out on its
/// feet, or from <see cref="TumbleSpeed"/> tumbles head over tail; coming in faster than
/// <see cref="CrashSpeed"/>, or steeply into the ground (a dive), it crashes: a short tumble, the
/// crash sound and a loss of health (the health bar where there is one, else the hunger bar).
/// Striking with the talons out (within <see cref="StrikeWindow"/> of an attack), short of a crash, the eagle takes the ground
/// on its feet where it strikes, as the controller's landing does, so a stoop onto prey ends at it.
/// Each of these keeps the speed along the ground, minus what the impact takes, and slows it over
/// distance with ground friction, with dust and its own sound, until the eagle stops and stands.
/// The controller's walking, take-off and ledge launch wait until then. The first contact of a
/// flight with the ground or fixed scenery is judged; the bumps of the run-out, and contacts with
/// creatures and other bodies, are not. A steep face (a trunk, a rock, a cliff) is a knock: the
/// sound and, when hard, the loss of health, while the controller drops the eagle off it as before.
/// </summary>
public sealed class TouchDown : Behaviour
{
    /// <summary>Below this (km/h) a touch-down is a landing.</summary>
    public float LandSpeed = 20f;
    /// <summary>From this (km/h) the eagle tumbles instead of running out on its feet.</summary>
    public float TumbleSpeed = 50f;
    /// <summary>From this (km/h), or from <see cref="CrashSinkSpeed"/> straight into the ground, it crashes.</summary>
    public float CrashSpeed = 150f;
    public float CrashSinkSpeed = 45f;
    /// <summary>Ground friction while running out, tumbling and after a crash, as a share of gravity.</summary>
    public float RunOutFriction = 0.45f, TumbleFriction = 0.75f, CrashFriction = 1.1f;
    /// <summary>Share of the speed along the ground that a tumble and a crash keep past the impact.</summary>
    public float TumbleKeep = 0.8f, CrashKeep = 0.45f;
    /// <summary>Seconds after an attack during which the talons are still out: a touch-down then is a strike.</summary>
    public float StrikeWindow = 1f;
    /// <summary>Health (or hunger) a crash costs.</summary>
    public int CrashDamage = 10;
    /// <summary>With no ground this far below for a moment, the sliding eagle has gone over an edge and flies again (m).</summary>
    public float EdgeDepth = 6f;
    /// <summary>Degrees a second the model turns over at most while tumbling.</summary>
    public float MaxSpin = 720f;

    public AudioSource? skidSound, tumbleSound, crashSound;
    /// <summary>Dust thrown up at the contact and while sliding (world-space particles on a child object).</summary>
    public ParticleEffect? dust;

    /// <summary>The last touch-down: its kind, its speed (km/h) and how far the eagle went from the contact until it stood still (m).</summary>
    public TouchDownKind LastKind { get; private set; }
    public float LastSpeed { get; private set; }
    public float LastDistance { get; private set; }
    /// <summary>True from a touch-down until the eagle stands still again.</summary>
    public bool Settling => settling;
    /// <summary>True while the run-out, tumble or crash holds the controller's walking and take-off.</summary>
    public bool Sliding => sliding;

    [NonSerialized] private FreeFlight? ff;
    [NonSerialized] private Collider? collider;
    [NonSerialized] private bool wasFlying, settling, sliding, heldGround, heldTakeoff, heldLaunch;
    [NonSerialized] private float friction, heldFriction, spin, spinRate, startSpeed, dustDebt, settledFor, airborne;
    [NonSerialized] private Vector3 contact, modelPosition;
    [NonSerialized] private bool hasModelPosition;
    [NonSerialized] private float lastAttack = float.NegativeInfinity;

    public override void Awake()
    {
        ff = GetComponent<FreeFlight>();
        collider = GetComponent<Collider>();
    }

    public override void OnDisable() => EndSlide();

    public override void FixedUpdate()
    {
        if (ff == null) return;
        if (sliding) Slide();
        else if (settling) Settle();
        wasFlying = ff.isFlying();
        if (ff.AttackInput) lastAttack = GameTime.Time;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // The controller lands on any contact in flight; the first contact of a flight with the
        // ground or fixed scenery is judged here (a strike on a creature, which has a body, is not).
        if (ff == null || !wasFlying || !ff.isGrounded() || collision.Body != null) return;
        wasFlying = false;
        var v = collision.RelativeVelocity;
        if (ff.rigidbody.Velocity.LengthSquared() > v.LengthSquared()) v = ff.rigidbody.Velocity;
        Vector3 n = Vector3.UnitY;
        if (collision.ContactCount > 0)
        {
            n = collision.GetContact(0).Normal;
            if (Vector3.Dot(n, Vector3.UnitY) < 0f) n = -n;
        }
        float into = MathF.Abs(Vector3.Dot(v, n)) * 3.6f;
        float kmh = v.Length() * 3.6f;
        var kind = kmh < LandSpeed ? TouchDownKind.Land
            : kmh >= CrashSpeed || into >= CrashSinkSpeed ? TouchDownKind.Crash
            // Striking with the talons out, the eagle takes the ground on its feet where it strikes.
            : GameTime.Time - lastAttack <= StrikeWindow ? TouchDownKind.Strike
            : kmh >= TumbleSpeed ? TouchDownKind.Tumble
            : TouchDownKind.RunOut;
        // A trunk, a rock face or a cliff is a knock, not a touch-down: the controller's own landing
        // drops the eagle off it (its ledge launch), and a hard knock still hurts.
        if (Vector3.Dot(n, Vector3.UnitY) < 0.5f)
        {
            if (kind is TouchDownKind.Crash or TouchDownKind.Tumble) Knock(kind, kmh);
            return;
        }
        Begin(kind, kmh, v - n * Vector3.Dot(v, n));
    }

    private void Knock(TouchDownKind kind, float kmh)
    {
        LastKind = kind;
        LastSpeed = kmh;
        Log.Info($"Knock: {kind} at {kmh:0} km/h", this);
        dust?.Emit(12);
        (kind == TouchDownKind.Crash ? crashSound : tumbleSound)?.Play();
        if (kind == TouchDownKind.Crash) Hurt();
    }

    private void Begin(TouchDownKind kind, float kmh, Vector3 along)
    {
        var rb = ff!.rigidbody;
        LastKind = kind;
        LastSpeed = kmh;
        LastDistance = 0f;
        contact = rb.Position;
        settling = true;
        settledFor = 0f;
        airborne = 0f;
        spin = 0f;
        if (kind == TouchDownKind.Land) return;
        if (kind == TouchDownKind.Strike)
        {
            Log.Info($"Touch-down: {kind} at {kmh:0} km/h", this);
            dust?.Emit(14);
            return;
        }
        Log.Info($"Touch-down: {kind} at {kmh:0} km/h", this);

        float keep = kind switch { TouchDownKind.Crash => CrashKeep, TouchDownKind.Tumble => TumbleKeep, _ => 1f };
        friction = kind switch { TouchDownKind.Crash => CrashFriction, TouchDownKind.Tumble => TumbleFriction, _ => RunOutFriction };
        along.Y = MathF.Min(along.Y, 0f);
        rb.Velocity = along * keep;
        startSpeed = MathF.Max(0.1f, rb.Velocity.Length());
        spinRate = kind == TouchDownKind.RunOut ? 0f : MathF.Min(MaxSpin, startSpeed / 0.4f * Mathx.Rad2Deg);
        if (!sliding)
        {
            sliding = true;
            heldGround = ff.enabledGround;
            heldTakeoff = ff.enabledTakeoff;
            heldLaunch = ff.enabledLaunchIfAirborn;
            if (collider != null) heldFriction = collider.Friction;
        }
        ff.enabledGround = ff.enabledTakeoff = ff.enabledLaunchIfAirborn = false;
        // The slide's own friction stands in for the contact's while it lasts.
        if (collider != null) collider.Friction = 0f;
        dust?.Emit(kind switch { TouchDownKind.Crash => 60, TouchDownKind.Tumble => 40, _ => 18 });
        var sound = kind switch { TouchDownKind.Crash => crashSound, TouchDownKind.Tumble => tumbleSound, _ => skidSound };
        sound?.Play();
        if (kind == TouchDownKind.Crash) Hurt();
    }

    /// <summary>A crash costs health: the eagle's health bar where it has one, else its hunger bar.</summary>
    private void Hurt()
    {
        var health = GetComponent<PlayerHealth>();
        if (health != null) health.PlayerDeamage(CrashDamage);
        else ff?.b?.Hurt(CrashDamage);
    }

    /// <summary>One physics step of the run-out: ground friction against the speed along the ground.</summary>
    private void Slide()
    {
        var rb = ff!.rigidbody;
        rb.Drag = 0f;
        float dt = GameTime.DeltaTime;
        var v = rb.Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        float s = flat.Length(), slow = friction * 9.81f * dt;
        flat = s > slow ? flat * ((s - slow) / s) : Vector3.Zero;
        rb.Velocity = new Vector3(flat.X, v.Y, flat.Z);
        float shown = flat.Length();
        if (dust != null && shown > 1f)
        {
            dustDebt += shown * 3f * dt;
            int n = (int)dustDebt;
            if (n > 0) { dust.Emit(n); dustDebt -= n; }
        }
        // Off an edge (no ground within a few metres for a moment, not a hop over a bump): the slide
        // is over and the controller's ledge launch takes the eagle into the air.
        bool ground = Physics.Raycast(rb.Position, -Vector3.UnitY, EdgeDepth, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        airborne = ground ? 0f : airborne + dt;
        bool overEdge = airborne > 0.25f;
        if (shown < 0.3f || overEdge)
        {
            LastDistance = Flat(rb.Position - contact);
            EndSlide();
            if (overEdge) settling = false;
        }
    }

    /// <summary>A landing (or the end of a slide) settles once the eagle has stood still for a moment.</summary>
    private void Settle()
    {
        var rb = ff!.rigidbody;
        if (ff.isFlying()) { settling = false; return; }
        if (Flat(rb.Velocity) < 0.3f) settledFor += GameTime.DeltaTime;
        else settledFor = 0f;
        if (LastKind == TouchDownKind.Land) LastDistance = Flat(rb.Position - contact);
        if (settledFor >= 0.1f && spinRate <= 0f) settling = false;
    }

    private void EndSlide()
    {
        if (!sliding) return;
        sliding = false;
        if (ff != null)
        {
            ff.enabledGround = heldGround;
            ff.enabledTakeoff = heldTakeoff;
            ff.enabledLaunchIfAirborn = heldLaunch;
            ff.rigidbody.Drag = ff.groundDrag;
        }
        if (collider != null) collider.Friction = heldFriction;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>Turns the model head over tail while it tumbles, finishing on a whole turn so it ends upright.</summary>
    public override void LateUpdate()
    {
        var model = ff?.eagle_;
        if (model == null || spinRate <= 0f) return;
        if (!hasModelPosition) { modelPosition = model.Transform.LocalPosition; hasModelPosition = true; }
        float speed = Flat(ff!.rigidbody.Velocity), share = Mathx.Clamp01(speed / startSpeed);
        // Slower as the eagle slows, but never below a half turn a second until the turn is whole.
        float rate = MathF.Max(spinRate * share, 180f);
        float next = spin + rate * GameTime.DeltaTime;
        if (!sliding && MathF.Floor(next / 360f) > MathF.Floor(spin / 360f))
        {
            spin = 0f;
            spinRate = 0f;
            model.Transform.LocalPosition = modelPosition;
            return;
        }
        spin = next;
        float roll = 25f * MathF.Sin(spin * 0.5f * Mathx.Deg2Rad) * share;
        model.Transform.LocalRotation = Rotation.AngleAxis(spin, Vector3.UnitX) * Rotation.AngleAxis(roll, Vector3.UnitZ);
        model.Transform.LocalPosition = modelPosition + new Vector3(0f, 0.3f * MathF.Abs(MathF.Sin(spin * 0.5f * Mathx.Deg2Rad)) * share, 0f);
    }
}
