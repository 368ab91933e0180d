namespace Aquila.Platform.Physics;

/// <summary>
/// Finds the collider pairs whose swept bounds overlap. Input: the registered colliders with
/// <c>sweptMin</c>/<c>sweptMax</c> and <c>body</c> up to date for this step. Output: candidate pairs,
/// each passed through <see cref="PhysicsWorld.Interacts"/> and reported once, in no particular
/// order. Colliders are sorted and swept along X (the order barely changes between steps); the
/// terrain is tested against every collider with a body instead, since it spans the whole world.
/// </summary>
internal sealed class BroadPhase
{
    private readonly List<Collider> large = new();      // terrain: paired with every mover, not swept
    private Collider[] sorted = new Collider[64];        // the rest, by swept min X
    private int sortedCount;
    private ColliderPair[] candidates = new ColliderPair[256];
    private int candidateCount;

    public void Add(Collider c)
    {
        if (c is TerrainCollider) large.Add(c);
        else
        {
            if (sortedCount == sorted.Length) Array.Resize(ref sorted, sorted.Length * 2);
            sorted[sortedCount++] = c;
        }
    }

    public void Remove(Collider c)
    {
        if (c is TerrainCollider) large.Remove(c);
        else
        {
            int i = Array.IndexOf(sorted, c, 0, sortedCount);
            if (i >= 0)
            {
                Array.Copy(sorted, i + 1, sorted, i, sortedCount - i - 1);
                sorted[--sortedCount] = null!;
            }
        }
    }

    /// <summary>The pairs of this step; valid until the next call.</summary>
    public ReadOnlySpan<ColliderPair> FindPairs(PhysicsWorld world)
    {
        candidateCount = 0;
        var arr = sorted;
        int n = sortedCount;
        // Insertion sort: the order barely changes between steps.
        for (int i = 1; i < n; i++)
        {
            var c = arr[i];
            float key = c.sweptMin.X;
            int j = i - 1;
            while (j >= 0 && arr[j].sweptMin.X > key) { arr[j + 1] = arr[j]; j--; }
            arr[j + 1] = c;
        }
        for (int i = 0; i < n; i++)
        {
            var a = arr[i];
            if (a.shape.Kind == ShapeKind.None) continue;
            float maxX = a.sweptMax.X;
            var amin = a.sweptMin; var amax = a.sweptMax;
            bool aStatic = a.body is null;
            for (int j = i + 1; j < n; j++)
            {
                var b = arr[j];
                if (b.sweptMin.X > maxX) break;
                if (aStatic && b.body is null) continue;
                if (b.sweptMin.Y > amax.Y || b.sweptMax.Y < amin.Y || b.sweptMin.Z > amax.Z || b.sweptMax.Z < amin.Z) continue;
                if (world.Interacts(a, b)) AddCandidate(a, b);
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

    private void AddCandidate(Collider a, Collider b)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = new ColliderPair(a, b);
    }

    public void Clear()
    {
        large.Clear();
        Array.Clear(sorted);
        sortedCount = 0;
        candidateCount = 0;
        Array.Clear(candidates);
    }
}

/// <summary>Two colliders the broad phase found close enough to test.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B);
