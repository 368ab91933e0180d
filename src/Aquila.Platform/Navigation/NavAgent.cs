namespace Aquila.Platform.Navigation;

/// <summary>
/// Walks its object over the scene's walkable grid. Setting a destination snaps it to the nearest
/// walkable point and computes the path at once (there is no pending state). Each frame the agent
/// speeds up towards <see cref="Speed"/> at <see cref="Acceleration"/>, follows the path's corners,
/// stays at the terrain's height, turns towards its direction of travel at no more than
/// <see cref="AngularSpeed"/>, brakes so that it stops where the remaining distance equals the
/// stopping distance (when <see cref="AutoBraking"/> is on), and keeps the finished path (remaining
/// distance 0 at the end). Distances are measured on the ground plane. A disabled or inactive agent
/// does not move; operations on it log a warning and do nothing. Moving the object by code is
/// noticed and treated like a warp that keeps the destination.
/// Agents do not avoid each other; all share the grid's agent radius.
/// </summary>
public sealed class NavAgent : Component, ISlotted
{
    private float speed = 3.5f;
    private float acceleration = 8f;
    private float angularSpeed = 120f;
    private float stoppingDistance;
    private float radius = 0.5f;
    private float height = 2f;
    private float baseOffset;

    [NonSerialized] private int slot;
    ref int ISlotted.SlotOf(int list) => ref slot;
    [NonSerialized] private NavigationSystem? system;
    [NonSerialized] private NavGrid? meshGrid;
    [NonSerialized] private List<Vector3>? corners;
    [NonSerialized] private float[] suffix = Array.Empty<float>();
    private const int InitialCorners = 64;
    [NonSerialized] private int next;
    [NonSerialized] private bool hasPath;
    [NonSerialized] private bool isStopped;
    [NonSerialized] private bool onMesh;
    [NonSerialized] private bool warnedOffMesh;
    [NonSerialized] private NavPathStatus status;
    [NonSerialized] private Vector3 position;
    [NonSerialized] private Vector3 destination;
    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private Vector3 facing;
    [NonSerialized] private float currentSpeed;

    /// <summary>Brake so as to stop at the stopping distance rather than run into it at full speed.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>How far inside its stopping distance an arriving agent comes to rest.</summary>
    public const float ArrivalMargin = 1e-3f;

    /// <summary>Whether the agent turns its object towards its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get => speed; set => speed = Checked(value, nameof(Speed), speed); }

    /// <summary>Metres per second squared, for speeding up and braking.</summary>
    public float Acceleration { get => acceleration; set => acceleration = Checked(value, nameof(Acceleration), acceleration); }

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = Checked(value, nameof(AngularSpeed), angularSpeed); }

    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = Checked(value, nameof(StoppingDistance), stoppingDistance); }

    /// <summary>Size of the agent (the grid is built for one radius; this is informative).</summary>
    public float Radius { get => radius; set => radius = Checked(value, nameof(Radius), radius); }

    public float Height { get => height; set => height = Checked(value, nameof(Height), height); }

    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset
    {
        get => baseOffset;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"NavAgent.BaseOffset {value} is not a number; kept {baseOffset}.", this); return; }
            baseOffset = value;
        }
    }

    /// <summary>The snapped destination (the object's position before any was set).</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool HasPath => hasPath;

    public NavPathStatus PathStatus => hasPath ? status : NavPathStatus.None;

    /// <summary>Length of what is left of the path on the ground plane; infinity when there is no path.</summary>
    public float RemainingDistance => hasPath ? Remaining() : float.PositiveInfinity;

    /// <summary>The corners of the current path (the first is where it started).</summary>
    public IReadOnlyList<Vector3> PathCorners => hasPath && corners is not null ? corners : Array.Empty<Vector3>();

    /// <summary>The corner the agent walks towards now.</summary>
    public Vector3 SteeringTarget => hasPath && corners is not null && next < corners.Count ? corners[next] : position;

    public Vector3 Velocity => velocity;

    /// <summary>Whether the agent stands on the scene's walkable grid.</summary>
    public bool IsOnNavMesh => onMesh && live && system?.Grid is { } g && ReferenceEquals(g, meshGrid);

    /// <summary>A stopped agent brakes and holds its place but keeps its path; clearing it walks on.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            if (!CheckLive(nameof(IsStopped))) return;
            isStopped = value;
        }
    }

    /// <summary>Snaps the point to the walkable grid and computes the path to it now; false (and no path) when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!CheckLive(nameof(SetDestination))) return false;
        if (!Mathx.IsFinite(target))
        {
            Log.Warning($"NavAgent.SetDestination on '{Name}' got {target}; ignored.", this);
            return false;
        }
        var grid = system!.Grid;
        if (grid is null)
        {
            Log.Warning($"NavAgent.SetDestination on '{Name}': the scene has no walkable grid.", this);
            return false;
        }
        if (!SyncPlacement(grid))
        {
            ClearPath();
            return false;
        }
        if (TryRetarget(grid, target)) return true;
        return ComputePath(grid, target);
    }

    /// <summary>Moves the agent to the walkable point nearest p at once, dropping its path.</summary>
    public bool Warp(Vector3 p)
    {
        if (!CheckLive(nameof(Warp))) return false;
        var grid = system!.Grid;
        if (!Mathx.IsFinite(p) || grid is null || !grid.NearestWalkable(p, system.PlacementDistance, out var q))
        {
            Log.Warning($"NavAgent.Warp on '{Name}': no walkable point near {p}.", this);
            return false;
        }
        ClearPath();
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        SetPosition(grid, q);
        return true;
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        if (!CheckLive(nameof(ResetPath))) return;
        ClearPath();
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    // ---- lifecycle ----

    internal override void EngineEnable()
    {
        system = Engine.Current.GetSystem<NavigationSystem>();
        system.Register(this);
        position = destination = Transform.Position;
        if (system.Grid is { } g) Place(g);
    }

    internal override void EngineDisable()
    {
        system?.Unregister(this);
        ClearPath();
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        onMesh = false;
    }

    /// <summary>The scene's grid was replaced: stand on the new one and head for the same destination.</summary>
    internal void GridChanged()
    {
        bool had = hasPath;
        var dest = destination;
        ClearPath();
        onMesh = false;
        meshGrid = null;
        if (system?.Grid is { } g && Place(g) && had) ComputePath(g, dest);
    }

    // ---- per frame ----

    internal void Step(float dt)
    {
        var grid = system!.Grid!;
        if (!SyncPlacement(grid)) return;
        Vector3 from = position;
        bool moved = false;
        if (hasPath)
        {
            float toStop = Remaining() - stoppingDistance;
            if (toStop <= 0f) currentSpeed = 0f;
            else
            {
                float target = isStopped ? 0f : speed;
                if (AutoBraking) target = MathF.Min(target, MathF.Sqrt(2f * acceleration * toStop));
                currentSpeed = Mathx.MoveTowards(currentSpeed, target, acceleration * dt);
                float move = currentSpeed * dt;
                if (move > 0f)
                {
                    bool arrives = move >= toStop;
                    // Arriving ends a hair inside the stopping distance, never a rounding error
                    // outside it: whoever waits for "remaining distance within the stopping
                    // distance" (a hostile that shoots once it has closed in) sees it hold.
                    if (arrives) move = MathF.Min(toStop + ArrivalMargin, toStop + stoppingDistance);
                    Advance(move);
                    if (arrives)
                    {
                        currentSpeed = 0f;
                        if (stoppingDistance <= 0f) FinishAtEnd();
                    }
                    moved = true;
                }
            }
        }
        else currentSpeed = 0f;

        position.Y = grid.SampleHeight(position.X, position.Z) + baseOffset;
        velocity = moved ? (position - from) / dt : Vector3.Zero;
        var t = Transform;
        if (UpdateRotation && facing != Vector3.Zero)
        {
            var goal = Rotation.LookRotation(facing);
            var rot = t.Rotation;
            if (Rotation.Angle(rot, goal) > 0f) t.Rotation = Rotation.RotateTowards(rot, goal, angularSpeed * dt);
        }
        t.Position = position;
    }

    private void Advance(float move)
    {
        var c = corners!;
        while (next < c.Count)
        {
            Vector3 corner = c[next];
            float dx = corner.X - position.X, dz = corner.Z - position.Z;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len > 1e-6f) facing = new Vector3(dx / len, 0f, dz / len);
            if (len <= move + 1e-5f)
            {
                position.X = corner.X;
                position.Z = corner.Z;
                next++;
                move -= len;
                if (move <= 0f) break;
            }
            else
            {
                position.X += dx / len * move;
                position.Z += dz / len * move;
                break;
            }
        }
    }

    private void FinishAtEnd()
    {
        var c = corners!;
        var end = c[^1];
        position.X = end.X;
        position.Z = end.Z;
        next = c.Count;
    }

    // ---- path state ----

    private float Remaining()
    {
        var c = corners!;
        if (next >= c.Count) return 0f;
        Vector3 n = c[next];
        float dx = n.X - position.X, dz = n.Z - position.Z;
        return MathF.Sqrt(dx * dx + dz * dz) + suffix[next];
    }

    private void ComputeSuffix()
    {
        var c = corners!;
        if (suffix.Length < c.Count) suffix = new float[Math.Max(c.Count, suffix.Length * 2)];
        float sum = 0f;
        suffix[c.Count - 1] = 0f;
        for (int i = c.Count - 2; i >= 0; i--)
        {
            float dx = c[i + 1].X - c[i].X, dz = c[i + 1].Z - c[i].Z;
            sum += MathF.Sqrt(dx * dx + dz * dz);
            suffix[i] = sum;
        }
    }

    private bool ComputePath(NavGrid grid, Vector3 target)
    {
        // Room for the corners of any ordinary path from the first one on, so agents that keep
        // walking new paths do not grow their buffers a little at a time.
        if (corners is null)
        {
            corners = new List<Vector3>(InitialCorners);
            suffix = new float[InitialCorners];
        }
        if (!grid.Pathfinder.FindPath(position, target, corners, out status))
        {
            ClearPath();
            return false;
        }
        corners[0] = position;
        ComputeSuffix();
        next = 1;
        hasPath = true;
        destination = corners[^1];
        return true;
    }

    /// <summary>
    /// A destination that moved a little (a chased target) keeps the path and only moves its last
    /// corner, when the second-to-last corner (or the agent) can see the new end.
    /// </summary>
    private bool TryRetarget(NavGrid grid, Vector3 target)
    {
        if (!hasPath || status != NavPathStatus.Complete || corners is null || corners.Count < 2) return false;
        if (!grid.NearestWalkable(target, system!.SnapDistance, out var end)) return false;
        int last = corners.Count - 1;
        Vector3 old = corners[last];
        float shift = MathF.Sqrt((end.X - old.X) * (end.X - old.X) + (end.Z - old.Z) * (end.Z - old.Z));
        if (shift < 1e-5f) return true;
        if (shift > 0.25f * Remaining() + grid.CellSize) return false;
        if (grid.RegionAt(end) != grid.RegionAt(position)) return false;
        Vector3 anchor = next <= last - 1 ? corners[last - 1] : position;
        if (!grid.HasLineOfSight(anchor, end)) return false;
        corners[last] = end;
        if (next > last) next = last;
        ComputeSuffix();
        destination = end;
        return true;
    }

    private void ClearPath()
    {
        hasPath = false;
        next = 0;
        status = NavPathStatus.None;
        corners?.Clear();
    }

    /// <summary>Makes sure the agent stands on this grid where its object is; false when it cannot.</summary>
    private bool SyncPlacement(NavGrid grid)
    {
        if (!onMesh || !ReferenceEquals(meshGrid, grid)) return Place(grid);
        Vector3 tp = Transform.Position;
        float dx = tp.X - position.X, dz = tp.Z - position.Z;
        float tol = MathF.Max(0.01f, grid.CellSize * 0.25f);
        if (dx * dx + dz * dz <= tol * tol && float.IsFinite(tp.X) && float.IsFinite(tp.Z)) return true;
        // Moved by code: stand where it was put and keep heading for the same destination.
        bool had = hasPath;
        var dest = destination;
        if (!Place(grid)) return false;
        ClearPath();
        if (had) ComputePath(grid, dest);
        return true;
    }

    private bool Place(NavGrid grid)
    {
        meshGrid = grid;
        Vector3 p = Transform.Position;
        if (!Mathx.IsFinite(p) || !grid.NearestWalkable(p, system!.PlacementDistance, out var q))
        {
            onMesh = false;
            if (!warnedOffMesh)
            {
                warnedOffMesh = true;
                Log.Warning($"Navigation agent '{Name}' at {p} is not near the walkable surface; it will not move.", this);
            }
            return false;
        }
        warnedOffMesh = false;
        SetPosition(grid, q);
        return true;
    }

    private void SetPosition(NavGrid grid, Vector3 q)
    {
        position = new Vector3(q.X, grid.SampleHeight(q.X, q.Z) + baseOffset, q.Z);
        Transform.Position = position;
        onMesh = true;
        meshGrid = grid;
    }

    private bool CheckLive(string operation)
    {
        if (live && !destroyed && system is not null) return true;
        Log.Warning($"NavAgent.{operation} was called on '{Name}', whose agent is disabled or inactive; ignored.", this);
        return false;
    }

    private float Checked(float value, string name, float old)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warning($"NavAgent.{name} {value} is invalid (it must be a finite value of 0 or more); kept {old}.", owner is null ? null : this);
        return old;
    }
}
