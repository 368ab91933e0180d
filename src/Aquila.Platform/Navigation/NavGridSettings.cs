namespace Aquila.Platform.Navigation;

/// <summary>How a walkable grid is built. Lengths in metres, angles in degrees.</summary>
public sealed class NavGridSettings
{
    /// <summary>Side of one square cell.</summary>
    public float CellSize { get; set; } = 0.5f;
    /// <summary>Steepest walkable ground.</summary>
    public float MaxSlope { get; set; } = 45f;
    /// <summary>Ground lower than this is water and not walkable (negative infinity: no water).</summary>
    public float WaterLevel { get; set; } = float.NegativeInfinity;
    /// <summary>Obstacles, water and steep ground are kept this far from the walkable cells.</summary>
    public float AgentRadius { get; set; } = 0.5f;
    /// <summary>Obstacles higher above the ground than this do not block (agents pass under them).</summary>
    public float AgentHeight { get; set; } = 2f;
    /// <summary>Largest height difference between neighbouring cells beyond what the slope limit allows; cells beside a higher rise are not walkable.</summary>
    public float MaxStepHeight { get; set; } = 0.4f;
    /// <summary>Lower corner (X, Z) of the area covered; null: the terrain's extent.</summary>
    public Vector2? AreaMin { get; set; }
    /// <summary>Upper corner (X, Z) of the area covered; null: the terrain's extent.</summary>
    public Vector2? AreaMax { get; set; }

    internal NavGridSettings Sanitised()
    {
        var s = (NavGridSettings)MemberwiseClone();
        if (!(CellSize > 0f) || !float.IsFinite(CellSize)) { Log.Warning($"Walkable grid: cell size {CellSize} is invalid; using 0.5."); s.CellSize = 0.5f; }
        if (float.IsNaN(MaxSlope)) { Log.Warning("Walkable grid: slope limit is NaN; using 45 degrees."); s.MaxSlope = 45f; }
        s.MaxSlope = Math.Clamp(s.MaxSlope, 0f, 90f);
        if (float.IsNaN(WaterLevel)) { Log.Warning("Walkable grid: water level is NaN; no water."); s.WaterLevel = float.NegativeInfinity; }
        if (!(AgentRadius >= 0f) || !float.IsFinite(AgentRadius)) { Log.Warning($"Walkable grid: agent radius {AgentRadius} is invalid; using 0.5."); s.AgentRadius = 0.5f; }
        if (!(AgentHeight > 0f) || !float.IsFinite(AgentHeight)) { Log.Warning($"Walkable grid: agent height {AgentHeight} is invalid; using 2."); s.AgentHeight = 2f; }
        if (!(MaxStepHeight >= 0f)) { Log.Warning($"Walkable grid: step height {MaxStepHeight} is invalid; using 0.4."); s.MaxStepHeight = 0.4f; }
        return s;
    }
}
