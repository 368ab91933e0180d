using System.Numerics;

namespace Aquila.Platform.Navigation;

/// <summary>
/// Path search on one walkable grid: A* over the cells (8-connected, octile distance, a binary
/// heap), then the corners of the cell path are pulled taut with line-of-sight tests. All search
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
    private readonly int[] offsets = new int[8];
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
        for (int k = 0; k < 8; k++) offsets[k] = NavGrid.DirX[k] + NavGrid.DirZ[k] * grid.Width;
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
            int d0 = cells[i] - cells[i - 1], d1 = cells[i + 1] - cells[i];
            if (d0 != d1) points[n++] = Centre(cells[i], W);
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

    private void EnsurePoints(int n)
    {
        if (points.Length < n) points = new Vector2[Math.Max(n, points.Length * 2)];
    }

    /// <summary>A* from start to goal; fills cells (start first) and returns their number, 0 when unreachable.</summary>
    private int Search(int start, int goal)
    {
        int total = grid.Width * grid.Depth;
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
        int id = searchId;
        int W = grid.Width;
        int gx = goal % W, gz = goal / W;
        byte[] links = grid.links;
        int[] dirX = NavGrid.DirX, dirZ = NavGrid.DirZ;
        const float Diag = NavGrid.Diagonal, DiagExtra = NavGrid.Diagonal - 1f;

        heapCount = 0;
        cost[start] = 0f;
        parent[start] = -1;
        seen[start] = id;
        Push(0f, start);
        bool found = false;
        int expanded = 0;
        while (heapCount > 0)
        {
            int cell = Pop();
            if (closed[cell] == id) continue;
            closed[cell] = id;
            expanded++;
            if (cell == goal) { found = true; break; }
            int cx = cell % W, cz = cell / W;
            float gc = cost[cell];
            uint l = links[cell];
            while (l != 0)
            {
                int k = BitOperations.TrailingZeroCount(l);
                l &= l - 1;
                int m = cell + offsets[k];
                if (closed[m] == id) continue;
                float ng = gc + (k < 4 ? 1f : Diag);
                if (seen[m] == id && ng >= cost[m]) continue;
                seen[m] = id;
                cost[m] = ng;
                parent[m] = cell;
                int dx = Math.Abs(cx + dirX[k] - gx), dz = Math.Abs(cz + dirZ[k] - gz);
                float h = dx > dz ? dx + DiagExtra * dz : dz + DiagExtra * dx;
                Push(ng + h * TieBreak, m);
            }
        }
        LastExpandedCells = expanded;
        if (!found) return 0;

        int count = 0;
        for (int c = goal; c >= 0; c = parent[c]) count++;
        if (cells.Length < count) cells = new int[Math.Max(count, cells.Length * 2)];
        int idx = count;
        for (int c = goal; c >= 0; c = parent[c]) cells[--idx] = c;
        return count;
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
