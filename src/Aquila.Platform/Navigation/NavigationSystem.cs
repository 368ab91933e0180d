namespace Aquila.Platform.Navigation;

/// <summary>
/// Holds the walkable grid of the loaded scene and moves the navigation agents. Agents move in the
/// animation phase (after Update and the routines, before LateUpdate) on scaled frame time, so a
/// destination set in Update takes effect in the same frame and late hooks and cameras see where
/// agents went. At time scale 0 agents stand still.
///
/// A scene gives its grid through <see cref="Navigation.SetGrid"/>, usually from its builder (the
/// grid itself may be built on a worker thread beforehand). The grid belongs to the scene that was
/// being built or was active when it was set and is dropped when another scene loads.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly SlotList<NavAgent> agents = new();
    private Scene? gridScene;

    /// <summary>Before the animation system, so animators read this frame's agent velocities.</summary>
    public override int Order => -100;

    public NavGrid? Grid { get; private set; }

    /// <summary>How far a destination may lie from the walkable cells and still be snapped onto them (ground plane).</summary>
    public float SnapDistance
    {
        get => snapDistance;
        set
        {
            snapDistance = value;
            if (Grid is not null) Grid.Pathfinder.SnapDistance = value;
        }
    }

    private float snapDistance = float.PositiveInfinity;

    /// <summary>How far an agent may stand from the walkable cells when it is placed on them (enabled, warped, grid set).</summary>
    public float PlacementDistance { get; set; } = 5f;

    /// <summary>Agents that are enabled on active objects, in the order they were enabled.</summary>
    public int AgentCount => agents.LiveCount;

    public void SetGrid(NavGrid? grid)
    {
        if (ReferenceEquals(grid, Grid)) return;
        Grid = grid;
        Scene? scene = null;
        try { scene = Engine.CreationScene; }
        catch (InvalidOperationException) { }
        gridScene = scene;
        if (grid is not null) grid.Pathfinder.SnapDistance = SnapDistance;
        for (int i = 0; i < agents.Count; i++) agents[i]?.GridChanged();
    }

    internal void Register(NavAgent agent) => agents.Add(agent);

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    protected internal override void Animate(float dt)
    {
        if (Grid is null || !(dt > 0f)) return;
        int n = agents.Count;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (a is null) continue;
            try { a.Step(dt); }
            catch (Exception ex) { Log.Exception(ex, a); }
        }
    }

    protected internal override void EndOfFrame() => agents.Compact();

    protected internal override void SceneLoaded(Scene scene)
    {
        if (Grid is not null && gridScene is not null && !ReferenceEquals(gridScene, scene) && !ReferenceEquals(gridScene, Engine.PersistentScene))
        {
            Grid = null;
            gridScene = null;
            for (int i = 0; i < agents.Count; i++) agents[i]?.GridChanged();
        }
    }
}

/// <summary>Walkable-grid queries on the engine current on this thread (main thread).</summary>
public static class Navigation
{
    private static NavigationSystem S => Engine.Current.GetSystem<NavigationSystem>();

    /// <summary>The grid of the loaded scene, or null.</summary>
    public static NavGrid? Grid => Engine.CurrentOrNull?.FindSystem<NavigationSystem>()?.Grid;

    /// <summary>Makes the grid the scene's walkable surface; agents are placed on it again and keep their destinations.</summary>
    public static void SetGrid(NavGrid? grid) => S.SetGrid(grid);

    /// <summary>See <see cref="NavigationSystem.SnapDistance"/>.</summary>
    public static float SnapDistance
    {
        get => S.SnapDistance;
        set
        {
            if (float.IsNaN(value) || value < 0f) { Log.Warning($"Navigation snap distance {value} is invalid; ignored."); return; }
            S.SnapDistance = value;
        }
    }

    /// <summary>See <see cref="NavGrid.FindPath(Vector3, Vector3, List{Vector3})"/>; false (and an empty result) without a grid.</summary>
    public static bool FindPath(Vector3 from, Vector3 to, List<Vector3> result)
    {
        var g = Grid;
        if (g is null) { result.Clear(); return false; }
        return g.FindPath(from, to, result);
    }

    public static bool NearestWalkable(Vector3 point, float maxDistance, out Vector3 result)
    {
        var g = Grid;
        if (g is null) { result = point; return false; }
        return g.NearestWalkable(point, maxDistance, out result);
    }

    public static bool IsWalkable(Vector3 point) => Grid?.IsWalkable(point) ?? false;
}
