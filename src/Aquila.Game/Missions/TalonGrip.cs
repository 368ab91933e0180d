using System.Globalization;
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;

namespace Aquila.Game.Missions;

/// <summary>
/// The eagle's talons in the animal hunts: a trigger volume under the eagle. A stoop (diving, or
/// dropping faster than <see cref="minStoopDescent"/>) onto a <see cref="CatchableByBird"/> creature
/// with the attack input on is a strike. Small prey are grabbed whole and carried, which makes
/// the eagle heavier; large prey are wounded by each strike, and the strike that brings one down
/// tears off a share of meat that the eagle carries instead. A catch sets the eagle's
/// <see cref="PreyInfo"/>. A carried prey that dies, is removed or is taken from the talons is let
/// go cleanly; a lost catch no longer counts.
/// The strike is forgiving: while the eagle drops towards a prey that lies within
/// <see cref="strikeReach"/> and inside a cone of <see cref="strikeCone"/> degrees about its flight
/// path, the prey is the <see cref="StrikeTarget"/> (the HUD rings it and the talons reach
/// forward), and ATTACK takes it without the talons having to touch it. An ATTACK that ends with
/// nothing struck is a miss: the miss hint shows and the log says so.
/// </summary>
public class TalonGrip : Behaviour
{
    public FreeFlight? eagle;
    public PreyInfo? preyInfo;
    /// <summary>Where a catch hangs (this object by default).</summary>
    public Transform? grip;
    public float minStoopDescent = 1.5f;
    /// <summary>Damage of one strike on a large prey.</summary>
    public int strikeDamage = 50;
    /// <summary>Seconds between two strikes.</summary>
    public float strikeInterval = 0.8f;
    /// <summary>The share of meat torn from a large prey (a template).</summary>
    public SceneObject? shareTemplate;
    public SoundController? soundController;
    /// <summary>The hunger bar: the eagle takes a bite of every catch.</summary>
    public bars? hunger;
    /// <summary>How far (m) and how far off the flight path (degrees) a prey may be for ATTACK to take it.</summary>
    public float strikeReach = 9f, strikeCone = 55f;
    /// <summary>The least drop (m/s) that makes a flight a stoop for the strike window.</summary>
    public float windowDescent = 0.3f;
    /// <summary>Shown when an ATTACK ends with nothing struck.</summary>
    public SceneObject? missHint;

    /// <summary>What the talons hold now (a prey or a share), or null.</summary>
    [NonSerialized] public SceneObject? held;
    [NonSerialized] public float heldWeight;
    [NonSerialized] private float lastStrike = -10f;
    [NonSerialized] private bool heldIsShare;
    [NonSerialized] private EnemyHealth[] prey = [];
    [NonSerialized] private bool attackWas, struckThisAttack;

    /// <summary>The prey ATTACK would take now (null when none is in the window).</summary>
    public EnemyHealth? StrikeTarget { get; private set; }

    /// <summary>ATTACK presses in flight that took nothing.</summary>
    public int Misses { get; private set; }

    /// <summary>Kind numbers carried whole, with the weight each adds to the eagle (kg); every other kind is taken as a share.</summary>
    public static float WholeWeight(int kind) => kind switch
    {
        10 => 0.5f,  // rabbit
        7 => 1.1f,   // sheep
        22 => 1.2f,  // pig
        2 => 1.2f,   // boar
        _ => 0f,
    };

    /// <summary>The weight of a share of a large prey.</summary>
    public const float ShareWeight = 0.7f;

    /// <summary>The talons hold something right now (it still hangs on the grip).</summary>
    public bool Carrying => held != null && !held.IsDestroyed && held.Transform.Parent == (grip ?? Transform);

    public override void Start()
    {
        grip ??= Transform;
        soundController ??= FindObjectOfType<SoundController>();
        var catchable = FindObjectsOfType<CatchableByBird>();
        var found = new List<EnemyHealth>(catchable.Length);
        foreach (var c in catchable) if (c.GetComponent<EnemyHealth>() is { } h) found.Add(h);
        prey = found.ToArray();
    }

    /// <summary>The prey in the strike window: the one nearest the flight path among those in reach, or null.</summary>
    private EnemyHealth? InWindow()
    {
        if (held != null || eagle == null || !eagle.isFlying()) return null;
        var v = eagle.rigidbody.Velocity;
        if (!eagle.DiveInputValue && v.Y > -windowDescent) return null;
        var path = v.LengthSquared() > 9f ? Vector3.Normalize(v) : eagle.Transform.Forward;
        var from = Transform.Position;
        float cosCone = MathF.Cos(strikeCone * Mathx.Deg2Rad);
        EnemyHealth? best = null;
        float bestCos = -2f;
        foreach (var h in prey)
        {
            if (!HuntObjective.Catchable(h)) continue;
            // Measured to the nearest point of its body, so a tall animal is in reach from above its back.
            var to = (h.GetComponent<BoxCollider>() is { Enabled: true } box ? Vector3.Clamp(from, box.BoundsMin, box.BoundsMax) : h.Transform.Position + new Vector3(0, 0.5f, 0)) - from;
            float d = to.Length();
            if (d > strikeReach) continue;
            // Right under the talons counts whatever the path.
            float c = d < 1.5f ? 1f : Vector3.Dot(to / d, path);
            if (c < cosCone || c <= bestCos) continue;
            bestCos = c;
            best = h;
        }
        return best;
    }

    public override void OnTriggerEnter(Collider other) => TryStrike(other);
    public override void OnTriggerStay(Collider other) => TryStrike(other);

    /// <summary>A stoop with the talons out: in flight, attack input on, and diving or dropping fast.</summary>
    public bool Stooping => eagle != null && eagle.isFlying() && eagle.AttackInput
        && (eagle.DiveInputValue || eagle.rigidbody.Velocity.Y < -minStoopDescent);

    private void TryStrike(Collider other)
    {
        if (held != null || !Stooping || GameTime.Time - lastStrike < strikeInterval) return;
        var prey = other.SceneObject;
        if (prey.GetComponent<CatchableByBird>() == null) return;
        var health = prey.GetComponent<EnemyHealth>();
        if (health == null || health.IsDead) return;
        StrikeOn(prey, health);
    }

    private void StrikeOn(SceneObject prey, EnemyHealth health)
    {
        lastStrike = GameTime.Time;
        struckThisAttack = true;
        float weight = WholeWeight(health.enemyNumber);
        if (weight > 0f) Grab(prey, weight, false);
        else Strike(prey, health);
        // Taken (or struck): the window opens afresh at the next step.
        StrikeTarget = null;
    }

    private void Strike(SceneObject prey, EnemyHealth health)
    {
        health.EnemyDemage(strikeDamage);
        soundController?.EnemyDemage();
        if (eagle != null) eagle.rigidbody.AddForce(new Vector3(0, 4f, 0), ForceMode.VelocityChange);
        if (!health.IsDead)
        {
            prey.GetComponent<PreEnemyController>()?.ShouldRun();
            Log.Info($"Struck {prey.Name}: {health.currentHealth.ToString("0", CultureInfo.InvariantCulture)} health left.", this);
            return;
        }
        if (shareTemplate == null) return;
        var share = Instantiate(shareTemplate, prey.Transform.Position, Quaternion.Identity);
        share.Name = "Share of " + prey.Name;
        Grab(share, ShareWeight, true);
    }

    private void Grab(SceneObject prey, float weight, bool share)
    {
        held = prey;
        heldWeight = weight;
        heldIsShare = share;
        if (!share)
        {
            if (CreatureParts.Controller(prey) is { } controller) controller.Enabled = false;
            if (prey.GetComponent<NavAgent>() is { } agent) agent.Enabled = false;
            if (prey.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
            if (prey.GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = false;
            if (prey.Transform.Find("Detection") is { } sense) sense.SceneObject.SetActive(false);
            if (CreatureParts.Marker(prey) is { } marker) marker.Enabled = false;
            // Its legs kick while it hangs in the talons.
            CreatureAnim.Only(CreatureParts.ModelAnimator(prey.GetComponent<EnemyHealth>()!), CreatureAnim.Run, false);
        }
        var g = grip ?? Transform;
        prey.Transform.SetParent(g, false);
        prey.Transform.LocalRotation = Quaternion.Identity;
        prey.Transform.LocalPosition = new Vector3(0, share ? -0.2f : -HangDepth(prey), 0);
        if (eagle != null) eagle.rigidbody.Mass += weight;
        soundController?.GetPointSound();
        soundController?.EAtingSound();
        hunger?.fullheath();
        if (preyInfo == null) return;
        preyInfo.CapturedPrey = prey;
        preyInfo.hasPrey = true;
        preyInfo.preyCapturedCount++;
        if (preyInfo.preyCapturedCount >= preyInfo.MinPreysToCatch) preyInfo.check = true;
        Journal.EagleJournal.PreyCaught(prey.Name);
        Log.Info($"Caught {prey.Name} in the talons ({preyInfo.preyCapturedCount}/{preyInfo.MinPreysToCatch}).", this);
    }

    /// <summary>How far below the talons the prey's feet hang: its back just under them.</summary>
    private static float HangDepth(SceneObject prey)
    {
        var box = prey.GetComponent<BoxCollider>();
        return box != null ? box.Size.Y * 0.9f : 0.5f;
    }

    public override void FixedUpdate()
    {
        StrikeTarget = InWindow();
        bool attack = eagle != null && eagle.AttackInput;
        if (attack && !attackWas) struckThisAttack = false;
        if (attack && StrikeTarget != null && GameTime.Time - lastStrike >= strikeInterval) StrikeOn(StrikeTarget.SceneObject, StrikeTarget);
        if (!attack && attackWas && !struckThisAttack && held == null && eagle != null && eagle.isFlying()) Missed();
        attackWas = attack;
        if (held == null) return;
        var g = grip ?? Transform;
        if (held.IsDestroyed || !held.ActiveInHierarchy) Release(lost: true, "was lost");
        else if (held.Transform.Parent != g) Release(lost: false, "left the talons");
        else if (!heldIsShare && held.GetComponent<EnemyHealth>() is { IsDead: true }) Drop("died in the talons");
        else if (!float.IsFinite(held.Transform.Position.Y)) Drop("left the world");
    }

    private void Missed()
    {
        Misses++;
        Log.Info("Missed: nothing in the talons' reach.", this);
        if (missHint == null) return;
        // Shown afresh on every miss, so its fade starts again.
        if (missHint.ActiveSelf) missHint.SetActive(false);
        missHint.SetActive(true);
    }

    /// <summary>Lets the carried prey fall where the eagle is, onto the ground below.</summary>
    private void Drop(string why)
    {
        var o = held!;
        var p = Transform.Position;
        o.Transform.SetParent(null, true);
        if (float.IsFinite(p.X) && float.IsFinite(p.Z))
        {
            float ground = Physics.Raycast(new Vector3(p.X, p.Y + 2f, p.Z), -Vector3.UnitY, out var hit, 500f, 1 << Layers.Ground) ? hit.Point.Y : p.Y;
            o.Transform.Position = new Vector3(p.X, ground, p.Z);
        }
        Release(lost: true, why);
    }

    private void Release(bool lost, string why)
    {
        var o = held;
        held = null;
        if (eagle != null) eagle.rigidbody.Mass = MathF.Max(0.1f, eagle.rigidbody.Mass - heldWeight);
        heldWeight = 0f;
        Log.Info((o != null && !o.IsDestroyed ? o.Name : "The catch") + " " + why + ".", this);
        if (!lost || preyInfo == null) return;
        if (preyInfo.CapturedPrey == o) preyInfo.CapturedPrey = null;
        preyInfo.hasPrey = false;
        preyInfo.preyCapturedCount = Math.Max(0, preyInfo.preyCapturedCount - 1);
        if (preyInfo.preyCapturedCount < preyInfo.MinPreysToCatch) preyInfo.check = false;
    }
}
