using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Flow;

namespace Aquila.Game.Missions;

/// <summary>What the hunt asks of the eagle next.</summary>
public enum HuntGoal { None, Partner, Fledgling, Prey, Nest, Water }

/// <summary>
/// Works out, frame by frame, where the hunt's next step lies: win the partner first where the
/// hunt has one, then catch prey until the nest needs no more, call the fledgling with a catch in
/// the talons, and fly home with it; with hunger nearly gone and nothing carried, water. It only
/// reads the hunt's own state (the talons, the catch count, the nest's flag, the calls' progress).
/// </summary>
public sealed class HuntObjective : Behaviour
{
    public TalonGrip? talons;
    public PreyInfo? preyInfo;
    public HomeSweetHome? home;
    /// <summary>The partner's attraction on the eagle (hunts with a partner), and the partner.</summary>
    public FemaleAttraction? partnerCall;
    public Transform? partner;
    /// <summary>The fledgling's call on the eagle (hunts without a partner), and the fledgling.</summary>
    public babyEagle? fledglingCall;
    public Transform? fledgling;
    public Transform? nest;
    /// <summary>The drinking places, and the hunger bar that says when they are needed.</summary>
    public Transform[] water = [];
    public bars? hunger;
    /// <summary>Below this hunger value, with nothing carried, the eagle is sent to drink.</summary>
    public float thirstyBelow = 20f;

    [NonSerialized] private EnemyHealth[] prey = [];

    public HuntGoal Goal { get; private set; }
    /// <summary>Where the current goal is (null when there is none).</summary>
    public Transform? Target { get; private set; }

    /// <summary>The hunt's prey: every creature the talons may take.</summary>
    public EnemyHealth[] Prey => prey;

    public override void Start()
    {
        var catchable = FindObjectsOfType<CatchableByBird>();
        var found = new List<EnemyHealth>(catchable.Length);
        foreach (var c in catchable) if (c.GetComponent<EnemyHealth>() is { } h) found.Add(h);
        prey = found.ToArray();
        Refresh();
    }

    public override void Update() => Refresh();

    /// <summary>Takes the goal from the hunt's state as it is now.</summary>
    public void Refresh()
    {
        (Goal, Target) = Decide();
    }

    private (HuntGoal, Transform?) Decide()
    {
        if (home != null && home.Completed) return (HuntGoal.None, null);
        bool carrying = talons != null && talons.Carrying;
        if (partner != null && partnerCall != null && !partnerCall.DoneFemaleCapture) return (HuntGoal.Partner, partner);
        if (carrying)
        {
            bool called = home != null && home.CompleteLevelOnHomeCollisionNow;
            if (fledgling != null && fledglingCall != null && !called) return (HuntGoal.Fledgling, fledgling);
            return (HuntGoal.Nest, nest);
        }
        if (hunger != null && hunger.HungerThurst < thirstyBelow && NearestWater() is { } w) return (HuntGoal.Water, w);
        bool needsPrey = preyInfo != null && GameConstants.levelNo != 0 && preyInfo.preyCapturedCount < preyInfo.MinPreysToCatch;
        if (needsPrey && NearestPrey() is { } p) return (HuntGoal.Prey, p);
        return (HuntGoal.Nest, nest);
    }

    private Transform? NearestPrey()
    {
        var from = talons != null ? talons.Transform.Position : Vector3.Zero;
        Transform? best = null;
        float nearest = float.MaxValue;
        foreach (var h in prey)
        {
            if (!Catchable(h)) continue;
            float d = Vector3.DistanceSquared(from, h.Transform.Position);
            if (d < nearest) { nearest = d; best = h.Transform; }
        }
        return best;
    }

    private Transform? NearestWater()
    {
        var from = talons != null ? talons.Transform.Position : Vector3.Zero;
        Transform? best = null;
        float nearest = float.MaxValue;
        foreach (var w in water)
        {
            if (w == null) continue;
            float d = Vector3.DistanceSquared(from, w.Position);
            if (d < nearest) { nearest = d; best = w; }
        }
        return best;
    }

    /// <summary>A prey the talons can still take: alive, in play, and neither held nor laid in the nest (a catch's colliders are switched off).</summary>
    public static bool Catchable(EnemyHealth? h) =>
        h != null && !h.IsDestroyed && h.SceneObject.ActiveInHierarchy && !h.IsDead && h.GetComponent<CatchableByBird>() != null
        && h.GetComponent<Platform.Physics.BoxCollider>() is not { Enabled: false }
        && h.GetComponent<Platform.Physics.CapsuleCollider>() is not { Enabled: false };
}
