namespace Aquila.Platform.Motion;

/// <summary>
/// Moves its object through waypoints at a constant speed on scaled time, starting from where it
/// stands towards the first waypoint. Enabled means moving: a disabled mover stays put and resumes
/// where it stopped. At the last waypoint it either starts over at the first (Loop) or stops and,
/// once, sends "OnCompletePath" to the behaviours of its object and raises Completed; Restart sends
/// it round again. Waypoint transforms, when given, are read each frame (they may move).
/// </summary>
public sealed class PathMover : Component, ISlotted
{
    /// <summary>The message sent to the mover's object at the end of the path.</summary>
    public const string CompleteMessage = "OnCompletePath";

    /// <summary>World positions of the path, used when WaypointTransforms is empty.</summary>
    public List<Vector3> Waypoints = new();

    /// <summary>Scene objects to pass through, in order; take precedence over Waypoints.</summary>
    public Transform[]? WaypointTransforms;

    /// <summary>Keep going round: after the last waypoint head for the first.</summary>
    public bool Loop;

    /// <summary>Face the direction of travel.</summary>
    public bool LookAlongPath = true;

    /// <summary>When facing the direction of travel, stay upright (turn only about the vertical).</summary>
    public bool KeepUpright = true;

    private float speed = 3f;
    private float turnSpeed;

    [NonSerialized] private int index;
    [NonSerialized] private bool complete;
    [NonSerialized] private bool warnedEmpty;
    [NonSerialized] private MotionSystem? system;
    [NonSerialized] private int slot;

    ref int ISlotted.SlotOf(int list) => ref slot;

    /// <summary>Raised once when a non-looping path is finished.</summary>
    public event Action<PathMover>? Completed;

    /// <summary>Metres per second.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"PathMover speed {value} is invalid; kept {speed}.", owner is null ? null : this); return; }
            speed = value;
        }
    }

    /// <summary>Degrees per second when facing the direction of travel; 0 faces it at once.</summary>
    public float TurnSpeed
    {
        get => turnSpeed;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"PathMover turn speed {value} is invalid; kept {turnSpeed}.", owner is null ? null : this); return; }
            turnSpeed = value;
        }
    }

    /// <summary>The waypoint it heads for now.</summary>
    public int CurrentIndex => index;

    public bool IsComplete => complete;

    public int WaypointCount => WaypointTransforms is { Length: > 0 } t ? t.Length : Waypoints.Count;

    /// <summary>Heads for the first waypoint again (from where it stands) and clears the finished state.</summary>
    public void Restart()
    {
        index = 0;
        complete = false;
    }

    internal override void EngineEnable()
    {
        system = Engine.Current.GetSystem<MotionSystem>();
        system.Movers.Add(this);
    }

    internal override void EngineDisable() => system?.Movers.Remove(this);

    private bool TryPoint(int i, out Vector3 p)
    {
        if (WaypointTransforms is { Length: > 0 } ts)
        {
            var t = ts[i];
            p = t is null || t == null ? default : t.Position;
            return t is not null && t != null && Mathx.IsFinite(p);
        }
        p = Waypoints[i];
        return Mathx.IsFinite(p);
    }

    internal void Step(float dt)
    {
        if (complete) return;
        int count = WaypointCount;
        if (count == 0)
        {
            if (!warnedEmpty) Log.Warning($"PathMover on '{Name}' has no waypoints.", this);
            warnedEmpty = true;
            return;
        }
        if (index >= count) index = 0;
        var tr = Transform;
        Vector3 pos = tr.Position, heading = Vector3.Zero;
        float move = speed * dt;
        bool finished = false;
        // Bounded so that a looping path of zero length cannot spin forever.
        for (int guard = 0; guard < 2 * count + 2 && move > 0f; guard++)
        {
            if (!TryPoint(index, out var target))
            {
                // A missing or broken waypoint is skipped.
                if (++index >= count) { if (Loop) index = 0; else { finished = true; break; } }
                continue;
            }
            Vector3 d = target - pos;
            float len = d.Length();
            if (len > 1e-6f) heading = d / len;
            if (len <= move)
            {
                pos = target;
                move -= len;
                if (++index >= count)
                {
                    if (Loop) index = 0;
                    else { finished = true; break; }
                }
            }
            else
            {
                pos += d / len * move;
                move = 0f;
            }
        }
        tr.Position = pos;
        if (LookAlongPath)
        {
            Vector3 look = KeepUpright ? heading with { Y = 0f } : heading;
            if (look.LengthSquared() > 1e-8f)
            {
                var goal = Rotation.LookRotation(look);
                tr.Rotation = turnSpeed > 0f ? Rotation.RotateTowards(tr.Rotation, goal, turnSpeed * dt) : goal;
            }
        }
        if (!finished) return;
        complete = true;
        index = count - 1;
        SceneObject.SendMessage(CompleteMessage, null, false);
        try { Completed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }
}
