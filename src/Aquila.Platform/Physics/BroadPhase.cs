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
    private Bounds[] bounds = new Bounds[64];            // per item: swept bounds, first cell, body
    private long[] entries = new long[128];              // (cell, collider index) packed, sorted by cell
    private long[] sorted = new long[128];
    private int[] cellCounts = new int[256];
    private int[] oversized = new int[8];                // colliders compared with every other one
    private ColliderPair[] candidates = new ColliderPair[256];
    private int candidateCount;
    private readonly StepChunks chunks;
    private readonly Action<int> cellRunChunk;
    private int[] cellRuns = new int[16];                // first entry of each run of cells; one past the last at the end
    private int cellRunCount;
    // Per run of cells: the pairs found there, and a scratch list of the entries with a body in one cell.
    private readonly ChunkBuffers<ColliderPair> runPairs = new(256);
    private readonly ChunkBuffers<int> runMoving = new(64);
    private int[] runPairCount = new int[16];
    private readonly Action<int> boundsChunk, entriesChunk, largeChunk;
    private PhysicsWorld? stepWorld;
    private Collider? stepLarge;
    private int boundsCount;
    private int[] cellsCovered = new int[64];             // per collider: grid cells covered, 0 none, -1 too many (compared with all)
    private ChunkPlace[] chunkPlaces = new ChunkPlace[16];

    /// <summary>What one chunk of colliders puts in the grid (entries, oversized colliders, cells spanned) and from where.</summary>
    private struct ChunkPlace
    {
        public int Entries, Oversized, FirstEntry, FirstOversized;
        public int X0, X1, Z0, Z1;
    }

    public BroadPhase(StepChunks chunks)
    {
        this.chunks = chunks;
        cellRunChunk = CellRunChunk;
        boundsChunk = BoundsChunk;
        entriesChunk = EntriesChunk;
        largeChunk = LargeChunk;
    }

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

    /// <summary>The pairs of this step (in <see cref="Pairs"/>); valid until the next call.</summary>
    public int FindPairs(PhysicsWorld world)
    {
        candidateCount = 0;
        var arr = items;
        int n = Math.Min(itemCount, (1 << IndexBits) - 1);
        if (bounds.Length < n) bounds = new Bounds[arr.Length];
        stepWorld = world;
        boundsCount = n;
        // Bounds and cell counts per collider in chunks, then each chunk writes its grid entries
        // (in collider order) at its place.
        int chunkCount = chunks.Count(n);
        if (cellsCovered.Length < n) cellsCovered = new int[Math.Max(n, cellsCovered.Length * 2)];
        if (chunkPlaces.Length < chunkCount) chunkPlaces = new ChunkPlace[Math.Max(chunkCount, chunkPlaces.Length * 2)];
        chunks.Run(n, boundsChunk);
        int entryCount = 0, oversizedCount = 0;
        int gx0 = int.MaxValue, gx1 = int.MinValue, gz0 = int.MaxValue, gz1 = int.MinValue;
        for (int k = 0; k < chunkCount; k++)
        {
            ref var place = ref chunkPlaces[k];
            place.FirstEntry = entryCount;
            place.FirstOversized = oversizedCount;
            entryCount += place.Entries;
            oversizedCount += place.Oversized;
            gx0 = Math.Min(gx0, place.X0); gx1 = Math.Max(gx1, place.X1);
            gz0 = Math.Min(gz0, place.Z0); gz1 = Math.Max(gz1, place.Z1);
        }
        if (entries.Length < entryCount) entries = new long[Math.Max(entries.Length * 2, entryCount)];
        if (oversized.Length < oversizedCount) oversized = new int[Math.Max(oversized.Length * 2, oversizedCount)];
        chunks.Run(n, entriesChunk);
        SortByCell(entryCount, gx0, gx1, gz0, gz1);
        FindCellPairs(entryCount);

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
            stepLarge = large[k];
            if (stepLarge.shape.Kind == ShapeKind.None) continue;
            runPairs.Prepare(chunkCount);
            if (runPairCount.Length < chunkCount) runPairCount = new int[Math.Max(chunkCount, runPairCount.Length * 2)];
            chunks.Run(n, largeChunk);
            AppendRuns(chunkCount);
        }
        stepLarge = null;
        stepWorld = null;
        return candidateCount;
    }

    public ColliderPair[] Pairs => candidates;

    /// <summary>
    /// The pairs within the cells, in cell order. Cells are independent: runs of whole cells are
    /// tested in chunks, each into its own list, and the lists are joined in order.
    /// </summary>
    private void FindCellPairs(int entryCount)
    {
        cellRunCount = 0;
        var es = entries;
        int runStart = 0;
        for (int start = 0; start < entryCount;)
        {
            long cell = es[start] >> IndexBits;
            int end = start + 1;
            while (end < entryCount && es[end] >> IndexBits == cell) end++;
            // A run ends at a cell boundary once it holds a chunk's worth of entries.
            if (end - runStart >= chunks.ChunkSize || end == entryCount)
            {
                if (cellRunCount + 1 >= cellRuns.Length) Array.Resize(ref cellRuns, cellRuns.Length * 2);
                cellRuns[cellRunCount++] = runStart;
                runStart = end;
            }
            start = end;
        }
        cellRuns[cellRunCount] = entryCount;
        runPairs.Prepare(cellRunCount);
        runMoving.Prepare(cellRunCount);
        if (runPairCount.Length < cellRunCount) runPairCount = new int[Math.Max(cellRunCount, runPairCount.Length * 2)];
        chunks.RunChunks(cellRunCount, entryCount, cellRunChunk);
        AppendRuns(cellRunCount);
    }

    /// <summary>Appends the pairs the runs found, in run order.</summary>
    private void AppendRuns(int runs)
    {
        for (int r = 0; r < runs; r++)
        {
            int found = runPairCount[r];
            if (candidateCount + found > candidates.Length) Array.Resize(ref candidates, Math.Max(candidates.Length * 2, candidateCount + found));
            Array.Copy(runPairs[r], 0, candidates, candidateCount, found);
            candidateCount += found;
        }
    }

    private void BoundsChunk(int chunk)
    {
        chunks.Range(chunk, boundsCount, out int start, out int end);
        var arr = items;
        var bs = bounds;
        var world = stepWorld!;
        int entriesHere = 0, oversizedHere = 0;
        int gx0 = int.MaxValue, gx1 = int.MinValue, gz0 = int.MaxValue, gz1 = int.MinValue;
        for (int i = start; i < end; i++)
        {
            var c = arr[i];
            cellsCovered[i] = 0;
            if (c.shape.Kind == ShapeKind.None) continue;
            var min = c.sweptMin;
            var max = c.sweptMax;
            int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
            var body = c.body;
            int layer = c.SceneObjectOrNull!.Layer;
            bs[i] = new Bounds
            {
                Min = min, Max = max, X0 = x0, Z0 = z0, Body = body, HasBody = body is not null,
                Trigger = c.IsTrigger, Dynamic = body is not null && body.dynamic,
                LayerBit = 1u << layer, IgnoreMask = world.IgnoreMaskOf(layer),
            };
            long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerCollider || !float.IsFinite(min.X + min.Z + max.X + max.Z))
            {
                cellsCovered[i] = -1;
                oversizedHere++;
                continue;
            }
            cellsCovered[i] = (int)cells;
            entriesHere += (int)cells;
            if (x0 < gx0) gx0 = x0;
            if (x1 > gx1) gx1 = x1;
            if (z0 < gz0) gz0 = z0;
            if (z1 > gz1) gz1 = z1;
        }
        chunkPlaces[chunk] = new ChunkPlace { Entries = entriesHere, Oversized = oversizedHere, X0 = gx0, X1 = gx1, Z0 = gz0, Z1 = gz1 };
    }

    private void EntriesChunk(int chunk)
    {
        chunks.Range(chunk, boundsCount, out int start, out int end);
        var bs = bounds;
        var es = entries;
        ref readonly var place = ref chunkPlaces[chunk];
        int e = place.FirstEntry, o = place.FirstOversized;
        for (int i = start; i < end; i++)
        {
            int cells = cellsCovered[i];
            if (cells == 0) continue;
            if (cells < 0) { oversized[o++] = i; continue; }
            ref readonly var b = ref bs[i];
            int x1 = Cell(b.Max.X), z1 = Cell(b.Max.Z);
            for (int x = b.X0; x <= x1; x++)
                for (int z = b.Z0; z <= z1; z++)
                    es[e++] = Key(x, z) << IndexBits | (long)i;
        }
    }

    /// <summary>The movers of one chunk that meet the large collider of this pass, into the chunk's list.</summary>
    private void LargeChunk(int chunk)
    {
        chunks.Range(chunk, boundsCount, out int start, out int end);
        var arr = items;
        var t = stepLarge!;
        var world = stepWorld!;
        var output = new RunOutput(runPairs, chunk);
        for (int i = start; i < end; i++)
        {
            var a = arr[i];
            if (a.body is null || a.shape.Kind == ShapeKind.None) continue;
            if (!Geometry.Overlaps(a.sweptMin, a.sweptMax, t.sweptMin, t.sweptMax)) continue;
            if (world.Interacts(a, t)) output.Add(new ColliderPair(a, t));
        }
        runPairCount[chunk] = output.Count;
    }

    private void CellRunChunk(int run)
    {
        const long IndexMask = (1L << IndexBits) - 1;
        var es = entries;
        var arr = items;
        var bs = bounds;
        var output = new RunOutput(runPairs, run);
        for (int start = cellRuns[run], last = cellRuns[run + 1]; start < last;)
        {
            long cell = es[start] >> IndexBits;
            int end = start + 1, movingCount = 0;
            while (end < last && es[end] >> IndexBits == cell) end++;
            var mv = runMoving[run];
            if (mv.Length < end - start) mv = runMoving.Grow(run, end - start);
            for (int p = start; p < end; p++)
                if (bs[(int)(es[p] & IndexMask)].HasBody) mv[movingCount++] = p;
            if (movingCount == 0) { start = end; continue; }
            int cx = (int)(cell >> CoordBits) - CoordOffset, cz = (int)(cell & ((1 << CoordBits) - 1)) - CoordOffset;
            int nextMoving = 0;   // first entry of mv after p
            for (int p = start; p < end; p++)
            {
                int ia = (int)(es[p] & IndexMask);
                ref readonly var ba = ref bs[ia];
                if (nextMoving < movingCount && mv[nextMoving] == p) nextMoving++;
                if (ba.HasBody)
                {
                    for (int q = p + 1; q < end; q++) TestEntry(ref output, arr, bs, ia, in ba, (int)(es[q] & IndexMask), cx, cz);
                }
                else
                {
                    // Two colliders without a body never interact: only the movers after it are tested.
                    for (int m = nextMoving; m < movingCount; m++) TestEntry(ref output, arr, bs, ia, in ba, (int)(es[mv[m]] & IndexMask), cx, cz);
                }
            }
            start = end;
        }
        runPairCount[run] = output.Count;
    }

    /// <summary>The pairs one run of cells finds, added to its buffer.</summary>
    private ref struct RunOutput(ChunkBuffers<ColliderPair> buffers, int run)
    {
        private ColliderPair[] pairs = buffers[run];
        public int Count;

        public void Add(ColliderPair pair)
        {
            if (Count == pairs.Length) pairs = buffers.Grow(run, Count + 1);
            pairs[Count++] = pair;
        }
    }

    /// <summary>
    /// Orders the entries by cell, then by collider index: a stable counting sort over the cells the
    /// colliders cover (entries are written in index order), or a plain sort when they are spread
    /// over too many cells for that.
    /// </summary>
    private void SortByCell(int entryCount, int gx0, int gx1, int gz0, int gz1)
    {
        if (entryCount == 0) return;
        long span = ((long)gx1 - gx0 + 1) * ((long)gz1 - gz0 + 1);
        if (span > Math.Max(4096, 4L * entryCount)) { Array.Sort(entries, 0, entryCount); return; }
        int cellsZ = gz1 - gz0 + 1;
        if (cellCounts.Length < span + 1) cellCounts = new int[Math.Max(2 * span + 2, 2L * cellCounts.Length)];   // room for colliders to spread
        if (sorted.Length < entries.Length) sorted = new long[entries.Length];
        var counts = cellCounts;
        Array.Clear(counts, 0, (int)span + 1);
        var es = entries;
        for (int e = 0; e < entryCount; e++) counts[CellSlot(es[e], gx0, gz0, cellsZ) + 1]++;
        for (int k = 1; k <= span; k++) counts[k] += counts[k - 1];
        var outs = sorted;
        for (int e = 0; e < entryCount; e++) outs[counts[CellSlot(es[e], gx0, gz0, cellsZ)]++] = es[e];
        sorted = es;
        entries = outs;
    }

    private static int CellSlot(long entry, int gx0, int gz0, int cellsZ)
    {
        long cell = entry >> IndexBits;
        int cx = (int)(cell >> CoordBits) - CoordOffset, cz = (int)(cell & ((1 << CoordBits) - 1)) - CoordOffset;
        return (cx - gx0) * cellsZ + (cz - gz0);
    }

    private static void TestEntry(ref RunOutput output, Collider[] arr, Bounds[] bs, int ia, in Bounds ba, int ib, int cx, int cz)
    {
        ref readonly var bb = ref bs[ib];
        // Shared cells are a rectangle: only its first cell reports the pair.
        if (Math.Max(ba.X0, bb.X0) != cx || Math.Max(ba.Z0, bb.Z0) != cz) return;
        if (!Geometry.Overlaps(ba.Min, ba.Max, bb.Min, bb.Max)) return;
        // The rules of PhysicsWorld.Interacts, on the copied fields.
        if (ba.Body is null && bb.Body is null) return;
        if (ba.Body is not null && ReferenceEquals(ba.Body, bb.Body)) return;
        if ((ba.IgnoreMask & bb.LayerBit) != 0) return;
        if (!ba.Trigger && !bb.Trigger && !ba.Dynamic && !bb.Dynamic) return;
        output.Add(new ColliderPair(arr[ia], arr[ib]));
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

    /// <summary>Empties the per-step scratch (bounds and pairs of the last step), which still points at the colliders it saw.</summary>
    public void ForgetStep()
    {
        Array.Clear(bounds);
        Array.Clear(candidates);
        candidateCount = 0;
        runPairs.Clear();
        stepLarge = null;
        stepWorld = null;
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

/// <summary>A collider's swept bounds and first grid cell, copied side by side for the pair loop.</summary>
internal struct Bounds
{
    public Vector3 Min, Max;
    public PhysicsBody? Body;
    public uint LayerBit, IgnoreMask;
    public int X0, Z0;
    public bool HasBody, Trigger, Dynamic;
}

/// <summary>Two colliders the broad phase found close enough to test.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B);
