namespace Aquila.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: no walkable point near the start or the destination.</summary>
    None,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    Complete,
}

/// <summary>
/// A walkable grid over terrain: square cells on the ground plane, each walkable or not, with the
/// moves allowed between neighbours (8-connected, never cutting a corner, never up a cliff).
/// Built from a heightfield, a slope limit, a water level and static obstacles inflated by the
/// agent radius. Building is pure data and may run on a worker thread; queries that need search
/// buffers (FindPath) use the grid's own pathfinder, so call them from one thread, or give each
/// other thread its own <see cref="NavPathfinder"/>. Heights are read from the heightfield, so
/// agents follow it exactly; rebuild the grid when the terrain's shape changes.
/// </summary>
public sealed class NavGrid
{
    // Neighbour directions: 0 +X, 1 -X, 2 +Z, 3 -Z, 4 +X+Z, 5 -X+Z, 6 +X-Z, 7 -X-Z.
    internal static readonly int[] DirX = [1, -1, 0, 0, 1, -1, 1, -1];
    internal static readonly int[] DirZ = [0, 0, 1, -1, 1, 1, -1, -1];
    internal const float Diagonal = 1.41421356f;

    internal readonly byte[] links;     // bit k: the move in direction k is allowed
    internal readonly int[] region;     // connected area of each walkable cell; -1 when not walkable
    internal readonly float[] heights;  // ground height at each cell centre
    internal readonly byte[] walk;      // 1 for a walkable cell, with a closed border: index (z + 1) * (Width + 2) + x + 1
    // The same cells as bits, by row (bit x of row z) and by column (bit z of column x), for fast scans.
    internal readonly ulong[] rowBits, colBits;
    internal readonly int rowWords, colWords;
    private NavPathfinder? pathfinder;

    private NavGrid(Heightfield terrain, NavGridSettings settings, int width, int depth, Vector2 origin)
    {
        Terrain = terrain;
        Settings = settings;
        Width = width;
        Depth = depth;
        CellSize = settings.CellSize;
        Origin = origin;
        int n = width * depth;
        links = new byte[n];
        region = new int[n];
        heights = new float[n];
        walk = new byte[(width + 2) * (depth + 2)];
        rowWords = (width + 2 + 63) >> 6;
        colWords = (depth + 2 + 63) >> 6;
        rowBits = new ulong[(depth + 2) * rowWords];
        colBits = new ulong[(width + 2) * colWords];
    }

    public Heightfield Terrain { get; }
    /// <summary>The settings the grid was built with (after invalid values were replaced).</summary>
    public NavGridSettings Settings { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    /// <summary>World X and Z of the lower corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }
    public int WalkableCellCount { get; private set; }
    /// <summary>Number of separate walkable areas (no path leads from one to another).</summary>
    public int RegionCount { get; private set; }

    /// <summary>The search buffers used by this grid's FindPath (main thread).</summary>
    public NavPathfinder Pathfinder => pathfinder ??= new NavPathfinder(this);

    // ---- building ----

    /// <summary>Builds the grid over the terrain. Invalid settings and obstacles are logged and replaced or skipped.</summary>
    public static NavGrid Build(Heightfield terrain, NavGridSettings? settings = null, IEnumerable<NavObstacle>? obstacles = null)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        var s = (settings ?? new NavGridSettings()).Sanitised();
        Vector2 min = s.AreaMin ?? new Vector2(terrain.Origin.X, terrain.Origin.Z);
        Vector2 max = s.AreaMax ?? new Vector2(terrain.Origin.X + terrain.SizeX, terrain.Origin.Z + terrain.SizeZ);
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y) || max.X <= min.X || max.Y <= min.Y)
        {
            Log.Warning($"Walkable grid: area {min} .. {max} is empty or invalid; using the terrain's extent.");
            min = new Vector2(terrain.Origin.X, terrain.Origin.Z);
            max = min + new Vector2(terrain.SizeX, terrain.SizeZ);
        }
        int w = Math.Max(1, (int)MathF.Floor((max.X - min.X) / s.CellSize + 1e-4f));
        int d = Math.Max(1, (int)MathF.Floor((max.Y - min.Y) / s.CellSize + 1e-4f));
        if ((long)w * d > 16_000_000)
        {
            float grow = MathF.Sqrt((float)((long)w * d) / 16_000_000f);
            Log.Warning($"Walkable grid: {w} x {d} cells is too many; cell size raised to {s.CellSize * grow:0.###}.");
            s.CellSize *= grow;
            w = Math.Max(1, (int)((max.X - min.X) / s.CellSize));
            d = Math.Max(1, (int)((max.Y - min.Y) / s.CellSize));
        }
        var g = new NavGrid(terrain, s, w, d, min);
        var open = g.MarkTerrain();
        g.MarkCliffs(open);
        if (s.AgentRadius > 0f) g.Erode(open);
        if (obstacles is not null) g.StampObstacles(open, obstacles);
        g.BuildLinks(open);
        g.LabelRegions();
        return g;
    }

    private bool[] MarkTerrain()
    {
        var s = Settings;
        var open = new bool[Width * Depth];
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                float wx = Origin.X + (x + 0.5f) * CellSize, wz = Origin.Y + (z + 0.5f) * CellSize;
                float h = Terrain.SampleHeight(wx, wz);
                heights[i] = h;
                if (!Terrain.Contains(wx, wz) || !float.IsFinite(h)) continue;
                if (h < s.WaterLevel) continue;
                if (Terrain.SlopeDegrees(wx, wz) > s.MaxSlope + 1e-3f) continue;
                open[i] = true;
            }
        }
        return open;
    }

    /// <summary>Keeps agents one radius away from water, steep ground and ground outside the terrain.</summary>
    private void Erode(bool[] open)
    {
        float r = Settings.AgentRadius / CellSize;
        int reach = (int)MathF.Ceiling(r + 0.5f);
        var blocked = (bool[])open.Clone();
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (open[i]) continue;
                bool border = (x > 0 && open[i - 1]) || (x < Width - 1 && open[i + 1]) || (z > 0 && open[i - Width]) || (z < Depth - 1 && open[i + Width]);
                if (!border) continue;
                for (int dz = -reach; dz <= reach; dz++)
                {
                    int cz = z + dz;
                    if (cz < 0 || cz >= Depth) continue;
                    float ez = MathF.Max(0f, MathF.Abs(dz) - 0.5f);
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int cx = x + dx;
                        if (cx < 0 || cx >= Width) continue;
                        float ex = MathF.Max(0f, MathF.Abs(dx) - 0.5f);
                        if (ex * ex + ez * ez < r * r) blocked[cz * Width + cx] = false;
                    }
                }
            }
        }
        Array.Copy(blocked, open, open.Length);
    }

    private void StampObstacles(bool[] open, IEnumerable<NavObstacle> obstacles)
    {
        float r = Settings.AgentRadius, h = Settings.AgentHeight;
        float capR = MathF.Min(r, h * 0.5f);
        float lo = capR, hi = h - capR;
        int samples = Math.Max(1, (int)MathF.Ceiling((hi - lo) / MathF.Max(0.05f, r * 0.5f))) + 1;
        float touch = MathF.Max(r, 1e-4f);
        int skipped = 0;
        foreach (var o in obstacles)
        {
            if (!o.IsValid) { skipped++; continue; }
            var inv = Quaternion.Inverse(Quaternion.Normalize(o.Rotation));
            Vector2 half = o.FootprintHalfSize() + new Vector2(r, r);
            int x0 = Math.Max(0, (int)MathF.Floor((o.Center.X - half.X - Origin.X) / CellSize));
            int x1 = Math.Min(Width - 1, (int)MathF.Floor((o.Center.X + half.X - Origin.X) / CellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((o.Center.Z - half.Y - Origin.Y) / CellSize));
            int z1 = Math.Min(Depth - 1, (int)MathF.Floor((o.Center.Z + half.Y - Origin.Y) / CellSize));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * Width + x;
                    if (!open[i]) continue;
                    var p = new Vector3(Origin.X + (x + 0.5f) * CellSize, 0f, Origin.Y + (z + 0.5f) * CellSize);
                    for (int k = 0; k < samples; k++)
                    {
                        p.Y = heights[i] + (samples == 1 ? h * 0.5f : lo + (hi - lo) * k / (samples - 1));
                        if (o.DistanceTo(p, inv) < touch) { open[i] = false; break; }
                    }
                }
            }
        }
        if (skipped > 0) Log.Warning($"Walkable grid: {skipped} obstacle(s) with invalid numbers were skipped.");
    }

    /// <summary>
    /// Closes both cells on either side of a rise too high to walk (a cliff finer than the cells),
    /// so that which moves are allowed depends only on which cells are walkable.
    /// </summary>
    private void MarkCliffs(bool[] open)
    {
        float tan = Settings.MaxSlope >= 89.99f ? float.PositiveInfinity : MathF.Tan(Settings.MaxSlope * Mathx.Deg2Rad);
        float maxRise = Settings.MaxStepHeight + tan * CellSize;
        if (float.IsPositiveInfinity(maxRise)) return;
        var keep = (bool[])open.Clone();
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (!open[i]) continue;
                if (x + 1 < Width && open[i + 1] && MathF.Abs(heights[i + 1] - heights[i]) > maxRise) keep[i] = keep[i + 1] = false;
                if (z + 1 < Depth && open[i + Width] && MathF.Abs(heights[i + Width] - heights[i]) > maxRise) keep[i] = keep[i + Width] = false;
            }
        }
        Array.Copy(keep, open, open.Length);
    }

    private void BuildLinks(bool[] open)
    {
        int pw = Width + 2;
        int walkable = 0;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
                if (open[z * Width + x])
                {
                    walk[(z + 1) * pw + x + 1] = 1;
                    rowBits[(z + 1) * rowWords + ((x + 1) >> 6)] |= 1UL << ((x + 1) & 63);
                    colBits[(x + 1) * colWords + ((z + 1) >> 6)] |= 1UL << ((z + 1) & 63);
                    walkable++;
                }
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int p = (z + 1) * pw + x + 1;
                if (walk[p] == 0) continue;
                byte l = 0;
                for (int k = 0; k < 8; k++)
                {
                    int dx = DirX[k], dz = DirZ[k];
                    if (walk[p + dx + dz * pw] == 0) continue;
                    // A diagonal move needs both side cells open: agents never cut a corner.
                    if (k >= 4 && (walk[p + dx] == 0 || walk[p + dz * pw] == 0)) continue;
                    l |= (byte)(1 << k);
                }
                links[z * Width + x] = l;
            }
        }
        WalkableCellCount = walkable;
        for (int i = 0; i < open.Length; i++) region[i] = open[i] ? int.MaxValue : -1;
    }

    private void LabelRegions()
    {
        var queue = new int[Math.Max(1, WalkableCellCount)];
        int label = 0;
        for (int s = 0; s < region.Length; s++)
        {
            if (region[s] != int.MaxValue) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            region[s] = label;
            while (head < tail)
            {
                int c = queue[head++];
                byte l = links[c];
                for (int k = 0; k < 4; k++)
                {
                    if ((l & (1 << k)) == 0) continue;
                    int n = c + DirX[k] + DirZ[k] * Width;
                    if (region[n] != int.MaxValue) continue;
                    region[n] = label;
                    queue[tail++] = n;
                }
            }
            label++;
        }
        RegionCount = label;
    }

    // ---- cells ----

    /// <summary>The cell under a world point; false outside the grid.</summary>
    public bool TryGetCell(Vector3 p, out int x, out int z)
    {
        float fx = (p.X - Origin.X) / CellSize, fz = (p.Z - Origin.Y) / CellSize;
        x = (int)MathF.Floor(fx);
        z = (int)MathF.Floor(fz);
        return fx >= 0f && fz >= 0f && x < Width && z < Depth;
    }

    public bool IsWalkableCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && region[z * Width + x] >= 0;

    /// <summary>Whether an agent may stand at the point (its height is ignored).</summary>
    public bool IsWalkable(Vector3 p) => TryGetCell(p, out int x, out int z) && region[z * Width + x] >= 0;

    /// <summary>The walkable area the point lies in; -1 when it is not walkable.</summary>
    public int RegionAt(Vector3 p) => TryGetCell(p, out int x, out int z) ? region[z * Width + x] : -1;

    /// <summary>Centre of a cell, at ground height.</summary>
    public Vector3 CellCenter(int x, int z)
    {
        float wx = Origin.X + (x + 0.5f) * CellSize, wz = Origin.Y + (z + 0.5f) * CellSize;
        return new Vector3(wx, Terrain.SampleHeight(wx, wz), wz);
    }

    /// <summary>Ground height at a world position.</summary>
    public float SampleHeight(float x, float z) => Terrain.SampleHeight(x, z);

    internal bool Link(int cell, int dir) => (links[cell] & (1 << dir)) != 0;

    // ---- queries ----

    /// <summary>
    /// The walkable point nearest to p on the ground plane (height ignored), within maxDistance,
    /// placed at ground height. False when there is none.
    /// </summary>
    public bool NearestWalkable(Vector3 p, float maxDistance, out Vector3 result) => NearestWalkable(p, maxDistance, -1, out result);

    /// <summary>As NearestWalkable, restricted to one walkable area when regionFilter is 0 or more.</summary>
    public bool NearestWalkable(Vector3 p, float maxDistance, int regionFilter, out Vector3 result)
    {
        result = p;
        if (WalkableCellCount == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Z) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float fx = (p.X - Origin.X) / CellSize, fz = (p.Z - Origin.Y) / CellSize;
        // Keep the arithmetic in range for points absurdly far from the grid.
        if (MathF.Abs(fx) > 1e7f || MathF.Abs(fz) > 1e7f) return false;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        if (cx >= 0 && cz >= 0 && cx < Width && cz < Depth)
        {
            int r = region[cz * Width + cx];
            if (r >= 0 && (regionFilter < 0 || r == regionFilter))
            {
                result = new Vector3(p.X, Terrain.SampleHeight(p.X, p.Z), p.Z);
                return true;
            }
        }
        // Rings of cells at growing Chebyshev distance; a cell of ring k is at least (k - 1) cells away.
        int outside = Math.Max(Math.Max(-cx, cx - Width + 1), Math.Max(-cz, cz - Depth + 1));
        long limit = float.IsPositiveInfinity(maxDistance) ? (long)Math.Max(0, outside) + Width + Depth
            : Math.Min((long)MathF.Ceiling(maxDistance / CellSize) + 1, (long)Math.Max(0, outside) + Width + Depth);
        float best = float.PositiveInfinity, bx = 0f, bz = 0f;
        float inset = CellSize * 1e-3f;
        for (int k = Math.Max(1, outside); k <= limit; k++)
        {
            if (best <= (k - 1) * CellSize) break;
            int zLo = cz - k, zHi = cz + k;
            for (int z = Math.Max(0, zLo); z <= Math.Min(Depth - 1, zHi); z++)
            {
                bool edgeRow = z == zLo || z == zHi;
                int step = edgeRow ? 1 : 2 * k;
                for (int x = cx - k; x <= cx + k; x += step)
                {
                    if (x < 0 || x >= Width) continue;
                    int r = region[z * Width + x];
                    if (r < 0 || (regionFilter >= 0 && r != regionFilter)) continue;
                    float minX = Origin.X + x * CellSize, minZ = Origin.Y + z * CellSize;
                    float qx = Math.Clamp(p.X, minX + inset, minX + CellSize - inset);
                    float qz = Math.Clamp(p.Z, minZ + inset, minZ + CellSize - inset);
                    float d = MathF.Sqrt((qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z));
                    if (d < best) { best = d; bx = qx; bz = qz; }
                }
            }
        }
        if (best > maxDistance) return false;
        result = new Vector3(bx, Terrain.SampleHeight(bx, bz), bz);
        return true;
    }

    /// <summary>Whether an agent can walk straight from a to b (both on the ground plane) without leaving walkable cells.</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b) =>
        LineClear((a.X - Origin.X) / CellSize, (a.Z - Origin.Y) / CellSize, (b.X - Origin.X) / CellSize, (b.Z - Origin.Y) / CellSize);

    /// <summary>Grid walk (in cell units) through every cell the segment touches, using only allowed moves.</summary>
    internal bool LineClear(float ax, float az, float bx, float bz)
    {
        if (!(ax >= 0f && az >= 0f && bx >= 0f && bz >= 0f)) return false;
        int cx = (int)ax, cz = (int)az, ex = (int)bx, ez = (int)bz;
        if (cx >= Width || cz >= Depth || ex >= Width || ez >= Depth) return false;
        int c = cz * Width + cx;
        if (region[c] < 0) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0, sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        int dirX = sx > 0 ? 0 : 1, dirZ = sz > 0 ? 2 : 3;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (cx + 1 - ax) * tDeltaX : sx < 0 ? (ax - cx) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (cz + 1 - az) * tDeltaZ : sz < 0 ? (az - cz) * tDeltaZ : float.PositiveInfinity;
        const float Eps = 1e-5f;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            bool moveX, moveZ;
            if (cx == ex) { moveX = false; moveZ = true; }
            else if (cz == ez) { moveX = true; moveZ = false; }
            else if (tMaxX < tMaxZ - Eps) { moveX = true; moveZ = false; }
            else if (tMaxZ < tMaxX - Eps) { moveX = false; moveZ = true; }
            else { moveX = true; moveZ = true; }

            if (moveX && moveZ)
            {
                // Through a corner: both ways round it must be open (no corner cutting).
                int side1 = c + sx, side2 = c + sz * Width;
                if (!Link(c, dirX) || !Link(side1, dirZ) || !Link(c, dirZ) || !Link(side2, dirX)) return false;
                cx += sx; cz += sz; c = side1 + sz * Width;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (moveX)
            {
                if (!Link(c, dirX)) return false;
                cx += sx; c += sx; tMaxX += tDeltaX;
            }
            else
            {
                if (!Link(c, dirZ)) return false;
                cz += sz; c += sz * Width; tMaxZ += tDeltaZ;
            }
        }
        return cx == ex && cz == ez;
    }

    /// <summary>
    /// A smoothed path from the walkable point nearest <paramref name="from"/> to the one nearest
    /// <paramref name="to"/>: its corners, first and last included, go into result (cleared first).
    /// When the destination lies in another walkable area the path ends at the reachable point
    /// nearest to it. False when no walkable point exists for either end. Uses this grid's
    /// pathfinder (one thread at a time); no allocation once its buffers have grown.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> result) => Pathfinder.FindPath(from, to, result, out _);

    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> result, out NavPathStatus status) => Pathfinder.FindPath(from, to, result, out status);
}
