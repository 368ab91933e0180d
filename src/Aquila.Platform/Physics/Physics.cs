/*
 * Gives game code a static way to reach the physics world: settings, ray and sphere casts, overlap
 * tests and layer rules. Each call looks up the PhysicsWorld of the current engine and forwards to
 * it, so gravity, trigger and layer settings live in the world, not here. Ray and sphere casts
 * pass their arguments through unchecked, while the overlap queries first reject bad input and
 * build a WorldShape probe for the world to test. The one field is a per-thread scratch array for
 * CheckSphere.
 */
namespace Aquila.Platform.Physics;

/// <summary>Whether a query hits trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (true by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Physics settings and queries on the current engine's world.</summary>
public static class Physics
{
    public const int AllLayers = Layers.AllLayers;
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;
    /// <summary>
    /// A mask with a single bit set, not a layer index, so it can be combined with a layerMask
    /// using bit operators.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>
    /// Looked up on each access rather than cached, so calls follow Engine.Current when it changes.
    /// </summary>
    private static PhysicsWorld World => Engine.Current.GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set
        {
            // A rejected value leaves the old gravity in place. Gravity is added to the velocity
            // of dynamic bodies at each step, so one NaN here would spread to them.
            if (!Mathx.IsFinite(value)) { Log.Warning($"Ignored non-finite gravity {value}."); return; }
            World.Gravity = value;
        }
    }

    /// <summary>Whether queries hit triggers when they do not say (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider along the ray; a collider the ray starts inside is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAllArray(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>Like RaycastAll into a caller's array; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Sweeps a sphere along the ray; the hit point is where the sphere touches.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Invalid input gives an empty array, not null. A radius of 0 is valid and probes a single
    /// point.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        ValidSphere(center, radius) ? World.OverlapArray(SphereProbe(center, radius), layerMask, triggers) : Array.Empty<Collider>();

    /// <summary>
    /// Returns 0 on invalid input and leaves the results array untouched.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        ValidSphere(center, radius) ? World.OverlapNonAlloc(SphereProbe(center, radius), results, layerMask, triggers) : 0;

    /// <summary>
    /// The default mask is DefaultRaycastLayers, while the OverlapSphere methods default to
    /// AllLayers; pass a mask explicitly when their answers must agree.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!ValidSphere(center, radius)) return false;
        // One slot is enough, since only whether the count is above 0 matters. The array is made
        // on a thread's first valid call and then reused.
        var one = oneResult ??= new Collider[1];
        bool hit = World.OverlapNonAlloc(SphereProbe(center, radius), one, layerMask, triggers) > 0;
        // The slot is class-wide: it must not keep the collider (and its scene) once answered.
        one[0] = null!;
        return hit;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Unlike the sphere queries, this returns empty without logging.
        if (!Mathx.IsFinite(center) || !Mathx.IsFinite(halfExtents) || !Mathx.IsFinite(rotation)) return Array.Empty<Collider>();
        var probe = new WorldShape();
        // Normalizing a zero quaternion, such as default(Quaternion), would divide by zero and
        // give NaN, so a near-zero one counts as no rotation. (0, 0, 0, 2) has squared length 4
        // and becomes (0, 0, 0, 1). Abs turns half extents (-1, 2, 3) into (1, 2, 3).
        BoxCollider.Build(center, rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity, Vector3.Abs(halfExtents), ref probe);
        return World.OverlapArray(probe, layerMask, triggers);
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Makes collider shapes follow transforms moved since the last step (queries do this themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>
    /// Each thread has its own array, so concurrent checks don't overwrite each other. An
    /// initializer here would run for one thread only, hence the ??= in CheckSphere.
    /// </summary>
    [ThreadStatic] private static Collider[]? oneResult;

    private static bool ValidSphere(Vector3 c, float r)
    {
        // NaN, infinite and negative radii all fail this test.
        if (Mathx.IsFinite(c) && float.IsFinite(r) && r >= 0f) return true;
        Log.WarningOnce("physics-query-nan", $"A physics query was given a non-finite centre {c} or radius {r}; it hits nothing.");
        return false;
    }

    /// <summary>
    /// Call only after ValidSphere: a negative radius would swap Min and Max. They are the
    /// axis-aligned bounds, so centre (1, 2, 3) with radius 0.5 gives (0.5, 1.5, 2.5) to (1.5, 2.5,
    /// 3.5).
    /// </summary>
    private static WorldShape SphereProbe(Vector3 c, float r) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = c,
        Radius = r,
        Min = c - new Vector3(r),
        Max = c + new Vector3(r),
    };
}
