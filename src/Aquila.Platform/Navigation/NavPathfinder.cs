namespace Aquila.Platform.Navigation;

/// <summary>
/// Path search on one walkable grid: jump-point A* over the cells (8-connected, no corner cutting,
/// octile distance, a binary heap), then the corners of the cell path are pulled taut with line-of-sight tests. All search
/// state lives in buffers owned by this object and reused by every query, so a query allocates
/// nothing once the buffers have grown. One pathfinder serves one thread at a time.
/// </summary>
public sealed class NavPathfinder
{
    // Slightly over-weighting the heuristic breaks ties between equally short routes towards the
    // goal, which cuts the cells searched several-fold; paths stay within 0.1 % of the shortest.
    private const float TieBreak = 1.001f;

    private struct HeapEntry
    {
        public float F;
        public int Node;
    }

    private readonly NavGrid grid;
    private float[] cost = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int searchId;
    private HeapEntry[] heap = new HeapEntry[256];
    private int heapCount;
    private int[] cells = new int[256];
    private Vector2[] points = new Vector2[64];

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid ?? throw new ArgumentNullException(nameof(grid));
    }

    public NavGrid Grid => grid;

    /// <summary>How far from the walkable cells the two ends of a query may lie (on the ground plane).</summary>
    public float SnapDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Cells taken off the open list by the last search (0 when a straight line sufficed).</summary>
    public int LastExpandedCells { get; private set; }

    /// <summary>See <see cref="NavGrid.FindPath(Vector3, Vector3, List{Vector3}, out NavPathStatus)"/>.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> result, out NavPathStatus status)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        status = NavPathStatus.None;
        LastExpandedCells = 0;
        if (!grid.NearestWalkable(from, SnapDistance, out var start)) return false;
        if (!grid.NearestWalkable(to, SnapDistance, out var end)) return false;
        int startRegion = grid.RegionAt(start);
        status = NavPathStatus.Complete;
        if (grid.RegionAt(end) != startRegion)
        {
            grid.NearestWalkable(to, float.PositiveInfinity, startRegion, out end);
            status = NavPathStatus.Partial;
        }
        BuildPath(start, end, result);
        return true;
    }

    /// <summary>Path between two walkable points of the same area.</summary>
    private void BuildPath(Vector3 start, Vector3 end, List<Vector3> result)
    {
        float cs = grid.CellSize;
        Vector2 o = grid.Origin;
        var a = new Vector2((start.X - o.X) / cs, (start.Z - o.Y) / cs);
        var b = new Vector2((end.X - o.X) / cs, (end.Z - o.Y) / cs);
        result.Add(start);
        if (grid.LineClear(a.X, a.Y, b.X, b.Y))
        {
            result.Add(end);
            return;
        }
        int W = grid.Width;
        int startCell = (int)a.Y * W + (int)a.X, goalCell = (int)b.Y * W + (int)b.X;
        int count = Search(startCell, goalCell);
        if (count == 0)
        {
            // Same area but no route found: cannot happen with symmetric moves; keep a safe answer.
            result.Add(start);
            return;
        }

        // The cell path's turning points, framed by the exact ends and their cell centres, so that
        // each consecutive pair is joined by a straight run of allowed moves.
        int n = 0;
        EnsurePoints(count + 4);
        points[n++] = a;
        points[n++] = Centre(cells[0], W);
        for (int i = 1; i < count - 1; i++)
        {
            if (Heading(cells[i - 1], cells[i], W) != Heading(cells[i], cells[i + 1], W)) points[n++] = Centre(cells[i], W);
        }
        if (count > 1) points[n++] = Centre(cells[count - 1], W);
        points[n++] = b;

        // Greedy string pulling: drop every point the last kept corner can see past.
        Vector2 anchor = a;
        for (int i = 1; i < n - 1; i++)
        {
            Vector2 next = points[i + 1];
            if (grid.LineClear(anchor.X, anchor.Y, next.X, next.Y)) continue;
            anchor = points[i];
            float wx = o.X + anchor.X * cs, wz = o.Y + anchor.Y * cs;
            result.Add(new Vector3(wx, grid.SampleHeight(wx, wz), wz));
        }
        result.Add(end);
    }

    private static Vector2 Centre(int cell, int width) => new(cell % width + 0.5f, cell / width + 0.5f);

    /// <summary>Direction from one path node to the next as signs (each run is straight or diagonal).</summary>
    private static int Heading(int a, int b, int width) =>
        Math.Sign(b % width - a % width) * 3 + Math.Sign(b / width - a / width);

    private void EnsurePoints(int n)
    {
        if (points.Length < n) points = new Vector2[Math.Max(n, points.Length * 2)];
    }

    /// <summary>Search in cell indices; fills cells (start first) with the path's nodes and returns their number, 0 when unreachable.</summary>
    private int Search(int start, int goal)
    {
        int W = grid.Width, pw = W + 2;
        int total = pw * (grid.Depth + 2);
        if (cost.Length != total)
        {
            cost = new float[total];
            parent = new int[total];
            seen = new int[total];
            closed = new int[total];
            searchId = 0;
        }
        if (++searchId == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            searchId = 1;
        }
        int ps = (start / W + 1) * pw + start % W + 1, pg = (goal / W + 1) * pw + goal % W + 1;
        goalX = pg % pw;
        goalZ = pg / pw;
        this.pw = pw;
        walk = grid.walk;
        heapCount = 0;
        cost[ps] = 0f;
        parent[ps] = -1;
        seen[ps] = searchId;
        Push(0f, ps);
        bool found = UseJumpPoints ? JumpPointSearch(ps, pg) : PlainSearch(ps, pg);
        if (!found) return 0;

        int count = 0;
        for (int c = pg; c >= 0; c = parent[c]) count++;
        if (cells.Length < count) cells = new int[Math.Max(count, cells.Length * 2)];
        int idx = count;
        for (int c = pg; c >= 0; c = parent[c]) cells[--idx] = (c / pw - 1) * W + c % pw - 1;
        return count;
    }

    /// <summary>Length in cells of the searched route between two cells (infinity when unreachable); for tests.</summary>
    internal float RouteLength(int startCell, int goalCell)
    {
        if (Search(startCell, goalCell) == 0) return float.PositiveInfinity;
        int pw = grid.Width + 2;
        return cost[(goalCell / grid.Width + 1) * pw + goalCell % grid.Width + 1];
    }

    // Search state shared by the helpers below (padded cell indices).
    private byte[] walk = Array.Empty<byte>();
    private int pw, goalX, goalZ;

    /// <summary>Reference A* over every neighbouring cell (used to check the jump-point search).</summary>
    internal bool UseJumpPoints { get; set; } = true;

    // Takes the best open cell not closed yet and closes it; false when the open list is empty.
    private bool PopOpen(int id, ref int expanded, out int cell)
    {
        while (heapCount > 0)
        {
            cell = Pop();
            if (closed[cell] == id) continue;
            closed[cell] = id;
            expanded++;
            return true;
        }
        cell = -1;
        return false;
    }

    private bool PlainSearch(int start, int goal)
    {
        int id = searchId, expanded = 0;
        int[] dirX = NavGrid.DirX, dirZ = NavGrid.DirZ;
        while (PopOpen(id, ref expanded, out int cell))
        {
            if (cell == goal) { LastExpandedCells = expanded; return true; }
            for (int k = 0; k < 8; k++)
            {
                int dx = dirX[k], dz = dirZ[k];
                int m = cell + dx + dz * pw;
                if (walk[m] == 0 || (k >= 4 && (walk[cell + dx] == 0 || walk[cell + dz * pw] == 0))) continue;
                Relax(cell, m, k < 4 ? 1f : NavGrid.Diagonal);
            }
        }
        LastExpandedCells = expanded;
        return false;
    }

    /// <summary>
    /// Jump-point search for 8-connected grids without corner cutting: straight scans stop where a
    /// side cell opens up behind an obstacle (a forced neighbour); diagonal scans stop where either
    /// of their straight scans finds such a point. Only those points enter the open list, which
    /// makes long searches over open ground an order of magnitude cheaper than plain A*, with the
    /// same path lengths.
    /// </summary>
    private bool JumpPointSearch(int start, int goal)
    {
        int id = searchId, expanded = 0;
        int[] dirX = NavGrid.DirX, dirZ = NavGrid.DirZ;
        byte[] w = walk;
        int pw = this.pw;
        while (PopOpen(id, ref expanded, out int cell))
        {
            if (cell == goal) { LastExpandedCells = expanded; return true; }
            int p = parent[cell];
            if (p < 0)
            {
                for (int k = 0; k < 8; k++) Jump(cell, dirX[k], dirZ[k], goal);
                continue;
            }
            int x = cell % pw, z = cell / pw;
            int dx = Math.Sign(x - p % pw), dz = Math.Sign(z - p / pw);
            if (dx != 0 && dz != 0)
            {
                Jump(cell, dx, 0, goal);
                Jump(cell, 0, dz, goal);
                Jump(cell, dx, dz, goal);
            }
            else if (dx != 0)
            {
                Jump(cell, dx, 0, goal);
                for (int s = -1; s <= 1; s += 2)
                {
                    if (w[cell + s * pw] == 0 || w[cell - dx + s * pw] != 0) continue;
                    Jump(cell, 0, s, goal);
                    Jump(cell, dx, s, goal);
                }
            }
            else
            {
                Jump(cell, 0, dz, goal);
                for (int s = -1; s <= 1; s += 2)
                {
                    if (w[cell + s] == 0 || w[cell + s - dz * pw] != 0) continue;
                    Jump(cell, s, 0, goal);
                    Jump(cell, s, dz, goal);
                }
            }
        }
        LastExpandedCells = expanded;
        return false;
    }

    /// <summary>Scans from cell in one direction and adds the jump point found, if any.</summary>
    private void Jump(int cell, int dx, int dz, int goal)
    {
        int jp;
        int steps;
        if (dx != 0 && dz != 0) jp = ScanDiagonal(cell, dx, dz, goal, out steps);
        else if (dx != 0) jp = ScanX(cell, dx, goal, out steps);
        else jp = ScanZ(cell, dz, goal, out steps);
        if (jp < 0) return;
        Relax(cell, jp, dx != 0 && dz != 0 ? steps * NavGrid.Diagonal : steps);
    }

    // Straight scans read 64 cells at a time from the grid's row and column bits.
    private int ScanX(int i, int dx, int goal, out int steps)
    {
        int x = i % pw, z = i / pw;
        int p = Stop(ScanLine(grid.rowBits, grid.rowWords, z, z + 1, z - 1, x, dx), x, z == goalZ ? goalX : -1, dx, out steps);
        return p == GoalReached ? goal : p < 0 ? -1 : z * pw + p;
    }

    private int ScanZ(int i, int dz, int goal, out int steps)
    {
        int x = i % pw, z = i / pw;
        int p = Stop(ScanLine(grid.colBits, grid.colWords, x, x + 1, x - 1, z, dz), z, x == goalX ? goalZ : -1, dz, out steps);
        return p == GoalReached ? goal : p < 0 ? -1 : p * pw + x;
    }

    private const int GoalReached = -2;

    /// <summary>Turns a line scan's answer into the jump point's position on the line, GoalReached (the goal lies before the stop) or -1.</summary>
    private static int Stop(int r, int from, int goalPos, int dir, out int steps)
    {
        bool blocked = r < 0;
        int p = blocked ? ~r : r;
        int stop = Math.Abs(p - from);
        if (goalPos >= 0 && (goalPos - from) * dir > 0)
        {
            int g = Math.Abs(goalPos - from);
            if (blocked ? g < stop : g <= stop)
            {
                steps = g;
                return GoalReached;
            }
        }
        steps = stop;
        return blocked ? -1 : p;
    }

    /// <summary>
    /// From position <paramref name="from"/> on a line of bits, moving by dir (+1 or -1): the first
    /// position that is blocked (returned complemented, so negative) or has a forced neighbour on
    /// one of the two side lines (a side cell open where the cell behind it is closed).
    /// The closed border guarantees a stop.
    /// </summary>
    internal static int ScanLine(ulong[] bits, int words, int line, int side1, int side2, int from, int dir)
    {
        int b = line * words, u = side1 * words, d = side2 * words;
        if (dir > 0)
        {
            int pos = from + 1;
            int k = pos >> 6;
            ulong mask = ~0UL << (pos & 63);
            while (true)
            {
                ulong B = bits[b + k], U = bits[u + k], D = bits[d + k];
                ulong uc = k > 0 ? bits[u + k - 1] >> 63 : 0UL, dc = k > 0 ? bits[d + k - 1] >> 63 : 0UL;
                ulong forced = (U & ~((U << 1) | uc)) | (D & ~((D << 1) | dc));
                ulong stopBits = (~B | forced) & mask;
                if (stopBits != 0)
                {
                    int p = (k << 6) + BitOperations.TrailingZeroCount(stopBits);
                    return ((B >> (p & 63)) & 1UL) == 0 ? ~p : p;
                }
                k++;
                mask = ~0UL;
            }
        }
        else
        {
            int pos = from - 1;
            int k = pos >> 6;
            ulong mask = (pos & 63) == 63 ? ~0UL : (1UL << ((pos & 63) + 1)) - 1UL;
            while (true)
            {
                ulong B = bits[b + k], U = bits[u + k], D = bits[d + k];
                ulong uc = k + 1 < words ? bits[u + k + 1] << 63 : 0UL, dc = k + 1 < words ? bits[d + k + 1] << 63 : 0UL;
                ulong forced = (U & ~((U >> 1) | uc)) | (D & ~((D >> 1) | dc));
                ulong stopBits = (~B | forced) & mask;
                if (stopBits != 0)
                {
                    int p = (k << 6) + 63 - BitOperations.LeadingZeroCount(stopBits);
                    return ((B >> (p & 63)) & 1UL) == 0 ? ~p : p;
                }
                k--;
                mask = ~0UL;
            }
        }
    }

    private int ScanDiagonal(int i, int dx, int dz, int goal, out int steps)
    {
        byte[] w = walk;
        int s = dz * this.pw;
        steps = 0;
        while (true)
        {
            if (w[i + dx] == 0 || w[i + s] == 0 || w[i + dx + s] == 0) return -1;
            i += dx + s;
            steps++;
            if (i == goal) return i;
            if (ScanX(i, dx, goal, out _) >= 0 || ScanZ(i, dz, goal, out _) >= 0) return i;
        }
    }

    private void Relax(int from, int to, float length)
    {
        int id = searchId;
        if (closed[to] == id) return;
        float ng = cost[from] + length;
        if (seen[to] == id && ng >= cost[to]) return;
        seen[to] = id;
        cost[to] = ng;
        parent[to] = from;
        int dx = Math.Abs(to % pw - goalX), dz = Math.Abs(to / pw - goalZ);
        float h = dx > dz ? dx + (NavGrid.Diagonal - 1f) * dz : dz + (NavGrid.Diagonal - 1f) * dx;
        Push(ng + h * TieBreak, to);
    }

    private void Push(float f, int node)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].F <= f) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i].F = f;
        heap[i].Node = node;
    }

    private int Pop()
    {
        int top = heap[0].Node;
        var last = heap[--heapCount];
        int i = 0, n = heapCount;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && heap[c + 1].F < heap[c].F) c++;
            if (heap[c].F >= last.F) break;
            heap[i] = heap[c];
            i = c;
        }
        if (n > 0) heap[i] = last;
        return top;
    }
}
