/*
 * Answers casts and overlap tests by walking all colliders in turn, without using the broad phase.
 * Each query first calls SyncTransforms so that moved objects are tested where they are now, then
 * filters by layer and trigger, rejects by bounding box and only then runs the exact shape test.
 * Raycast and SphereCast share Cast, which keeps the nearest hit, while the array and NonAlloc
 * variants fill a shared list through RaycastAll or Overlap and copy it out. Because of that
 * shared scratch, those queries must not run at the same time.
 */
namespace Aquila.Platform.Physics;

// Queries: ray, sphere and overlap tests against the colliders' current shapes.
public sealed partial class PhysicsWorld
{
    private readonly List<RaycastHit> hitList = new();
    private readonly List<Collider> overlapList = new();
    /// <summary>
    /// Receives contacts that Overlap does not read; only the returned count matters there.
    /// </summary>
    private readonly RawContact[] queryScratch = new RawContact[Narrowphase.MaxContacts];

    private static bool HitsTriggers(QueryTriggerInteraction q, bool global) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && global);

    /// <summary>
    /// The mask has one bit per layer: layer 3 passes when bit value 8 is set. Shapes of kind None
    /// have nothing to hit.
    /// </summary>
    private static bool Accepts(Collider c, int mask, bool triggers) =>
        (triggers || !c.IsTrigger) && (mask & (1 << c.SceneObjectOrNull!.Layer)) != 0 && c.shape.Kind != ShapeKind.None;

    /// <summary>
    /// Normalizes the direction, so hit distances are in world units whatever length the caller
    /// passed. Non-finite vectors, a NaN or negative distance and a near-zero direction are
    /// refused; an infinite distance is allowed.
    /// </summary>
    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!Mathx.IsFinite(origin) || !Mathx.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.WarningOnce("physics-query-nan", $"A physics query was given a non-finite origin {origin} or direction {direction}; it hits nothing.");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-12f || maxDistance < 0f) return false;
        dir = direction / len;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers) =>
        Cast(origin, 0f, direction, out hit, maxDistance, layerMask, triggers);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers) =>
        Cast(origin, MathF.Max(radius, 0f), direction, out hit, maxDistance, layerMask, triggers);

    private bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return false;
        SyncTransforms();
        bool trig = HitsTriggers(triggers, QueriesHitTriggers);
        // A zero direction component gives an infinite reciprocal here, as is usual for slab tests
        // against boxes.
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var grow = new Vector3(radius);
        // Shrinks with each hit, so later colliders beyond the nearest one so far are rejected
        // early.
        float best = maxDistance;
        Collider? bestC = null;
        Vector3 bestN = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            if (!Accepts(c, layerMask, trig)) continue;
            // A sphere cast is a ray against boxes grown by the radius; a plain ray passes 0.
            if (!Geometry.RayAabb(origin, inv, c.shape.Min - grow, c.shape.Max + grow, best)) continue;
            // Accepting t equal to best lets a hit exactly at maxDistance count; between equal
            // distances the later collider wins.
            if (ShapeQueries.Ray(in c.shape, origin, dir, best, radius, out float t, out var n) && t <= best)
            {
                best = t; bestC = c; bestN = n;
            }
        }
        if (bestC is null) return false;
        // At the hit the sphere's centre is best along the ray, and stepping back by the radius
        // along the normal gives the surface point. Radius 0.5 cast down from height 5 onto a
        // floor at 0: best 4.5, centre 0.5, point 0.
        hit = new RaycastHit(bestC, origin + dir * best - bestN * radius, bestN, best);
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> results)
    {
        // Cleared before validation, so a refused query leaves an empty list rather than old hits.
        results.Clear();
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return 0;
        SyncTransforms();
        bool trig = HitsTriggers(triggers, QueriesHitTriggers);
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            if (!Accepts(c, layerMask, trig)) continue;
            if (!Geometry.RayAabb(origin, inv, c.shape.Min, c.shape.Max, maxDistance)) continue;
            if (ShapeQueries.Ray(in c.shape, origin, dir, maxDistance, 0f, out float t, out var n))
                results.Add(new RaycastHit(c, origin + dir * t, n, t));
        }
        // Nearest first. List.Sort is not stable, so hits at equal distance may come in either
        // order.
        results.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return results.Count;
    }

    internal RaycastHit[] RaycastAllArray(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        RaycastAll(origin, direction, maxDistance, layerMask, triggers, hitList);
        var arr = hitList.ToArray();
        // Emptied after copying so the list does not keep references to colliders between queries.
        hitList.Clear();
        return arr;
    }

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        RaycastAll(origin, direction, maxDistance, layerMask, triggers, hitList);
        // The list is sorted, so a short array receives the nearest hits. Entries past the
        // returned count keep their old contents.
        int n = Math.Min(hitList.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hitList[i];
        hitList.Clear();
        return n;
    }

    /// <summary>Colliders overlapping a world shape (a sphere or box built by the caller).</summary>
    internal int Overlap(in WorldShape probe, int layerMask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        results.Clear();
        SyncTransforms();
        bool trig = HitsTriggers(triggers, QueriesHitTriggers);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            if (!Accepts(c, layerMask, trig)) continue;
            if (!Geometry.Overlaps(probe.Min, probe.Max, c.shape.Min, c.shape.Max)) continue;
            // A margin of 0 is passed, unlike the simulation, which widens its bounds by
            // ContactOffset.
            if (Narrowphase.Collide(in probe, in c.shape, 0f, queryScratch) > 0) results.Add(c);
        }
        return results.Count;
    }

    internal Collider[] OverlapArray(in WorldShape probe, int layerMask, QueryTriggerInteraction triggers)
    {
        Overlap(in probe, layerMask, triggers, overlapList);
        var arr = overlapList.ToArray();
        overlapList.Clear();
        return arr;
    }

    internal int OverlapNonAlloc(in WorldShape probe, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        Overlap(in probe, layerMask, triggers, overlapList);
        // Overlaps come in collider order, not by distance, so a short array gets the first ones
        // found.
        int n = Math.Min(overlapList.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = overlapList[i];
        overlapList.Clear();
        return n;
    }
}
