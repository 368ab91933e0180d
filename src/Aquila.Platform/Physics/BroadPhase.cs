namespace Aquila.Platform.Physics;

/// <summary>
/// Finds the collider pairs whose swept bounds overlap. Input: the registered colliders with
/// <c>sweptMin</c>/<c>sweptMax</c> and <c>body</c> up to date for this step. Output: candidate pairs,
/// each passed through <see cref="PhysicsWorld.Interacts"/> and reported once, in a fixed order for
/// the same scene (by grid cell, then by registration). Colliders are binned into a uniform grid on
/// the ground plane (X and Z), so a collider is only compared with those in the cells it covers; a
/// pair that shares several cells is reported in the first of them only. Colliders that would
/// cover very many cells are compared with everyone instead, and the terrain is tested against
/// every collider with a body, since it spans the whole world.
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>Cell edge in metres: a little more than the creatures and volumes of a scene.</summary>
    internal const float CellSize = 8f;
    private const int MaxCellsPerCollider = 64;
    private const int CoordBits = 20, IndexBits = 23;
    private const int CoordOffset = 1 << (CoordBits - 1);

    private readonly List<Collider> large = new();      // terrain: paired with every mover, not binned
    private Collider[] items = new Collider[64];         // the rest, in registration order
    private int itemCount;
    private int[] cellX0 = new int[64], cellZ0 = new int[64];
    private long[] entries = new long[128];              // (cell, collider index) packed, sorted by cell
    private int[] oversized = new int[8];                // colliders compared with every other one
    private ColliderPair[] candidates = new ColliderPair[256];
    private int candidateCount;

    public void Add(Collider c)
    {
        if (c is TerrainCollider) large.Add(c);
        else
        {
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            items[itemCount++] = c;
        }
    }

    public void Remove(Collider c)
    {
        if (c is TerrainCollider) large.Remove(c);
        else
        {
            int i = Array.IndexOf(items, c, 0, itemCount);
            if (i >= 0)
            {
                Array.Copy(items, i + 1, items, i, itemCount - i - 1);
                items[--itemCount] = null!;
            }
        }
    }

    /// <summary>The pairs of this step; valid until the next call.</summary>
    public ReadOnlySpan<ColliderPair> FindPairs(PhysicsWorld world)
    {
        candidateCount = 0;
        var arr = items;
        int n = Math.Min(itemCount, (1 << IndexBits) - 1);
        if (cellX0.Length < n) { cellX0 = new int[arr.Length]; cellZ0 = new int[arr.Length]; }
        int entryCount = 0, oversizedCount = 0;
        for (int i = 0; i < n; i++)
        {
            var c = arr[i];
            if (c.shape.Kind == ShapeKind.None) continue;
            var min = c.sweptMin;
            var max = c.sweptMax;
            int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
            cellX0[i] = x0;
            cellZ0[i] = z0;
            long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerCollider || !float.IsFinite(min.X + min.Z + max.X + max.Z))
            {
                if (oversizedCount == oversized.Length) Array.Resize(ref oversized, oversized.Length * 2);
                oversized[oversizedCount++] = i;
                continue;
            }
            if (entryCount + cells > entries.Length) Array.Resize(ref entries, Math.Max(entries.Length * 2, entryCount + (int)cells));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    entries[entryCount++] = Key(x, z) << IndexBits | (long)i;
        }
        Array.Sort(entries, 0, entryCount);

        for (int start = 0; start < entryCount;)
        {
            long cell = entries[start] >> IndexBits;
            int end = start + 1;
            while (end < entryCount && entries[end] >> IndexBits == cell) end++;
            int cx = (int)(cell >> CoordBits) - CoordOffset, cz = (int)(cell & ((1 << CoordBits) - 1)) - CoordOffset;
            for (int p = start; p < end; p++)
            {
                int ia = (int)(entries[p] & ((1L << IndexBits) - 1));
                var a = arr[ia];
                for (int q = p + 1; q < end; q++)
                {
                    int ib = (int)(entries[q] & ((1L << IndexBits) - 1));
                    // Shared cells are a rectangle: only its first cell reports the pair.
                    if (Math.Max(cellX0[ia], cellX0[ib]) != cx || Math.Max(cellZ0[ia], cellZ0[ib]) != cz) continue;
                    Test(world, a, arr[ib]);
                }
            }
            start = end;
        }

        for (int k = 0; k < oversizedCount; k++)
        {
            int io = oversized[k];
            var o = arr[io];
            for (int i = 0; i < n; i++)
            {
                if (i == io || arr[i].shape.Kind == ShapeKind.None) continue;
                // Two oversized colliders meet once, in the turn of the earlier one.
                if (i < io && IsOversized(i, k)) continue;
                Test(world, o, arr[i]);
            }
        }

        for (int k = 0; k < large.Count; k++)
        {
            var t = large[k];
            if (t.shape.Kind == ShapeKind.None) continue;
            for (int i = 0; i < n; i++)
            {
                var a = arr[i];
                if (a.body is null || a.shape.Kind == ShapeKind.None) continue;
                if (!Geometry.Overlaps(a.sweptMin, a.sweptMax, t.sweptMin, t.sweptMax)) continue;
                if (world.Interacts(a, t)) AddCandidate(a, t);
            }
        }
        return new ReadOnlySpan<ColliderPair>(candidates, 0, candidateCount);
    }

    private bool IsOversized(int index, int before)
    {
        for (int k = 0; k < before; k++) if (oversized[k] == index) return true;
        return false;
    }

    private void Test(PhysicsWorld world, Collider a, Collider b)
    {
        if (a.body is null && b.body is null) return;
        if (!Geometry.Overlaps(a.sweptMin, a.sweptMax, b.sweptMin, b.sweptMax)) return;
        if (world.Interacts(a, b)) AddCandidate(a, b);
    }

    private static int Cell(float v)
    {
        float c = MathF.Floor(v / CellSize);
        return c >= CoordOffset - 1 ? CoordOffset - 1 : c <= -CoordOffset ? -CoordOffset : (int)c;
    }

    private static long Key(int x, int z) => (long)(x + CoordOffset) << CoordBits | (long)(z + CoordOffset);

    private void AddCandidate(Collider a, Collider b)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = new ColliderPair(a, b);
    }

    public void Clear()
    {
        large.Clear();
        Array.Clear(items);
        itemCount = 0;
        candidateCount = 0;
        Array.Clear(candidates);
    }
}

/// <summary>Two colliders the broad phase found close enough to test.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B);
