using Aquila.Game.Flight;

namespace Aquila.Game.Journal;

/// <summary>
/// Follows the eagle of a flight and keeps the journal's running figures: the distance flown and
/// the time aloft (while the eagle is more than a metre off the ground or water), the highest
/// height above the ground, the top speed in a dive (the mean over a quarter of a second at least
/// 20 degrees down: frames and physics steps do not fall together, so a single frame's move is no
/// speed) and the metres climbed in rising air. It adds them up in memory and writes them into the
/// store in batches: when the eagle comes down out of the air, every <see cref="FlushSeconds"/> of
/// real time, when the game pauses or quits, when the journal opens and when the scene goes, so a
/// crash loses at most one batch and a frame writes nothing (the store's save of a batch copies
/// its table, a few kilobytes, once). Frozen time (a panel, the photo mode) counts nothing.
/// </summary>
public sealed class JournalRecorder : Behaviour
{
    public const float AirborneHeight = 1f;
    /// <summary>Faster than this a move is a teleport (a respawn, a level's start), not flight.</summary>
    public const float MaxSpeed = 150f;
    public const float SpeedWindow = 0.25f;
    public float FlushSeconds = 30f;
    /// <summary>The land the heights are measured from (the water is a floor as well).</summary>
    public Heightfield? Ground;

    private Transform? eagle;
    private RisingAir[] risingAir = [];
    private Vector3 last;
    private bool hasLast;
    private double lastFlush;
    private float distance, aloft, climbed, highest, topDive;
    private float windowPath, windowDrop, windowTime;
    private bool wasAloft;
    private int eagleIndex;

    /// <summary>The recorder of the scene, for the journal page to take its unsaved figures.</summary>
    public static JournalRecorder? Current { get; private set; }

    internal static void ResetStatics() => Current = null;
    internal static void ReleaseScene() => Current = SceneLife.Alive(Current);

    public override void Awake() => Current = this;

    public override void Start()
    {
        eagleIndex = EagleJournal.CurrentEagle;
        risingAir = FindObjectsOfType<RisingAir>();
        lastFlush = GameTime.RealtimeSinceStartup;
    }

    public override void Update()
    {
        if (eagle is null || !eagle.SceneObject.ActiveInHierarchy)
        {
            eagle = SceneObject.FindWithTag("Player")?.Transform;
            hasLast = false;
            if (eagle is null) return;
        }
        float dt = GameTime.DeltaTime;
        var p = eagle.Position;
        if (dt > 0f && hasLast) Measure(p, dt);
        if (dt > 0f || !hasLast) { last = p; hasLast = true; }
        if (GameTime.RealtimeSinceStartup - lastFlush >= FlushSeconds) Flush();
    }

    private void Measure(Vector3 p, float dt)
    {
        var d = p - last;
        float step = d.Length();
        // A frame's physics steps may cover a fixed step more than the frame's time.
        if (step > MaxSpeed * (dt + GameTime.FixedDeltaTime)) { windowTime = windowPath = windowDrop = 0; return; }
        float ground = MathF.Max(Ground?.SampleHeight(p.X, p.Z) ?? float.MinValue, Content.WorldTerrain.WaterLevel);
        float height = p.Y - ground;
        if (height < AirborneHeight)
        {
            windowTime = windowPath = windowDrop = 0;
            // Down out of the air: a good moment for a batch.
            if (wasAloft) { wasAloft = false; Flush(); }
            return;
        }
        wasAloft = true;
        distance += step;
        aloft += dt;
        highest = MathF.Max(highest, height);
        if (d.Y > 0f && InRisingAir(p)) climbed += d.Y;
        windowPath += step;
        windowDrop -= d.Y;
        windowTime += dt;
        if (windowTime < SpeedWindow) return;
        // 20 degrees below the horizon: sin 20 = 0.342.
        if (windowDrop > 0.342f * windowPath) topDive = MathF.Max(topDive, windowPath / windowTime * 3.6f);
        windowTime = windowPath = windowDrop = 0;
    }

    private bool InRisingAir(Vector3 p)
    {
        foreach (var r in risingAir)
            if (r != null && r.IsActiveAndEnabled && r.LiftAt(p) > 0.3f) return true;
        return false;
    }

    /// <summary>Writes what was counted since the last batch into the store.</summary>
    public void Flush()
    {
        lastFlush = GameTime.RealtimeSinceStartup;
        EagleJournal.Add(eagleIndex, JournalFigure.DistanceFlown, distance);
        EagleJournal.Add(eagleIndex, JournalFigure.TimeAloft, aloft);
        EagleJournal.Add(eagleIndex, JournalFigure.RisingAirClimb, climbed);
        EagleJournal.Record(eagleIndex, JournalFigure.HighestAltitude, highest);
        EagleJournal.Record(eagleIndex, JournalFigure.TopDiveSpeed, topDive);
        distance = aloft = climbed = highest = topDive = 0f;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) Flush();
    }

    public override void OnApplicationQuit() => Flush();

    public override void OnDestroy()
    {
        Flush();
        if (Current == this) Current = null;
    }
}
